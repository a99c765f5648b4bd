using System.Numerics;
using Brelo.Runtime.Layout;

namespace Brelo.Runtime.Widgets.Charts;

/// <summary>
/// Where every part of a bar chart goes inside its rectangle; made by <see cref="BarChartGeometry.Compute"/> when the
/// data or the size changes. Columns, bars and legend entries are placed as if nothing were scrolled: a painter moves
/// them by the chart's scroll offsets and draws only those in view.
/// </summary>
public sealed class BarChartLayout
{
    internal BarChartLayout(RectF bounds)
    {
        Bounds = bounds;
    }

    /// <summary>The chart's whole rectangle.</summary>
    public RectF Bounds { get; }

    /// <summary>The title as drawn (shortened when too long), or none.</summary>
    public string? Title { get; internal set; }

    /// <summary>The top left of the title.</summary>
    public Vector2 TitlePosition { get; internal set; }

    /// <summary>The named series, in series order, row after row.</summary>
    public IReadOnlyList<LegendEntry> Legend { get; internal set; } = [];

    /// <summary>The part of the chart the legend shows its rows in (empty without a legend).</summary>
    public RectF LegendViewport { get; internal set; }

    /// <summary>The height of all the legend's rows.</summary>
    public float LegendContentHeight { get; internal set; }

    /// <summary>How far the legend scrolls; 0 when every row shows.</summary>
    public float LegendMaxScroll => Math.Max(0, LegendContentHeight - LegendViewport.Height);

    /// <summary>The area between the axes where the bars stand.</summary>
    public RectF PlotRect { get; internal set; }

    /// <summary>The value scale.</summary>
    public AxisTicks Ticks { get; internal set; } = BarChartGeometry.NiceTicks(0, 0);

    /// <summary>The value axis' ticks placed on the plot, lowest first.</summary>
    public IReadOnlyList<ChartTick> TickMarks { get; internal set; } = [];

    /// <summary>Whether grid lines run across the plot at the ticks.</summary>
    public bool ShowGrid { get; internal set; }

    /// <summary>Whether the value axis' labels are drawn.</summary>
    public bool ShowValueAxis { get; internal set; } = true;

    /// <summary>Whether the category labels are drawn.</summary>
    public bool ShowCategoryAxis { get; internal set; } = true;

    /// <summary>The height of the zero line.</summary>
    public float BaselineY { get; internal set; }

    /// <summary>The category columns, left to right.</summary>
    public IReadOnlyList<CategorySlot> Slots { get; internal set; } = [];

    /// <summary>The width of one column.</summary>
    public float SlotWidth { get; internal set; }

    /// <summary>The width of all the columns side by side.</summary>
    public float ContentWidth { get; internal set; }

    /// <summary>How far the plot scrolls sideways; 0 when every column fits.</summary>
    public float MaxScroll { get; internal set; }

    /// <summary>Where a drag moves the plot: the plot and its labels.</summary>
    public RectF ScrollZone => new(PlotRect.X, PlotRect.Y, PlotRect.Width, LabelBandBottom - PlotRect.Y);

    /// <summary>Whether the category labels are turned (they do not fit side by side).</summary>
    public bool LabelsTurned { get; internal set; }

    /// <summary>The angle of turned labels, in degrees, clockwise on screen.</summary>
    public float LabelAngle => -45f;

    /// <summary>The bottom of the category labels' band.</summary>
    public float LabelBandBottom { get; internal set; }

    /// <summary>The bars, category by category, series by series within a category.</summary>
    public IReadOnlyList<BarRect> Bars { get; internal set; } = [];

    /// <summary>Each series' colour in <see cref="ChartPalette.Colors"/>, by series number.</summary>
    public IReadOnlyList<int> SeriesColors { get; internal set; } = [];

    /// <summary>Each category's colour, for series without a key of their own; -1 for a category without a key.</summary>
    public IReadOnlyList<int> CategoryColors { get; internal set; } = [];

    internal int[] BarStarts { get; set; } = [0];

    internal bool[] SeriesKeyed { get; set; } = [];

    internal string[] SeriesSuffixes { get; set; } = [];

    internal string[] CategorySuffixes { get; set; } = [];

    /// <summary>The colour of a series' bar in a category: the series' own when it has a key, else the category's, else the series'.</summary>
    public int ColorSlotOf(int seriesIndex, int category)
    {
        if (seriesIndex < 0 || seriesIndex >= SeriesColors.Count)
        {
            return 0;
        }
        var ownKey = seriesIndex < SeriesKeyed.Length && SeriesKeyed[seriesIndex];
        if (!ownKey && category >= 0 && category < CategoryColors.Count && CategoryColors[category] >= 0)
        {
            return CategoryColors[category];
        }
        return SeriesColors[seriesIndex];
    }

    /// <summary>The first column in view and the one after the last, with the plot scrolled by <paramref name="scrollX"/>.</summary>
    public (int First, int End) VisibleCategories(float scrollX)
    {
        if (Slots.Count == 0 || SlotWidth <= 0)
        {
            return (0, 0);
        }
        var first = Math.Clamp((int)MathF.Floor(scrollX / SlotWidth), 0, Slots.Count);
        var end = Math.Clamp((int)MathF.Ceiling((scrollX + PlotRect.Width) / SlotWidth), first, Slots.Count);
        return (first, end);
    }

    /// <summary>The bars of the categories from <paramref name="first"/> up to <paramref name="end"/>, as a start and a count in <see cref="Bars"/>.</summary>
    public (int Start, int Count) BarsOf(int first, int end)
    {
        first = Math.Clamp(first, 0, BarStarts.Length - 1);
        end = Math.Clamp(end, first, BarStarts.Length - 1);
        return (BarStarts[first], BarStarts[end] - BarStarts[first]);
    }

    /// <summary>The category whose column (or label) lies under <paramref name="point"/> with the plot scrolled by <paramref name="scrollX"/>, or -1.</summary>
    public int CategoryAt(Vector2 point, float scrollX = 0)
    {
        if (Slots.Count == 0 || SlotWidth <= 0 || point.Y < PlotRect.Y || point.Y >= LabelBandBottom || point.X < PlotRect.X || point.X >= PlotRect.Right)
        {
            return -1;
        }
        var index = (int)MathF.Floor((point.X - PlotRect.X + scrollX) / SlotWidth);
        return index >= 0 && index < Slots.Count ? index : -1;
    }

    /// <summary>The series whose legend entry lies under <paramref name="point"/> with the legend scrolled by <paramref name="legendScroll"/>, or -1.</summary>
    public int LegendEntryAt(Vector2 point, float legendScroll = 0)
    {
        if (!LegendViewport.Contains(point))
        {
            return -1;
        }
        var content = point with { Y = point.Y + legendScroll };
        foreach (var entry in Legend)
        {
            if (entry.HitRect.Contains(content))
            {
                return entry.SeriesIndex;
            }
        }
        return -1;
    }
}
