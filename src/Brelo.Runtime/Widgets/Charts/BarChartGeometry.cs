/*
 * Turns a bar chart model and a rectangle into a finished layout, holding no state between calls.
 * Compute works from the top down: title, legend, then a value scale from ValueRange and
 * NiceTicks, whose label widths fix the plot's left edge. The slot width that remains decides how
 * category labels are drawn, and their band fixes the plot's bottom. Only then can values be
 * mapped to heights and bars placed, so these steps depend on their order. The tooltip helpers
 * stand apart and are called with a category or a pointer position. Text widths come from the
 * caller's measure, so results follow its font.
 */
using System.Globalization;
using System.Numerics;
using Brelo.Runtime.Layout;

namespace Brelo.Runtime.Widgets.Charts;

/// <summary>
/// The window-free geometry of a bar chart: round ticks, the placement of title, legend, axes and bars, label
/// shortening and turning, the hovered category and the tooltip's lines. The window host only paints the result.
/// </summary>
public static class BarChartGeometry
{
    /// <summary>Font size of the title.</summary>
    public const float TitleFontSize = 18f;

    /// <summary>Font size of axis labels, legend and tooltip.</summary>
    public const float LabelFontSize = 14f;

    /// <summary>Inner margin of the chart and of the tooltip.</summary>
    public const float Padding = 8f;

    /// <summary>The text that ends a shortened label.</summary>
    public const string Ellipsis = "…";

    private const float SwatchSize = 10f;
    /// <summary>
    /// The share of a length that runs along each axis when it is turned by 45 degrees. Multiplying
    /// gives a turned label's extent; dividing turns available space back into text length.
    /// </summary>
    private const float Cos45 = 0.70710677f;

    /// <summary>
    /// Round ticks (1, 2 or 5 times a power of ten apart) covering <paramref name="min"/> to <paramref name="max"/>,
    /// at most about <paramref name="maxTicks"/> of them. An empty range gives 0 to 1; <paramref name="integral"/> keeps
    /// the step at 1 or more, for counts.
    /// </summary>
    public static AxisTicks NiceTicks(double min, double max, int maxTicks = 6, bool integral = false)
    {
        // At least two ticks are needed because the range is divided by maxTicks - 1 below.
        ArgumentOutOfRangeException.ThrowIfLessThan(maxTicks, 2);
        min = double.IsFinite(min) ? min : 0;
        max = double.IsFinite(max) ? max : 0;
        if (min > max)
        {
            (min, max) = (max, min);
        }
        // A single value has no range, which would make the logarithm below meaningless. Zero
        // becomes 0 to 1; any other value gets half its size on both sides, so 4 becomes 2 to 6.
        if (min == max)
        {
            if (min == 0)
            {
                max = 1;
            }
            else
            {
                var spread = Math.Abs(min) / 2;
                min -= spread;
                max += spread;
            }
        }
        var range = max - min;
        if (!double.IsFinite(range))
        {
            range = double.MaxValue;
        }
        // The ideal step is split into a power of ten and a fraction, and the fraction is rounded
        // up to 1, 2, 5 or 10. For 0 to 7 with 6 ticks: 7 / 5 = 1.4, so the step is 2 and the
        // ticks are 0, 2, 4, 6, 8.
        var rough = range / (maxTicks - 1);
        var exponent = Math.Floor(Math.Log10(rough));
        var magnitude = Math.Pow(10, exponent);
        var fraction = rough / magnitude;
        var nice = fraction <= 1 ? 1 : fraction <= 2 ? 2 : fraction <= 5 ? 5 : 10;
        var step = nice * magnitude;
        // Whole-number data gets no fractional ticks: 0 to 1 would have a step of 0.2, and gets
        // the ticks 0 and 1 instead. The exponent is reset too, as the number of decimals comes
        // from it.
        if (integral && step < 1)
        {
            step = 1;
            exponent = 0;
        }
        // Both ends move outward to multiples of the step, which can add ticks beyond maxTicks: -3
        // to 7 has step 2 and runs from -4 to 8, seven ticks for a maximum of 6.
        var lo = Math.Floor(min / step) * step;
        var hi = Math.Ceiling(max / step) * step;
        // Rounded rather than truncated, since the division can land just under a whole number and
        // lose the last tick.
        var count = (int)Math.Round((hi - lo) / step) + 1;
        var decimals = (int)Math.Clamp(-exponent, 0, 15);
        var values = new double[count];
        for (var i = 0; i < count; i++)
        {
            // Each tick is computed from the low end, so errors do not add up, then rounded to the
            // step's decimals to give 0.3 rather than 0.30000000000000004.
            var v = Math.Round(lo + (i * step), decimals);
            // Negative zero compares equal to zero and is replaced, so that it is not written as
            // "-0".
            values[i] = v == 0 ? 0 : v;
        }
        return new AxisTicks(values[0], values[^1], step, values);
    }

