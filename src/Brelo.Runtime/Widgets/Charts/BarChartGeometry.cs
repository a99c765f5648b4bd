using System.Globalization;
using System.Numerics;
using Brelo.Runtime.Layout;

namespace Brelo.Runtime.Widgets.Charts;

/// <summary>
/// The window-free geometry of a bar chart: round ticks, the placement of title, legend, axes and bars, label
/// shortening and turning, the scroll range of a plot too wide for its chart, colours and the tooltip's lines.
/// The window host only paints the result.
/// </summary>
public static partial class BarChartGeometry
{
    /// <summary>Font size of the title.</summary>
    public const float TitleFontSize = 18f;

    /// <summary>Font size of axis labels, legend and tooltip.</summary>
    public const float LabelFontSize = 14f;

    /// <summary>Inner margin of the chart and of the tooltip.</summary>
    public const float Padding = 8f;

    /// <summary>The text that ends a shortened label.</summary>
    public const string Ellipsis = "…";

    /// <summary>Font size of the values written on bars.</summary>
    public const float ValueFontSize = 12f;

    /// <summary>The narrowest bar: below it a bar among fifty could not be pointed at.</summary>
    public const float MinBarWidth = 3f;

    /// <summary>The lowest bar of a value other than zero, whatever the largest value beside it.</summary>
    public const float MinBarHeight = 3f;

    /// <summary>The narrowest category column: room for one turned label.</summary>
    public const float MinCategoryWidth = LabelFontSize * 1.5f;

    /// <summary>Columns this wide or wider shorten a label that does not fit rather than turn it.</summary>
    public const float FlatLabelSlotWidth = LabelFontSize * 6;

    /// <summary>The share of a column its bars take; the rest keeps neighbouring groups apart.</summary>
    public const float GroupFraction = 0.8f;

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

        NameAndColor(chart, layout);
        var shown = new List<BarSeries>();
        foreach (var s in chart.Series)
        {
            if (s.Show)
            {
                shown.Add(s);
            }
        }
        if (chart.Legend is { Show: true } && chart.Series.Count > 0)
        {
            PlaceLegend(chart, layout, inner, top, measure);
            top = layout.LegendViewport.Bottom + 4;
        }

        var slotCount = chart.Categories.Count;
        foreach (var s in chart.Series)
        {
            slotCount = Math.Max(slotCount, s.Values.Count);
        }
        var (lo, hi, integral) = ValueRange(shown, slotCount);
        var ticks = NiceTicks(lo, hi, 6, integral);
        layout.Ticks = ticks;
        var yAxisShown = chart.YAxes.Count == 0 || chart.YAxes[0].Show;
        var xAxisShown = chart.XAxes.Count == 0 || chart.XAxes[0].Show;
        layout.ShowValueAxis = yAxisShown;
        layout.ShowCategoryAxis = xAxisShown;
        layout.ShowGrid = chart.Grid is { Show: true };
        var tickLabels = ticks.Values.Select(FormatTick(ticks)).ToList();
        var yLabelWidth = yAxisShown ? tickLabels.Max(t => measure(t, LabelFontSize)) + 6 : 0;

        var plotX = inner.X + yLabelWidth;
        var plotWidth = Math.Max(0, inner.Right - plotX);
        // Columns share the width, but never get narrower than a readable label or than their bars need.
        var slotWidth = slotCount == 0 ? 0 : Math.Max(plotWidth / slotCount, MinSlotWidth(shown.Count));
        layout.SlotWidth = slotWidth;
        layout.ContentWidth = slotWidth * slotCount;
        var scrolls = layout.ContentWidth > plotWidth + 0.5f;

        var band = PlaceLabels(chart, layout, inner, plotX, slotCount, scrolls, xAxisShown, measure, out var drawn);
        top += LabelFontSize / 2;
        var plotBottom = Math.Max(top, inner.Bottom - band);
        var plot = new RectF(plotX, top, plotWidth, plotBottom - top);
        layout.PlotRect = plot;
        layout.MaxScroll = scrolls ? layout.ContentWidth - plotWidth : 0;
        layout.LabelBandBottom = plot.Bottom + band;

        float ToY(double v) => (float)(plot.Bottom - ((v - ticks.Min) / (ticks.Max - ticks.Min) * plot.Height));
        layout.BaselineY = ToY(0);
        layout.TickMarks = ticks.Values.Select((v, i) => new ChartTick(v, ToY(v), tickLabels[i])).ToList();

