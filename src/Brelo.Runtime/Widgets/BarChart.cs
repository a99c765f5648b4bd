using System.Numerics;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets.Charts;

namespace Brelo.Runtime.Widgets;

/// <summary>
/// A bar chart drawn inside its object's layout rectangle: a title, a tooltip, a legend, category and value axes,
/// a grid and grouped bar series. The model, its cached geometry and its scrolling; the window host draws it.
/// </summary>
public sealed partial class BarChart : Component
{
    private readonly List<ChartAxis> xAxes = [];
    private readonly List<ChartAxis> yAxes = [];
    private readonly List<BarSeries> series = [];
    private BarChartLayout? layout;
    private long layoutVersion = -1;
    private TextMeasure? layoutMeasure;
    private int layoutStamp;
    private (BarChartLayout Layout, int Category, RectF Area, TextMeasure Measure, ChartTooltipContent Content)? tooltip;

    /// <summary>The title, when the chart has one.</summary>
    public ChartTitle? Title { get; private set; }

    /// <summary>The tooltip, when the chart has one.</summary>
    public ChartTooltip? Tooltip { get; private set; }

    /// <summary>The legend, when the chart has one.</summary>
    public ChartLegend? Legend { get; private set; }

    /// <summary>The grid, when the chart has one.</summary>
    public ChartGrid? Grid { get; private set; }

    /// <summary>The x axes; the first one carries the category labels.</summary>
    public IReadOnlyList<ChartAxis> XAxes => xAxes;

    /// <summary>The y axes; the first one gives the value scale.</summary>
    public IReadOnlyList<ChartAxis> YAxes => yAxes;

    /// <summary>The bar series, numbered from 0 in the order added.</summary>
    public IReadOnlyList<BarSeries> Series => series;

    /// <summary>The category labels of the first x axis (none without an x axis).</summary>
    public IReadOnlyList<string> Categories => xAxes.Count > 0 ? xAxes[0].Categories : [];

    /// <summary>What each category of the first x axis stands for, or none; parallel to <see cref="Categories"/>.</summary>
    public IReadOnlyList<int?> CategoryKeys => xAxes.Count > 0 ? xAxes[0].CategoryKeys : [];

    /// <summary>Grows on every change of the data or of a part; the cached geometry is made again when it has grown.</summary>
    public long Version { get; private set; }

    /// <summary>
    /// The geometry for a rectangle of the given size and text measure, placed at (0, 0): add <see cref="Origin"/>
    /// to draw it. It is computed again only when the data, the size, the measure or <paramref name="measureStamp"/>
    /// (which a host bumps when its font's widths change) differ from the last call; moving the chart (a list
    /// scrolling) only moves <see cref="Origin"/>.
    /// </summary>
    public BarChartLayout LayoutFor(RectF bounds, TextMeasure measure, int measureStamp = 0)
    {
        ArgumentNullException.ThrowIfNull(measure);
        Origin = new Vector2(bounds.X, bounds.Y);
        var size = bounds with { X = 0, Y = 0 };
        if (layout is null || layoutVersion != Version || layout.Bounds != size || !Equals(layoutMeasure, measure) || layoutStamp != measureStamp)
        {
            layout = BarChartGeometry.Compute(this, size, measure);
            layoutVersion = Version;
            layoutMeasure = measure;
            layoutStamp = measureStamp;
            ClampScroll();
        }
        return layout;
    }

    /// <summary>Where the last <see cref="LayoutFor"/> put the chart's top left, in window pixels.</summary>
    public Vector2 Origin { get; private set; }

    /// <summary>
    /// The tooltip of a category of <paramref name="laidOut"/> fitted to <paramref name="area"/>; kept while the
    /// pointer stays on that category.
    /// </summary>
    public ChartTooltipContent TooltipFor(BarChartLayout laidOut, int category, RectF area, TextMeasure measure)
    {
        ArgumentNullException.ThrowIfNull(laidOut);
        ArgumentNullException.ThrowIfNull(measure);
        if (tooltip is { } kept && kept.Layout == laidOut && kept.Category == category && kept.Area == area && Equals(kept.Measure, measure))
        {
            return kept.Content;
        }
        var content = BarChartGeometry.Tooltip(this, laidOut, category, area, measure);
        tooltip = (laidOut, category, area, measure, content);
        return content;
    }