    /// <summary>The text whole when it fits <paramref name="maxWidth"/>, else its longest start that fits followed by an ellipsis.</summary>
    public static string Shorten(string text, float maxWidth, float fontSize, TextMeasure measure)
    {
        if (measure(text, fontSize) <= maxWidth)
        {
            return text;
        }
        // Binary search for the longest start that fits, assuming that longer text is not
        // narrower. The middle is rounded up so that lo = mid always advances; rounding down would
        // loop forever once hi is lo + 1.
        var lo = 0;
        var hi = text.Length;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (measure(Cut(text, mid) + Ellipsis, fontSize) <= maxWidth)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        // When no character fits, this is the ellipsis alone, which was not measured and may be
        // wider than maxWidth. FitOrNothing checks for that case.
        return Cut(text, lo) + Ellipsis;
    }

    /// <summary>A value as the chart writes it: no decimals for whole numbers, at most two otherwise.</summary>
    public static string FormatValue(double value) =>
        value == Math.Floor(value) && Math.Abs(value) < 1e15
            ? value.ToString("F0", CultureInfo.CurrentCulture)
            : value.ToString("0.##", CultureInfo.CurrentCulture);

    /// <summary>The tooltip's lines for a category: its label, then each shown series' name and value there.</summary>
    public static IReadOnlyList<string> TooltipLines(BarChart chart, int category)
    {
        var categories = chart.Categories;
        var lines = new List<string> { category >= 0 && category < categories.Count ? categories[category] : string.Empty };
        foreach (var series in chart.Series)
        {
            if (!series.Show)
            {
                continue;
            }
            // A series may have fewer values than there are categories; it keeps its line, with a
            // dash for the value.
            var value = category >= 0 && category < series.Values.Count ? FormatValue(series.Values[category]) : "–";
            lines.Add($"{series.Name} : {value}");
        }
        return lines;
    }

    /// <summary>Places a box of <paramref name="size"/> beside the pointer, moved back inside <paramref name="area"/>.</summary>
    public static RectF PlaceTooltip(Vector2 pointer, Vector2 size, RectF area)
    {
        var x = pointer.X + 14;
        var y = pointer.Y + 14;
        // A box that would pass the right edge flips to the pointer's other side: with the edge at
        // 200, the pointer at 180 and a width of 50, x goes from 194 to 124. The vertical axis
        // works the same way.
        if (x + size.X > area.Right)
        {
            x = pointer.X - 6 - size.X;
        }
        if (y + size.Y > area.Bottom)
        {
            y = pointer.Y - 6 - size.Y;
        }
        // The outer Max wins when the box is larger than the area, so its left and top edges stay
        // inside and the overflow goes right and down.
        x = Math.Max(area.X, Math.Min(x, area.Right - size.X));
        y = Math.Max(area.Y, Math.Min(y, area.Bottom - size.Y));
        return new RectF(x, y, size.X, size.Y);
    }

