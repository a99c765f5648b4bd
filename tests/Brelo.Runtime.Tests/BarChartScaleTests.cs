/*
 * Checks the geometry and scrolling of bar charts with up to 1000 categories and 50 series. Most
 * tests build a chart with the Grid or Empty fixture, pass it through BarChartGeometry.Compute or
 * the chart's own LayoutFor, and assert on the resulting rectangles, labels and scroll limits; no
 * drawing is involved. Text widths come from the Measure fixture, so the expected pixel numbers
 * depend on it and on the Bounds fixture. Layout rectangles do not include scrolling: the scroll
 * offset is passed separately to the visibility and hit-test queries.
 */
using System.Globalization;
using System.Numerics;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Widgets;
using Brelo.Runtime.Widgets.Charts;
using static Brelo.Runtime.Tests.ChartFixtures;

namespace Brelo.Runtime.Tests;

/// <summary>Charts holding a large household: columns that scroll, a legend of fifty, tooltips that fit.</summary>
public sealed class BarChartScaleTests
{
    // With values of 1 the scale reads "0" and "1": 13 pixels of labels, so the plot is 364 - 13 = 351 wide.
    private const float PlotWidth = 351;

    /// <summary>
    /// The slot takes the widest of three needs: an equal share of the plot, a readable minimum,
    /// and room for its bars. Three categories share 351 as 117 each; a hundred would get 3.51, so
    /// the minimum applies. Fifty series need 187.5, or 3.75 per series, and three such columns
    /// make 562.5, leaving 211.5 to scroll.
    /// </summary>
    public static TheoryData<int, int, float, float> ColumnCases => new()
    {
        { 3, 1, PlotWidth / 3, 0 },
        { 100, 1, BarChartGeometry.MinCategoryWidth, (100 * BarChartGeometry.MinCategoryWidth) - PlotWidth },
        { 1000, 1, BarChartGeometry.MinCategoryWidth, (1000 * BarChartGeometry.MinCategoryWidth) - PlotWidth },
        { 3, 50, 187.5f, (3 * 187.5f) - PlotWidth },
        { 100, 50, 187.5f, (100 * 187.5f) - PlotWidth },
        { 1000, 50, 187.5f, (1000 * 187.5f) - PlotWidth },
    };

