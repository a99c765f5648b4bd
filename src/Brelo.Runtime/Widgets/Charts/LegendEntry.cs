using System.Numerics;
using Brelo.Runtime.Layout;

namespace Brelo.Runtime.Widgets.Charts;

/// <summary>One series named in the legend, placed as if the legend were not scrolled.</summary>
/// <param name="SeriesIndex">The series' number.</param>
/// <param name="Swatch">The colour square.</param>
/// <param name="TextPosition">The top left of the name.</param>
/// <param name="Text">The name as drawn, shortened when too long.</param>
public sealed record LegendEntry(int SeriesIndex, RectF Swatch, Vector2 TextPosition, string Text)
{
    /// <summary>Where the pointer highlights the series: the swatch and the name.</summary>
    public RectF HitRect { get; init; }

    /// <summary>The series' colour in <see cref="ChartPalette.Colors"/>.</summary>
    public int ColorSlot { get; init; }
}
