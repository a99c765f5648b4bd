namespace Brelo.Runtime.Widgets.Charts;

/// <summary>The rows of colour swatches naming the series; they scroll when there are more than the chart shows.</summary>
public sealed class ChartLegend : ChartPart;
