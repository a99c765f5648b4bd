namespace Brelo.Runtime.Widgets.Charts;

/// <summary>The box that names the hovered category and the largest values there.</summary>
public sealed class ChartTooltip
{
    private bool show = true;

    /// <summary>Whether the tooltip appears on hover.</summary>
    public bool Show
    {
        get => show;
        set => BarChart.Set(Owner, ref show, value);
    }

    internal BarChart? Owner { get; set; }
}
