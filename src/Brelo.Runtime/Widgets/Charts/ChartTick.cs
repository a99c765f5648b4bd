namespace Brelo.Runtime.Widgets.Charts;

/// <summary>A tick of the value axis placed on the plot.</summary>
/// <param name="Value">The tick's value.</param>
/// <param name="Y">Its height in window pixels (also where its grid line runs).</param>
/// <param name="Label">Its text.</param>
public sealed record ChartTick(double Value, float Y, string Label);
