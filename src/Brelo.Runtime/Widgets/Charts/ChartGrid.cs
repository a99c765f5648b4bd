namespace Brelo.Runtime.Widgets.Charts;

/// <summary>The horizontal lines drawn at the value axis' ticks.</summary>
public sealed class ChartGrid
{
    private bool show = true;

    /// <summary>Whether the grid lines are drawn.</summary>
    public bool Show
    {
        get => show;
        set => BarChart.Set(Owner, ref show, value);
    }

    internal BarChart? Owner { get; set; }
}
