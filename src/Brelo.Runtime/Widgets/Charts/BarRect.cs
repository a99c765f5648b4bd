using Brelo.Runtime.Layout;

namespace Brelo.Runtime.Widgets.Charts;

/// <summary>One bar: the value of a series in a category.</summary>
/// <param name="SeriesIndex">The series' number.</param>
/// <param name="CategoryIndex">The category's position.</param>
/// <param name="Rect">The bar, from the zero line up (or down, for a negative value).</param>
/// <param name="Value">The value it shows.</param>
public sealed record BarRect(int SeriesIndex, int CategoryIndex, RectF Rect, double Value);