    /// <summary>
    /// Resets the chart to the default bar chart: a title, a tooltip, a category x axis, a value y axis and a grid,
    /// no legend, with a small sample series that <see cref="RemoveAllData"/> takes away.
    /// </summary>
    public void InitDefaultChart()
    {
        xAxes.Clear();
        yAxes.Clear();
        series.Clear();
        Legend = null;
        Title = new ChartTitle { Text = "Graphique", Owner = this };
        Tooltip = new ChartTooltip { Owner = this };
        Grid = new ChartGrid { Owner = this };
        xAxes.Add(new ChartAxis(AxisType.Category) { Owner = this });
        yAxes.Add(new ChartAxis(AxisType.Value) { Owner = this });
        foreach (var label in (string[])["A", "B", "C"])
        {
            AddXAxisCategory(label);
        }
        AddBarSeries("Série");
        AddValue(0, 3);
        AddValue(0, 5);
        AddValue(0, 2);
        Changed();
    }

    /// <summary>Removes every series and every x-axis category; the title, tooltip, legend, axes and grid stay.</summary>
    public void RemoveAllData()
    {
        series.Clear();
        foreach (var axis in xAxes)
        {
            axis.ClearCategories();
        }
        Changed();
    }

    /// <summary>The chart's title, added when missing.</summary>
    public ChartTitle EnsureTitle()
    {
        Title ??= new ChartTitle { Owner = this };
        Changed();
        return Title;
    }

    /// <summary>The chart's tooltip, added when missing.</summary>
    public ChartTooltip EnsureTooltip()
    {
        Tooltip ??= new ChartTooltip { Owner = this };
        Changed();
        return Tooltip;
    }

    /// <summary>The chart's legend, added when missing.</summary>
    public ChartLegend EnsureLegend()
    {
        Legend ??= new ChartLegend { Owner = this };
        Changed();
        return Legend;
    }

    /// <summary>The first x axis, added (as a category axis) when missing.</summary>
    public ChartAxis EnsureXAxis()
    {
        if (xAxes.Count == 0)
        {
            xAxes.Add(new ChartAxis(AxisType.Category) { Owner = this });
            Changed();
        }
        return xAxes[0];
    }

    /// <summary>The first y axis, added (as a value axis) when missing.</summary>
    public ChartAxis EnsureYAxis()
    {
        if (yAxes.Count == 0)
        {
            yAxes.Add(new ChartAxis(AxisType.Value) { Owner = this });
            Changed();
        }
        return yAxes[0];
    }

    /// <summary>
    /// Appends a category label to the first x axis (added when missing). A <paramref name="key"/> tells what the
    /// category stands for (a member's id): it colours the bars of series that have no key of their own and tells
    /// apart two categories of the same label.
    /// </summary>
    public void AddXAxisCategory(string label, int? key = null)
    {
        ArgumentNullException.ThrowIfNull(label);
        EnsureXAxis().AddCategory(label, key);
        Changed();
    }

    /// <summary>Appends a shown bar series with the given name; it takes the next number from 0.</summary>
    public BarSeries AddBarSeries(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var added = new BarSeries(this, series.Count, name);
        series.Add(added);
        Changed();
        return added;
    }

    /// <summary>Appends a value to series <paramref name="seriesIndex"/>; its k-th value belongs to the k-th category.</summary>
    public void AddValue(int seriesIndex, double value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seriesIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(seriesIndex, series.Count);
        series[seriesIndex].AddValue(value);
        Changed();
    }

    /// <summary>Tells that the data or a part changed: the geometry is made again and the chart redrawn.</summary>
    internal void Changed()
    {
        Version++;
        Redraw();
    }

    private void Redraw()
    {
        if (Scene is { } scene)
        {
            scene.NeedsRedraw = true;
        }
    }
}
