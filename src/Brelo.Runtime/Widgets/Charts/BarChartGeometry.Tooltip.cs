using System.Globalization;
using System.Numerics;
using Brelo.Runtime.Layout;

namespace Brelo.Runtime.Widgets.Charts;

/// <summary>The tooltip's content.</summary>
public static partial class BarChartGeometry
{
    /// <summary>Series lines a tooltip lists at most, the largest values first; the others are counted.</summary>
    public const int TooltipMaxSeriesLines = 15;

    /// <summary>The height of one tooltip line.</summary>
    public const float TooltipLineHeight = LabelFontSize + 4;

    /// <summary>The side of a tooltip swatch.</summary>
    public const float TooltipSwatchSize = LabelFontSize - 3;

    /// <summary>
    /// The tooltip of a category, never wider nor taller than <paramref name="area"/> (the window): the category's
    /// full label, then the shown series from the largest value down, and « … et N autres » for those left out.
    /// Empty when the area cannot hold even the label.
    /// </summary>
    public static ChartTooltipContent Tooltip(BarChart chart, BarChartLayout layout, int category, RectF area, TextMeasure measure)
    {
        ArgumentNullException.ThrowIfNull(chart);
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(measure);
        var textRoom = area.Width - (2 * Padding) - TooltipSwatchSize - 6;
        var rows = (int)MathF.Floor((area.Height - (2 * Padding) + 4) / TooltipLineHeight);
        if (category < 0 || category >= layout.Slots.Count || rows < 1 || textRoom <= 0)
        {
            return ChartTooltipContent.Empty;
        }

        var categories = chart.Categories;
        var label = category < categories.Count ? categories[category] : string.Empty;
        var suffix = category < layout.CategorySuffixes.Length ? layout.CategorySuffixes[category] : string.Empty;
        var lines = new List<TooltipLine> { new(ShortenKeepingSuffix(label, suffix, textRoom, LabelFontSize, measure), -1) };

        var values = new List<(BarSeries Series, double Value)>();
        foreach (var s in chart.Series)
        {
            if (s.Show)
            {
                values.Add((s, category < s.Values.Count ? s.Values[category] : double.NaN));
            }
        }
        // Largest first; a missing value goes last; equal values keep the series' order (the sort is stable).
        var ranked = values.OrderByDescending(v => double.IsFinite(v.Value) ? v.Value : double.NegativeInfinity).ToList();
        var room = Math.Min(TooltipMaxSeriesLines, rows - 1);
        var listed = ranked.Count <= room ? ranked.Count : Math.Max(0, room - 1);
        for (var i = 0; i < listed; i++)
        {
            var (s, value) = ranked[i];
            var tail = " : " + (double.IsFinite(value) ? FormatValue(value) : "–");
            var name = ShortenKeepingSuffix(s.Name, layout.SeriesSuffixes[s.Index] + tail, textRoom, LabelFontSize, measure);
            lines.Add(new TooltipLine(name, layout.ColorSlotOf(s.Index, category)));
        }
        if (listed < ranked.Count && room > 0)
        {
            var others = string.Create(CultureInfo.CurrentCulture, $"… et {ranked.Count - listed} autres");
            lines.Add(new TooltipLine(Shorten(others, textRoom, LabelFontSize, measure), -1));
        }

        var widest = 0f;
        foreach (var line in lines)
        {
            widest = Math.Max(widest, measure(line.Text, LabelFontSize));
        }
        var size = new Vector2(widest + TooltipSwatchSize + 6 + (2 * Padding), (lines.Count * TooltipLineHeight) + (2 * Padding) - 4);
        return new ChartTooltipContent(lines, size);
    }

    /// <summary>
    /// Places a box of <paramref name="size"/> beside the pointer (right, else left), moved back inside
    /// <paramref name="area"/>: up just enough when it stands beside the pointer, above the pointer when it cannot.
    /// </summary>
    public static RectF PlaceTooltip(Vector2 pointer, Vector2 size, RectF area)
    {
        var x = pointer.X + 14;
        if (x + size.X > area.Right)
        {
            x = pointer.X - 6 - size.X;
        }
        x = Math.Max(area.X, Math.Min(x, area.Right - size.X));
        var beside = x > pointer.X || x + size.X < pointer.X;
        var y = pointer.Y + 14;
        if (y + size.Y > area.Bottom)
        {
            y = beside ? area.Bottom - size.Y : pointer.Y - 6 - size.Y;
        }
        y = Math.Max(area.Y, Math.Min(y, area.Bottom - size.Y));
        return new RectF(x, y, size.X, size.Y);
    }
}
