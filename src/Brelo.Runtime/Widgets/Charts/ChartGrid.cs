namespace Brelo.Runtime.Widgets.Charts;

/// <summary>The horizontal lines drawn at the value axis' ticks.</summary>
public sealed class ChartGrid : ChartPart;
