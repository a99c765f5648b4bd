namespace Brelo.Runtime.Widgets.Charts;

/// <summary>The box that names the hovered category and the largest values there.</summary>
public sealed class ChartTooltip : ChartPart;
