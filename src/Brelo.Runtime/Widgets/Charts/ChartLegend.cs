namespace Brelo.Runtime.Widgets.Charts;

/// <summary>The row of colour swatches naming the series.</summary>
public sealed class ChartLegend
{
    /// <summary>Whether the legend is drawn.</summary>
    public bool Show { get; set; } = true;
}
