using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets.Charts;

namespace Brelo.Runtime.Widgets;

/// <summary>
/// A bar chart drawn inside its object's layout rectangle: a title, a tooltip, a legend, category and value axes,
/// a grid and grouped bar series. The model only; the window host draws it.
/// </summary>
public sealed class BarChart : Component
{
    private readonly List<ChartAxis> xAxes = [];
    private readonly List<ChartAxis> yAxes = [];
    private readonly List<BarSeries> series = [];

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
        Title = new ChartTitle { Text = "Graphique" };
        Tooltip = new ChartTooltip();
        Grid = new ChartGrid();
        xAxes.Add(new ChartAxis(AxisType.Category));
        yAxes.Add(new ChartAxis(AxisType.Value));
        foreach (var label in (string[])["A", "B", "C"])
        {
            AddXAxisCategory(label);
        }
        AddBarSeries("Série");
        AddValue(0, 3);
        AddValue(0, 5);
        AddValue(0, 2);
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
        Title ??= new ChartTitle();
        Changed();
        return Title;
    }

    /// <summary>The chart's tooltip, added when missing.</summary>
    public ChartTooltip EnsureTooltip()
    {
        Tooltip ??= new ChartTooltip();
        Changed();
        return Tooltip;
    }

    /// <summary>The chart's legend, added when missing.</summary>
    public ChartLegend EnsureLegend()
    {
        Legend ??= new ChartLegend();
        Changed();
        return Legend;
    }

    /// <summary>The first x axis, added (as a category axis) when missing.</summary>
    public ChartAxis EnsureXAxis()
    {
        if (xAxes.Count == 0)
        {
            xAxes.Add(new ChartAxis(AxisType.Category));
            Changed();
        }
        return xAxes[0];
    }

    /// <summary>The first y axis, added (as a value axis) when missing.</summary>
    public ChartAxis EnsureYAxis()
    {
        if (yAxes.Count == 0)
        {
            yAxes.Add(new ChartAxis(AxisType.Value));
            Changed();
        }
        return yAxes[0];
    }

    /// <summary>Appends a category label to the first x axis (added when missing).</summary>
    public void AddXAxisCategory(string label)
    {
        ArgumentNullException.ThrowIfNull(label);
        EnsureXAxis().AddCategory(label);
        Changed();
    }

    /// <summary>Appends a shown bar series with the given name; it takes the next number from 0.</summary>
    public BarSeries AddBarSeries(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var added = new BarSeries(series.Count, name);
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

    private void Changed()
    {
        if (Scene is { } scene)
        {
            scene.NeedsRedraw = true;
        }
    }
}