        var slots = new CategorySlot[slotCount];
        for (var i = 0; i < slotCount; i++)
        {
            var slotX = plotX + (slotWidth * i);
            slots[i] = new CategorySlot(i, new RectF(slotX, plot.Y, slotWidth, plot.Height), drawn[i], new Vector2(slotX + (slotWidth / 2), plot.Bottom + 4));
        }
        layout.Slots = slots;
        PlaceBars(layout, shown, slotCount, ToY, measure);
        return layout;
    }

    /// <summary>The narrowest column that holds <paramref name="shownSeries"/> bars of <see cref="MinBarWidth"/> and a label.</summary>
    public static float MinSlotWidth(int shownSeries) => Math.Max(MinCategoryWidth, shownSeries * MinBarWidth / GroupFraction);

    // Category labels stay flat when each fits its column, or when columns are wide (then shortened); otherwise they
    // turn, shortened to a band under the plot. Returns the band's height.
    private static float PlaceLabels(BarChart chart, BarChartLayout layout, RectF inner, float plotX, int slotCount, bool scrolls,
        bool xAxisShown, TextMeasure measure, out string[] drawn)
    {
        var slotWidth = layout.SlotWidth;
        var categories = chart.Categories;
        drawn = new string[slotCount];
        if (!xAxisShown || slotCount == 0)
        {
            Array.Fill(drawn, string.Empty);
            return 0;
        }
        var turned = false;
        for (var i = 0; i < slotCount && !turned && slotWidth < FlatLabelSlotWidth; i++)
        {
            turned = i < categories.Count && measure(categories[i], LabelFontSize) > slotWidth - 4;
        }
        layout.LabelsTurned = turned;
        if (!turned)
        {
            for (var i = 0; i < slotCount; i++)
            {
                drawn[i] = i < categories.Count ? FitOrNothing(categories[i], Math.Max(0, slotWidth - 4), measure) : string.Empty;
            }
            return LabelFontSize + 8;
        }
        var cap = Math.Max(LabelFontSize, inner.Height * 0.3f);
        var longest = ((cap - 6) / Cos45) - LabelFontSize;
        var widest = 0f;
        for (var i = 0; i < slotCount; i++)
        {
            var anchorX = plotX + (slotWidth * (i + 0.5f));
            // A plot that stands still keeps every label inside the chart; a scrolling one is clipped to it instead.
            var room = scrolls ? longest : Math.Min(longest, (anchorX - layout.Bounds.X) / Cos45);
            drawn[i] = i < categories.Count ? FitOrNothing(categories[i], Math.Max(0, room), measure) : string.Empty;
            widest = Math.Max(widest, measure(drawn[i], LabelFontSize));
        }
        return ((widest + LabelFontSize) * Cos45) + 6;
    }

    private static void PlaceBars(BarChartLayout layout, List<BarSeries> shown, int slotCount, Func<double, float> toY, TextMeasure measure)
    {
        var plot = layout.PlotRect;
        var slotWidth = layout.SlotWidth;
        var barWidth = shown.Count == 0 ? 0 : slotWidth * GroupFraction / shown.Count;
        var drawnWidth = barWidth >= 4 ? barWidth - 1 : barWidth;
        // No value is narrower than one digit: thinner bars skip the measuring.
        var labelled = drawnWidth + 2 >= measure("0", ValueFontSize);
        var bars = new List<BarRect>(slotCount * shown.Count);
        var starts = new int[slotCount + 1];
        for (var i = 0; i < slotCount; i++)
        {
            starts[i] = bars.Count;
            var slotX = plot.X + (slotWidth * i);
            for (var j = 0; j < shown.Count; j++)
            {
                var values = shown[j].Values;
                if (i >= values.Count || !double.IsFinite(values[i]))
                {
                    continue;
                }
                var value = values[i];
                var y = toY(value);
                var rect = new RectF(slotX + (slotWidth * (1 - GroupFraction) / 2) + (barWidth * j), Math.Min(y, layout.BaselineY), drawnWidth, Math.Abs(layout.BaselineY - y));
                if (value != 0 && rect.Height < MinBarHeight && plot.Height >= MinBarHeight)
                {
                    // Grown away from the zero line, and kept on the plot.
                    var grownY = value > 0 ? layout.BaselineY - MinBarHeight : layout.BaselineY;
                    rect = rect with { Y = Math.Clamp(grownY, plot.Y, plot.Bottom - MinBarHeight), Height = MinBarHeight };
                }
                var bar = new BarRect(shown[j].Index, i, rect, value) { ColorSlot = layout.ColorSlotOf(shown[j].Index, i) };
                bars.Add(labelled ? WithValueLabel(bar, plot, measure) : bar);
            }
        }
        starts[slotCount] = bars.Count;
        layout.Bars = bars;
        layout.BarStarts = starts;
    }

    // Above a bar (below one of a negative value) when there is room on the plot, else inside it when it is tall
    // enough, else none; never wider than the bar.
    private static BarRect WithValueLabel(BarRect bar, RectF plot, TextMeasure measure)
    {
        var text = FormatValue(bar.Value);
        var width = measure(text, ValueFontSize);
        var rect = bar.Rect;
        if (width > rect.Width + 2)
        {
            return bar;
        }
        var x = rect.X + ((rect.Width - width) / 2);
        var up = bar.Value >= 0;
        var outside = up ? rect.Y - ValueFontSize - 2 : rect.Bottom + 2;
        if (up ? outside >= plot.Y : outside + ValueFontSize <= plot.Bottom)
        {
            return bar with { ValueLabel = text, ValueLabelPosition = new Vector2(x, outside) };
        }
        if (rect.Height >= ValueFontSize + 4)
        {
            var inside = up ? rect.Y + 2 : rect.Bottom - ValueFontSize - 2;
            return bar with { ValueLabel = text, ValueLabelPosition = new Vector2(x, inside), ValueLabelInside = true };
        }
        return bar;
    }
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
