using System.Numerics;
using Brelo.Runtime.Layout;

namespace Brelo.Runtime.Widgets.Charts;

/// <summary>One series named in the legend.</summary>
/// <param name="SeriesIndex">The series' number (its colour).</param>
/// <param name="Swatch">The colour square.</param>
/// <param name="TextPosition">The top left of the name.</param>
/// <param name="Text">The name as drawn, shortened when too long.</param>
public sealed record LegendEntry(int SeriesIndex, RectF Swatch, Vector2 TextPosition, string Text);
