using System.Numerics;
using Brelo.Runtime.Layout;

namespace Brelo.Runtime.Widgets.Charts;

/// <summary>One bar: the value of a series in a category, placed as if the plot were not scrolled.</summary>
/// <param name="SeriesIndex">The series' number.</param>
/// <param name="CategoryIndex">The category's position.</param>
/// <param name="Rect">The bar, from the zero line up (or down, for a negative value).</param>
/// <param name="Value">The value it shows.</param>
public sealed record BarRect(int SeriesIndex, int CategoryIndex, RectF Rect, double Value)
{
    /// <summary>The bar's colour in <see cref="ChartPalette.Colors"/>.</summary>
    public int ColorSlot { get; init; }

    /// <summary>The value written on the bar, or none when it does not fit.</summary>
    public string? ValueLabel { get; init; }

    /// <summary>The top left of <see cref="ValueLabel"/>.</summary>
    public Vector2 ValueLabelPosition { get; init; }

    /// <summary>Whether <see cref="ValueLabel"/> lies inside the bar (then drawn in a light colour).</summary>
    public bool ValueLabelInside { get; init; }
}