    [Theory]
    [MemberData(nameof(ColumnCases))]
    public void Columns_keep_a_readable_width_and_the_plot_scrolls_over_the_rest(int categories, int series, float width, float maxScroll)
    {
        var layout = BarChartGeometry.Compute(Grid(categories, series), Bounds, Measure);

        Assert.Equal(PlotWidth, layout.PlotRect.Width, 2);
        Assert.Equal(width, layout.SlotWidth, 2);
        Assert.Equal(maxScroll, layout.MaxScroll, 1);
        Assert.Equal(categories, layout.Slots.Count);
        // Every column keeps its whole label ("Tâche 0001" fits a turned line), and every bar its width.
        Assert.All(layout.Slots, s => Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"Tâche {s.Index + 1:D4}"), s.Label));
        // The hundredth of a pixel absorbs float rounding in the bar rectangles.
        Assert.All(layout.Bars, b => Assert.True(b.Rect.Width >= BarChartGeometry.MinBarWidth - 0.01f, $"barre de {b.Rect.Width}"));
        // Labels turn for the whole chart at once, as soon as a slot is narrower than the label
        // plus 4 pixels of clearance.
        Assert.Equal(layout.SlotWidth < Measure("Tâche 0001", BarChartGeometry.LabelFontSize) + 4, layout.LabelsTurned);
    }

    /// <summary>
    /// Two hundred categories give narrow slots, so labels turn. Three categories of fifty series
    /// give slots of 187.5, wide enough to stay flat, yet the long name still has to be cut.
    /// </summary>
    [Theory]
    [InlineData(200, 1, true)]
    [InlineData(3, 50, false)]
    public void A_long_label_is_shortened_in_its_column_turned_or_flat_and_whole_in_the_tooltip(int categories, int series, bool turned)
    {
        const string name = "Nettoyer la salle de bain du premier étage";
        var chart = Empty();
        chart.AddXAxisCategory(name);
        for (var c = 1; c < categories; c++)
        {
            chart.AddXAxisCategory("Linge");
        }
        for (var s = 0; s < series; s++)
        {
            chart.AddBarSeries(string.Create(CultureInfo.InvariantCulture, $"Membre {s}"));
        }
        var layout = BarChartGeometry.Compute(chart, Bounds, Measure);

        Assert.Equal(turned, layout.LabelsTurned);
        Assert.EndsWith(BarChartGeometry.Ellipsis, layout.Slots[0].Label);
        // The slot width limits only a flat label; a turned one runs along the height, so it is
        // exempt here.
        Assert.True(turned || Measure(layout.Slots[0].Label, BarChartGeometry.LabelFontSize) <= layout.SlotWidth - 4);
        // The heading is measured against the whole window and not the column, which is why the
        // full name fits.
        Assert.Equal(name, BarChartGeometry.Tooltip(chart, layout, 0, new RectF(0, 0, 480, 854), Measure).Lines[0].Text);
    }

    [Fact]
    public void Only_the_columns_in_view_and_their_bars_are_listed_for_drawing()
    {
        var layout = BarChartGeometry.Compute(Grid(1000, 50), Bounds, Measure);
        // With slots of 187.5 this is 93760: column 500 has lost its first 10 pixels, and the view
        // ends at 94111, inside column 501.
        var scroll = (500 * layout.SlotWidth) + 10;

        var (first, end) = layout.VisibleCategories(scroll);
        var (start, count) = layout.BarsOf(first, end);

        // The end is exclusive, so 500 and 502 mean two columns, and a partly visible column
        // counts as visible.
        Assert.Equal((500, 502), (first, end));
        Assert.Equal(2 * 50, count);
        // Bars are stored category by category, so one contiguous range covers the visible
        // columns.
        Assert.All(Enumerable.Range(start, count), i => Assert.InRange(layout.Bars[i].CategoryIndex, first, end - 1));
        var pointer = new Vector2(layout.PlotRect.X + 1, layout.PlotRect.Center.Y);
        // One pixel into the plot is 93761 in scrolled content, just past the start of column 500
        // at 93750; a slot further right is column 501.
        Assert.Equal(500, layout.CategoryAt(pointer, scroll));
        Assert.Equal(501, layout.CategoryAt(pointer with { X = pointer.X + layout.SlotWidth }, scroll));
    }

    public static TheoryData<int, int, float> LegendCases => new()
    {
        // 2 names fit one row; 50 "Membre NN" entries go 4 to a row: 13 rows, 3 of them in view.
        { 2, 1, 0 },
        { 50, 13, 10 * BarChartGeometry.LegendLineHeight },
    };

    [Theory]
    [MemberData(nameof(LegendCases))]
    public void The_legend_names_every_series_in_rows_that_scroll_within_the_chart(int series, int rows, float maxScroll)
    {
        var chart = Grid(3, series, legend: true);
        var layout = LaidOut(chart);
        // Layout coordinates start at the chart's own corner, so Bounds.X and Bounds.Y play no
        // part here; the pointer position below adds them because Wheel takes window coordinates.
        var inner = new RectF(BarChartGeometry.Padding, BarChartGeometry.Padding, 380 - (2 * BarChartGeometry.Padding), 320 - (2 * BarChartGeometry.Padding));

        Assert.Equal(Enumerable.Range(1, series).Select(i => string.Create(CultureInfo.InvariantCulture, $"Membre {i:D2}")), layout.Legend.Select(e => e.Text));
        Assert.Equal(rows * BarChartGeometry.LegendLineHeight, layout.LegendContentHeight, 2);
        Assert.Equal(Math.Min(rows, BarChartGeometry.LegendMaxRows) * BarChartGeometry.LegendLineHeight, layout.LegendViewport.Height, 2);
        Assert.Equal(maxScroll, layout.LegendMaxScroll, 2);
        Assert.All(layout.Legend, e => Assert.True(e.HitRect.X >= inner.X && e.HitRect.Right <= inner.Right, $"{e.Text} : {e.HitRect}"));
        Assert.True(layout.PlotRect.Y >= layout.LegendViewport.Bottom, "le graphique passe sous la légende");
        // Each entry must end before the next begins or the next must be on a lower row, so no two
        // neighbours overlap.
        foreach (var pair in layout.Legend.Zip(layout.Legend.Skip(1)))
        {
            Assert.True(pair.First.HitRect.Right <= pair.Second.HitRect.X || pair.Second.HitRect.Y > pair.First.HitRect.Y, $"{pair.First.Text} / {pair.Second.Text}");
        }

        // The wheel over the legend moves it a row a notch, never past its last row.
        var overLegend = new Vector2(Bounds.X + 20, Bounds.Y + layout.LegendViewport.Center.Y);
        // Wheel reports whether it scrolled: a legend that fits on its rows leaves the notch
        // unhandled.
        Assert.Equal(maxScroll > 0, chart.Wheel(overLegend, -1, shift: false));
        Assert.Equal(Math.Min(maxScroll, BarChartGeometry.LegendLineHeight), chart.LegendScroll);
        // A hundred notches far exceed the ten hidden rows, so this reaches the clamp at the end.
        chart.Wheel(overLegend, -100, shift: false);
        Assert.Equal(maxScroll, chart.LegendScroll);
        // Scrolled to its end, the legend shows the last entry on its bottom row.
        var entry = layout.LegendEntryAt(new Vector2(layout.Legend[^1].HitRect.X + 1, layout.LegendViewport.Bottom - 4), chart.LegendScroll);
        // The last entry's X is unaffected by vertical scrolling, so only the Y had to be taken
        // from the viewport's bottom row.
        Assert.Equal(series - 1, entry);
    }

    [Fact]
    public void Two_members_of_one_name_are_told_apart_by_their_id()
    {
        var chart = Empty();
        chart.EnsureLegend();
        chart.AddXAxisCategory("Alex", 5);
        chart.AddXAxisCategory("Alex", 9);
        chart.AddXAxisCategory("Léa", 2);
        // The series are added in a different order from the categories, so the number shown must
        // come from Key and not from position.
        chart.AddBarSeries("Alex").Key = 9;
        chart.AddBarSeries("Alex").Key = 5;
        chart.AddBarSeries("Léa").Key = 2;
        foreach (var s in new[] { 0, 1, 2 })
        {
            // Each series gets one value, which lands in the first category: 1 for id 9, 2 for id
            // 5 and 3 for Léa. The tooltip then lists them in reverse, largest first.
            chart.AddValue(s, s + 1);
        }
        var layout = LaidOut(chart);
        var window = new RectF(0, 0, 480, 854);

        // Only a name that occurs twice gets its number; "Léa" stays bare.
        Assert.Equal(["Alex (n° 9)", "Alex (n° 5)", "Léa"], layout.Legend.Select(e => e.Text));
        Assert.Equal(
            ["Alex (n° 5)", $"Léa : {3}", $"Alex (n° 5) : {2}", $"Alex (n° 9) : {1}"],
            BarChartGeometry.Tooltip(chart, layout, 0, window, Measure).Lines.Select(l => l.Text));
        Assert.Equal("Alex (n° 9)", BarChartGeometry.Tooltip(chart, layout, 1, window, Measure).Lines[0].Text);
        Assert.Equal("Léa", BarChartGeometry.Tooltip(chart, layout, 2, window, Measure).Lines[0].Text);
    }

    /// <summary>
    /// Lines include the heading. At a height of 200, ten lines are the heading, 8 series and a
    /// count of the other 42. At 50 only the heading and a count of all 50 remain; at 30 the
    /// heading stands alone, and -1 marks that no count line is expected.
    /// </summary>
    public static TheoryData<float, float, int, int> TooltipCases => new()
    {
        // Rows of 18 pixels inside 8 pixels of padding; the series beyond what fits are counted on the last line.
        { 480, 854, 1 + BarChartGeometry.TooltipMaxSeriesLines, 50 - (BarChartGeometry.TooltipMaxSeriesLines - 1) },
        { 480, 200, 10, 50 - 8 },
        { 120, 200, 10, 50 - 8 },
        { 480, 50, 2, 50 },
        { 480, 30, 1, -1 },
    };

    [Theory]
    [MemberData(nameof(TooltipCases))]
    public void The_tooltip_fits_the_window_with_the_largest_values_first(float width, float height, int lines, int others)
    {
        // Since 7 and 50 share no factor, the fifty series get fifty different values in scrambled
        // order (7 is followed by 14, and 49 by 6), so a descending list proves real sorting
        // without ties.
        var chart = Grid(2, 50, (s, _) => (s * 7) % 50);
        var layout = LaidOut(chart);
        var area = new RectF(0, 0, width, height);

        var tooltip = BarChartGeometry.Tooltip(chart, layout, 1, area, Measure);

        Assert.Equal(lines, tooltip.Lines.Count);
        Assert.True(tooltip.Size.X <= width && tooltip.Size.Y <= height, $"{tooltip.Size} dans {width}x{height}");
        Assert.All(tooltip.Lines, l => Assert.True(Measure(l.Text, BarChartGeometry.LabelFontSize) <= width - (2 * BarChartGeometry.Padding), l.Text));
        // Reads the numbers back from the text after the last colon and its space. The count line
        // has no colour slot and is filtered out, and the parse uses the current culture, as the
        // displayed text does.
        var values = tooltip.Lines.Skip(1).Where(l => l.ColorSlot >= 0).Select(l => double.Parse(l.Text[(l.Text.LastIndexOf(':') + 2)..], CultureInfo.CurrentCulture)).ToList();
        Assert.Equal(values.OrderDescending(), values);
        if (others > 0)
        {
            // A narrow window shortens that line too.
            Assert.StartsWith(width >= 480 ? $"… et {others} autres" : $"… et {others}", tooltip.Lines[^1].Text);
        }
        else
        {
            Assert.DoesNotContain(tooltip.Lines, l => l.Text.StartsWith('…'));
        }
        // The pointer is 5 pixels from the bottom right corner, where a tooltip placed below and
        // to the right would leave the window.
        var placed = BarChartGeometry.PlaceTooltip(new Vector2(width - 5, height - 5), tooltip.Size, area);
        Assert.True(placed.X >= 0 && placed.Y >= 0 && placed.Right <= width + 0.01f && placed.Bottom <= height + 0.01f);
    }

    /// <summary>
    /// In strict proportion 3 beside 1020 would get under one pixel even over the chart's full 320,
    /// and 1 beside a million practically nothing. The negative pair checks the same below the zero
    /// line.
    /// </summary>
    public static TheoryData<double, double> SmallBesideLargeCases => new()
    {
        { 3, 1020 },
        { 1, 1_000_000 },
        { -3, -1020 },
        { 0.5, 10_000 },
    };

    [Theory]
    [MemberData(nameof(SmallBesideLargeCases))]
    public void A_small_value_stays_visible_beside_a_large_one_and_zero_stays_flat(double small, double large)
    {
        var chart = Empty();
        foreach (var c in (string[])["Linge", "Vaisselle", "Sol"])
        {
            chart.AddXAxisCategory(c);
        }
        chart.AddBarSeries("Points");
        // The first argument is the series index; successive values fill the categories in order,
        // so the bars are small, large, then zero.
        chart.AddValue(0, small);
        chart.AddValue(0, large);
        chart.AddValue(0, 0);
        var layout = BarChartGeometry.Compute(chart, Bounds, Measure);
        var (tiny, big, zero) = (layout.Bars[0].Rect, layout.Bars[1].Rect, layout.Bars[2].Rect);

        Assert.True(tiny.Height >= BarChartGeometry.MinBarHeight, $"hauteur {tiny.Height}");
        // The minimum height is for non-zero values only, so an empty result cannot be mistaken
        // for a small one.
        Assert.Equal(0, zero.Height);
        Assert.True(tiny.Y >= layout.PlotRect.Y - 0.01f && tiny.Bottom <= layout.PlotRect.Bottom + 0.01f);
        // It stands on the zero line, on the side of its sign.
        Assert.Equal(layout.BaselineY, small > 0 ? tiny.Bottom : tiny.Y, 2);
        // Raising the small bar must not come at the cost of flattening the large one.
        Assert.True(big.Height > 100);
    }

    [Fact]
    public void A_value_is_written_on_its_bar_only_where_it_fits()
    {
        var wide = BarChartGeometry.Compute(Grid(3, 2, (s, c) => (s * 10) + c + 1), Bounds, Measure);
        Assert.All(wide.Bars, b =>
        {
            Assert.Equal(BarChartGeometry.FormatValue(b.Value), b.ValueLabel);
            // A label may be up to 2 pixels wider than its bar before it is dropped.
            Assert.True(Measure(b.ValueLabel!, BarChartGeometry.ValueFontSize) <= b.Rect.Width + 2);
            Assert.True(b.ValueLabelPosition.Y >= wide.PlotRect.Y);
        });
        var tallest = wide.Bars.MaxBy(b => b.Value)!;
        // Y grows downwards, so the label starts one font size plus 2 pixels above the bar's top.
        // The tallest bar is the critical one: the scale must leave that room inside the plot.
        Assert.Equal(tallest.Rect.Y - BarChartGeometry.ValueFontSize - 2, tallest.ValueLabelPosition.Y, 2);

        // Fifty bars to a column are three pixels wide: no room for "12".
        var narrow = BarChartGeometry.Compute(Grid(3, 50, (_, _) => 12), Bounds, Measure);
        // A label without room is null, not shortened, since a cut number would mislead.
        Assert.All(narrow.Bars, b => Assert.Null(b.ValueLabel));
    }

    [Fact]
    public void The_geometry_is_kept_until_the_data_or_the_size_changes()
    {
        var chart = Grid(10, 3);
        var first = chart.LayoutFor(Bounds, Measure);

        // Identity is compared, not content: the same instance proves that nothing was computed
        // again.
        Assert.Same(first, chart.LayoutFor(Bounds, Measure));
        // Moved (a list scrolling), the chart keeps its geometry and only its origin moves.
        Assert.Same(first, chart.LayoutFor(Bounds with { Y = Bounds.Y - 120 }, Measure));
        Assert.Equal(new Vector2(Bounds.X, Bounds.Y - 120), chart.Origin);

        // The list reaches into the title, series and axes, because a change made on those objects
        // must invalidate the chart's geometry as well.
        Action<BarChart>[] changes =
        [
            c => c.AddValue(0, 4),
            c => c.AddXAxisCategory("Sol"),
            c => c.Title!.Text = "Autre titre",
            c => c.Series[1].Show = false,
            c => c.Series[2].Key = 40,
            c => c.EnsureLegend(),
            c => c.XAxes[0].Show = false,
        ];
        var last = first;
        foreach (var change in changes)
        {
            change(chart);
            var again = chart.LayoutFor(Bounds, Measure);
            Assert.NotSame(last, again);
            // Each result becomes the next reference, so every change has to force a new layout by
            // itself and cannot pass on the strength of an earlier one.
            last = again;
        }
        Assert.NotSame(last, chart.LayoutFor(Bounds with { Width = 300 }, Measure));
        // The two calls differ only in measureStamp, so text measured under another stamp never
        // reuses the kept geometry.
        Assert.NotSame(chart.LayoutFor(Bounds, Measure), chart.LayoutFor(Bounds, Measure, measureStamp: 1));
    }
}
