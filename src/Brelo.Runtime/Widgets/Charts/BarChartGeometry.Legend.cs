using System.Globalization;
using System.Numerics;
using Brelo.Runtime.Layout;

namespace Brelo.Runtime.Widgets.Charts;

/// <summary>Names, colours and the legend.</summary>
public static partial class BarChartGeometry
{
    /// <summary>The height of one legend row.</summary>
    public const float LegendLineHeight = LabelFontSize + 4;

    /// <summary>Legend rows shown at once; more scroll.</summary>
    public const int LegendMaxRows = 3;

    /// <summary>The side of a legend swatch.</summary>
    public const float SwatchSize = 10f;

    private const float LegendGap = 12f;
    private const float LegendScrollbarRoom = 8f;

    /// <summary>
    /// What tells apart two series (or categories) of the same name: their key, as " (n° 12)". Empty for a name that
    /// no other item bears, or an item without a key.
    /// </summary>
    public static string[] NameSuffixes(IReadOnlyList<string> names, IReadOnlyList<int?> keys)
    {
        ArgumentNullException.ThrowIfNull(names);
        ArgumentNullException.ThrowIfNull(keys);
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
        var suffixes = new string[names.Count];
        for (var i = 0; i < names.Count; i++)
        {
            suffixes[i] = counts[names[i]] > 1 && i < keys.Count && keys[i] is { } key
                ? string.Create(CultureInfo.CurrentCulture, $" (n° {key})")
                : string.Empty;
        }
        return suffixes;
    }

    /// <summary>The name shortened to fit <paramref name="maxWidth"/> with its suffix kept whole after it.</summary>
    public static string ShortenKeepingSuffix(string name, string suffix, float maxWidth, float fontSize, TextMeasure measure)
    {
        ArgumentNullException.ThrowIfNull(measure);
        if (suffix.Length == 0)
        {
            return Shorten(name, maxWidth, fontSize, measure);
        }
        return Shorten(name, Math.Max(0, maxWidth - measure(suffix, fontSize)), fontSize, measure) + suffix;
    }

    private static void NameAndColor(BarChart chart, BarChartLayout layout)
    {
        var series = chart.Series;
        var names = new string[series.Count];
        var keys = new int?[series.Count];
        for (var i = 0; i < series.Count; i++)
        {
            names[i] = series[i].Name;
            keys[i] = series[i].Key;
        }
        layout.SeriesSuffixes = NameSuffixes(names, keys);
        layout.SeriesColors = ChartPalette.AssignSlots(keys);
        layout.SeriesKeyed = Array.ConvertAll(keys, k => k.HasValue);

        var categoryKeys = chart.CategoryKeys;
        layout.CategorySuffixes = NameSuffixes(chart.Categories, categoryKeys);
        var slots = ChartPalette.AssignSlots(categoryKeys);
        for (var i = 0; i < slots.Length; i++)
        {
            if (categoryKeys[i] is null)
            {
                slots[i] = -1;
            }
        }
        layout.CategoryColors = slots;
    }

    // Every series gets an entry; the rows wrap within the chart and show at most LegendMaxRows at a time.
    private static void PlaceLegend(BarChart chart, BarChartLayout layout, RectF inner, float top, TextMeasure measure)
    {
        var entries = Wrap(chart, layout, inner.X, inner.Width, top, measure, out var rows);
        if (rows > LegendMaxRows)
        {
            // Room on the right for the scroll thumb.
            entries = Wrap(chart, layout, inner.X, Math.Max(0, inner.Width - LegendScrollbarRoom), top, measure, out rows);
        }
        layout.Legend = entries;
        layout.LegendViewport = new RectF(inner.X, top, inner.Width, Math.Min(rows, LegendMaxRows) * LegendLineHeight);
        layout.LegendContentHeight = rows * LegendLineHeight;
    }

    private static List<LegendEntry> Wrap(BarChart chart, BarChartLayout layout, float left, float width, float top, TextMeasure measure, out int rows)
    {
        var series = chart.Series;
        var entries = new List<LegendEntry>(series.Count);
        // An entry takes at most about half a row, so one long name does not hide the others.
        var maxText = Math.Max(0, Math.Min(width - SwatchSize - 4, (width * 0.5f) - SwatchSize - 4 - LegendGap));
        var x = left;
        var row = 0;
        foreach (var s in series)
        {
            var text = ShortenKeepingSuffix(s.Name, layout.SeriesSuffixes[s.Index], maxText, LabelFontSize, measure);
            var entryWidth = SwatchSize + 4 + measure(text, LabelFontSize);
            if (x > left && x + entryWidth > left + width)
            {
                row++;
                x = left;
            }
            var y = top + (row * LegendLineHeight);
            var swatchY = y + ((LabelFontSize - SwatchSize) / 2);
            entries.Add(new LegendEntry(s.Index, new RectF(x, swatchY, SwatchSize, SwatchSize), new Vector2(x + SwatchSize + 4, y), text)
            {
                HitRect = new RectF(x, y - 2, entryWidth, LegendLineHeight),
                ColorSlot = layout.SeriesColors[s.Index],
            });
            x += entryWidth + LegendGap;
        }
        rows = series.Count == 0 ? 0 : row + 1;
        return entries;
    }
}
