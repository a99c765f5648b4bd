namespace Brelo.Runtime.Widgets.Charts;

/// <summary>One line of a tooltip.</summary>
/// <param name="Text">The text as drawn.</param>
/// <param name="ColorSlot">The swatch's colour in <see cref="ChartPalette.Colors"/>, or -1 for a line without one.</param>
public sealed record TooltipLine(string Text, int ColorSlot);
