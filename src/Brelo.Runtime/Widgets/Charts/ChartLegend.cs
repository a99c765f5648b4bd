namespace Brelo.Runtime.Widgets.Charts;

/// <summary>The rows of colour swatches naming the series; they scroll when there are more than the chart shows.</summary>
public sealed class ChartLegend
{
    private bool show = true;

    /// <summary>Whether the legend is drawn.</summary>
    public bool Show
    {
        get => show;
        set => BarChart.Set(Owner, ref show, value);
    }

    internal BarChart? Owner { get; set; }
}