    /// <summary>Lays the chart out inside <paramref name="bounds"/>, measuring text with <paramref name="measure"/>.</summary>
    public static BarChartLayout Compute(BarChart chart, RectF bounds, TextMeasure measure)
    {
        ArgumentNullException.ThrowIfNull(chart);
        ArgumentNullException.ThrowIfNull(measure);
        var layout = new BarChartLayout(bounds);
        var inner = new RectF(bounds.X + Padding, bounds.Y + Padding, Math.Max(0, bounds.Width - (2 * Padding)), Math.Max(0, bounds.Height - (2 * Padding)));
        var top = inner.Y;

        if (chart.Title is { Show: true } title && title.Text.Length > 0)
        {
            var text = Shorten(title.Text, inner.Width, TitleFontSize, measure);
            var width = measure(text, TitleFontSize);
            layout.Title = text;
            layout.TitlePosition = new Vector2(inner.X + ((inner.Width - width) / 2), top);
            top += TitleFontSize + 6;
        }

        var shown = chart.Series.Where(s => s.Show).ToList();
        // The legend takes the full series list, hidden ones included, unlike the scale and the
        // bars, which use only the shown ones.
        if (chart.Legend is { Show: true } && chart.Series.Count > 0)
        {
            var entries = PlaceLegend(chart.Series, inner, top, measure, out var legendBottom);
            layout.Legend = entries;
            top = legendBottom + 4;
        }

        // Hidden series count here, so hiding one does not change the number of columns. Values
        // beyond the last category still get a slot, with an empty label. The zero check is needed
        // because Max throws on an empty list.
        var slotCount = Math.Max(chart.Categories.Count, chart.Series.Count == 0 ? 0 : chart.Series.Max(s => s.Values.Count));
        var (lo, hi, integral) = ValueRange(shown, slotCount);
        var ticks = NiceTicks(lo, hi, 6, integral);
        layout.Ticks = ticks;
        // A chart without an axis object is laid out as if that axis were shown.
        var yAxisShown = chart.YAxes.Count == 0 || chart.YAxes[0].Show;
        var xAxisShown = chart.XAxes.Count == 0 || chart.XAxes[0].Show;
        layout.ShowValueAxis = yAxisShown;
        layout.ShowCategoryAxis = xAxisShown;
        layout.ShowGrid = chart.Grid is { Show: true };
        var tickLabels = ticks.Values.Select(FormatTick(ticks)).ToList();
        var yLabelWidth = yAxisShown ? tickLabels.Max(t => measure(t, LabelFontSize)) + 6 : 0;

        var plotX = inner.X + yLabelWidth;
        var plotWidth = Math.Max(0, inner.Right - plotX);
        var slotWidth = slotCount == 0 ? 0 : plotWidth / slotCount;
        var categories = chart.Categories;
        var labels = Enumerable.Range(0, slotCount).Select(i => i < categories.Count ? categories[i] : string.Empty).ToList();

        // Labels stay flat when each fits its column; otherwise they turn, if columns leave room for a turned line.
        var turned = xAxisShown && slotCount > 0
            && labels.Any(l => measure(l, LabelFontSize) > slotWidth - 4)
            && slotWidth >= LabelFontSize * 1.5f;
        float band;
        var drawn = new string[slotCount];
        if (!xAxisShown)
        {
            band = 0;
            Array.Fill(drawn, string.Empty);
        }
        else if (turned)
        {
            var cap = Math.Max(LabelFontSize, inner.Height * 0.3f);
            // Inverse of the band formula below, giving the longest text whose band stays within
            // cap. With an inner height of 200, cap is 60 and the text may be about 62 long. It
            // can be negative in a low chart, hence the Max at its use.
            var longest = ((cap - 6) / Cos45) - LabelFontSize;
            var widest = 0f;
            for (var i = 0; i < slotCount; i++)
            {
                var anchorX = plotX + (slotWidth * (i + 0.5f));
                // A turned label is also limited by the distance from its anchor to the chart's
                // left edge, so the first columns may be shortened more than later ones.
                var room = Math.Min(longest, (anchorX - bounds.X) / Cos45);
                drawn[i] = FitOrNothing(labels[i], Math.Max(0, room), measure);
                widest = Math.Max(widest, measure(drawn[i], LabelFontSize));
            }
            band = ((widest + LabelFontSize) * Cos45) + 6;
        }
        else
        {
            band = LabelFontSize + 8;
            for (var i = 0; i < slotCount; i++)
            {
                drawn[i] = FitOrNothing(labels[i], Math.Max(0, slotWidth - 4), measure);
            }
        }

        top += LabelFontSize / 2;
        // In a chart too low for its parts the plot shrinks to zero height instead of a negative
        // one.
        var plotBottom = Math.Max(top, inner.Bottom - band);
        var plot = new RectF(plotX, top, plotWidth, plotBottom - top);
        layout.PlotRect = plot;
        layout.LabelsTurned = turned;
        layout.LabelBandBottom = plot.Bottom + band;

        // Maps the lowest tick to the plot's bottom and the highest to its top. With ticks 0 to 5,
        // a height of 100 and a bottom at 150, the value 2 lands at 110. The divisor is not zero
        // because the scale spans at least one step.
        float ToY(double v) => (float)(plot.Bottom - ((v - ticks.Min) / (ticks.Max - ticks.Min) * plot.Height));
        layout.BaselineY = ToY(0);
        layout.TickMarks = ticks.Values.Select((v, i) => new ChartTick(v, ToY(v), tickLabels[i])).ToList();

        var slots = new List<CategorySlot>(slotCount);
        var bars = new List<BarRect>();
        // Bars share the middle 80% of a slot, leaving 10% free on each side. With a slot of 100
        // and two shown series, bars start at 10 and 50 and are 39 wide, one unit being left as a
        // gap.
        var group = slotWidth * 0.8f;
        var barWidth = shown.Count == 0 ? 0 : group / shown.Count;
        for (var i = 0; i < slotCount; i++)
        {
            var slotX = plotX + (slotWidth * i);
            var anchor = new Vector2(slotX + (slotWidth / 2), plot.Bottom + 4);
            slots.Add(new CategorySlot(i, new RectF(slotX, plot.Y, slotWidth, plot.Height), drawn[i], anchor));
            for (var j = 0; j < shown.Count; j++)
            {
                var values = shown[j].Values;
                // A missing or non-finite value leaves its place in the group empty; the other
                // bars do not move.
                if (i >= values.Count || !double.IsFinite(values[i]))
                {
                    continue;
                }
                var y = ToY(values[i]);
                var x = slotX + (slotWidth * 0.1f) + (barWidth * j);
                // A positive bar rises from the baseline and a negative one hangs below it, so the
                // top is whichever y is smaller.
                var rect = new RectF(x, Math.Min(y, layout.BaselineY), Math.Max(1, barWidth - 1), Math.Abs(layout.BaselineY - y));
                // Stores the series' own index, not j, which counts shown series only.
                bars.Add(new BarRect(shown[j].Index, i, rect, values[i]));
            }
        }
        layout.Slots = slots;
        layout.Bars = bars;
        return layout;
    }

    /// <summary>
    /// Fills rows from left to right, up to three, and returns through bottom the y just below the
    /// last row used.
    /// </summary>
    private static List<LegendEntry> PlaceLegend(IReadOnlyList<BarSeries> series, RectF inner, float top, TextMeasure measure, out float bottom)
    {
        const int maxRows = 3;
        var lineHeight = LabelFontSize + 4;
        var entries = new List<LegendEntry>();
        var x = inner.X;
        var row = 0;
        foreach (var s in series)
        {
            var text = Shorten(s.Name, Math.Max(0, inner.Width - SwatchSize - 4), LabelFontSize, measure);
            var width = SwatchSize + 4 + measure(text, LabelFontSize);
            // The first entry of a row is placed even if too wide; wrapping it would only leave an
            // empty row.
            if (x > inner.X && x + width > inner.Right)
            {
                row++;
                x = inner.X;
            }
            if (row >= maxRows)
            {
                // The tooltip still names every series.
                row = maxRows - 1;
                break;
            }
            var y = top + (row * lineHeight);
            var swatchY = y + ((LabelFontSize - SwatchSize) / 2);
            entries.Add(new LegendEntry(s.Index, new RectF(x, swatchY, SwatchSize, SwatchSize), new Vector2(x + SwatchSize + 4, y), text));
            x += width + 12;
        }
        bottom = top + ((row + 1) * lineHeight);
        return entries;
    }

    /// <summary>
    /// Starting from 0 keeps zero on the scale, so the baseline lies within the plot even if all
    /// values share a sign. Without finite values it returns 0, 0 and integral, which NiceTicks
    /// turns into the ticks 0 and 1.
    /// </summary>
    private static (double Lo, double Hi, bool Integral) ValueRange(List<BarSeries> shown, int slotCount)
    {
        double lo = 0, hi = 0;
        var integral = true;
        foreach (var s in shown)
        {
            for (var i = 0; i < Math.Min(slotCount, s.Values.Count); i++)
            {
                var v = s.Values[i];
                if (!double.IsFinite(v))
                {
                    continue;
                }
                lo = Math.Min(lo, v);
                hi = Math.Max(hi, v);
                integral &= v == Math.Floor(v);
            }
        }
        return (lo, hi, integral);
    }

    private static Func<double, string> FormatTick(AxisTicks ticks)
    {
        var big = Math.Max(Math.Abs(ticks.Min), Math.Abs(ticks.Max)) >= 1e6;
        // Decimals follow the step, so all labels have the same number: a step of 0.2 gives one, a
        // step of 50 gives none.
        var decimals = Math.Clamp((int)-Math.Floor(Math.Log10(ticks.Step)), 0, 15);
        return v => big
            ? v.ToString("0.##E+0", CultureInfo.CurrentCulture)
            : v.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.CurrentCulture);
    }

    // Columns too narrow for even an ellipsis show no label rather than a row of overlapping ones.
    private static string FitOrNothing(string label, float room, TextMeasure measure)
    {
        var text = Shorten(label, room, LabelFontSize, measure);
        return measure(text, LabelFontSize) <= room ? text : string.Empty;
    }

    // Never splits a surrogate pair.
    private static string Cut(string text, int length)
    {
        // A high surrogate just before the cut means its pair would be split, so the cut moves
        // back by one and drops the whole character.
        if (length > 0 && length < text.Length && char.IsHighSurrogate(text[length - 1]))
        {
            length--;
        }
        return text[..length];
    }
}
