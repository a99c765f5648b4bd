/*
 * Checks the bar chart's model and the geometry worked out from it, without drawing anything. Most
 * tests build a chart, pass it with a rectangle and a text measure to BarChartGeometry.Compute,
 * and assert on the slots, bars, ticks and labels of the layout that comes back; ticks, shortening
 * and tooltip placement are also called directly. Expected widths and cut texts rest on the
 * fixture's Measure, where a character is half the font size wide. Each test builds its own chart
 * and may change it freely. The last test holds seeded random charts to rules that apply at any
 * size.
 */
using System.Globalization;
using System.Numerics;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Widgets;
using Brelo.Runtime.Widgets.Charts;
using static Brelo.Runtime.Tests.ChartFixtures;

namespace Brelo.Runtime.Tests;

public sealed class BarChartTests
{
    /// <summary>
    /// Has gone through InitDefaultChart and RemoveAllData, so title, tooltip, grid and both axes
    /// are there, but no legend, category or series.
    /// </summary>
    private static BarChart EmptyChart() => Empty();

    /// <summary>
    /// Alice has 3, 5, 0 and Bob 1, 2, 4 over the three categories. Several tests rely on these
    /// exact numbers: the single zero, the 5 beside the 2, and Bob overtaking Alice in the last
    /// category.
    /// </summary>
    private static BarChart TwoSeries()
    {
        var chart = EmptyChart();
        // The default chart comes without a legend, and the grouped-bars test reads the legend
        // entries, so it has to be asked for here.
        chart.EnsureLegend();
        foreach (var c in (string[])["Linge", "Vaisselle", "Courses"])
        {
            chart.AddXAxisCategory(c);
        }
        chart.AddBarSeries("Alice");
        chart.AddBarSeries("Bob");
        double[][] values = [[3, 5, 0], [1, 2, 4]];
        for (var s = 0; s < 2; s++)
        {
            // Values carry no category of their own: the n-th value added to a series belongs to
            // the n-th category, so the order of these calls matters.
            foreach (var v in values[s])
            {
                chart.AddValue(s, v);
            }
        }
        return chart;
    }

    [Fact]
    public void Default_chart_has_its_parts_and_removing_data_keeps_them()
    {
        var chart = new BarChart();
        chart.InitDefaultChart();
        Assert.NotNull(chart.Title);
        Assert.NotNull(chart.Tooltip);
        Assert.NotNull(chart.Grid);
        Assert.Null(chart.Legend);
        Assert.Equal(AxisType.Category, Assert.Single(chart.XAxes).Type);
        Assert.Equal(AxisType.Value, Assert.Single(chart.YAxes).Type);
        var title = chart.Title;

        chart.RemoveAllData();

        Assert.Empty(chart.Series);
        Assert.Empty(chart.Categories);
        // Same instance, not just an equal one: clearing the data must not replace the title, or
        // settings made on it would be lost.
        Assert.Same(title, chart.EnsureTitle());
        Assert.NotNull(chart.Tooltip);
        Assert.NotNull(chart.Grid);
        Assert.Single(chart.XAxes);
        Assert.Single(chart.YAxes);
        // Numbering starts again at 0 after a clear, which callers need because AddValue addresses
        // a series by its index.
        Assert.Equal(0, chart.AddBarSeries("Points").Index);
    }

    [Fact]
    public void Categories_series_and_values_keep_their_order()
    {
        var chart = TwoSeries();
        Assert.Equal(["Linge", "Vaisselle", "Courses"], chart.Categories);
        Assert.Equal(["Alice", "Bob"], chart.Series.Select(s => s.Name));
        Assert.Equal([0, 1], chart.Series.Select(s => s.Index));
        Assert.All(chart.Series, s => Assert.True(s.Show));
        Assert.Equal([3d, 5, 0], chart.Series[0].Values);
        Assert.Equal([1d, 2, 4], chart.Series[1].Values);
        // With two series the valid indexes are 0 and 1, so 2 is the first one past the end;
        // neither bad index may create a series or be ignored.
        Assert.Throws<ArgumentOutOfRangeException>(() => chart.AddValue(2, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => chart.AddValue(-1, 1));
    }

    [Fact]
    public void Ensure_takes_an_existing_part_or_adds_one()
    {
        // Built without InitDefaultChart, so the axes, title and tooltip asked for below have to
        // be created on demand.
        var chart = new BarChart();
        Assert.Null(chart.Legend);
        var legend = chart.EnsureLegend();
        Assert.Same(legend, chart.EnsureLegend());
        var x = chart.EnsureXAxis();
        x.Type = AxisType.Category;
        var y = chart.EnsureYAxis();
        y.Type = AxisType.Value;
        Assert.Same(x, chart.EnsureXAxis());
        Assert.Same(y, chart.EnsureYAxis());
        chart.EnsureTitle().Text = "Score";
        Assert.Equal("Score", chart.Title!.Text);
        Assert.Same(chart.EnsureTooltip(), chart.Tooltip);
    }

    /// <summary>
    /// Each row is min, max, whole numbers only, expected ticks. A step is chosen so that at most
    /// six ticks cover the range: -12 to 0 in steps of 2 would take seven, so it goes by 5 and
    /// starts at -15. An empty range widens to 0 to 1, whole numbers keep the step from falling
    /// below 1, and the last row shows that reversed ends are accepted.
    /// </summary>
    public static TheoryData<double, double, bool, double[]> TickCases => new()
    {
        { 0, 7, false, [0, 2, 4, 6, 8] },
        { -3, 10, false, [-5, 0, 5, 10] },
        { -12, 0, false, [-15, -10, -5, 0] },
        { 0, 0, false, [0, 0.2, 0.4, 0.6, 0.8, 1] },
        { 0, 0, true, [0, 1] },
        { 0, 1, true, [0, 1] },
        { 0, 0.37, false, [0, 0.1, 0.2, 0.3, 0.4] },
        { 0, 6e18, false, [0, 2e18, 4e18, 6e18] },
        { 10, 0, false, [0, 2, 4, 6, 8, 10] },
    };

    [Theory]
    [MemberData(nameof(TickCases))]
    public void Nice_ticks_are_round_and_cover_the_range(double min, double max, bool integral, double[] expected)
    {
        var ticks = BarChartGeometry.NiceTicks(min, max, 6, integral);
        // Compared exactly, with no tolerance. Multiplying a binary step would miss some of these
        // values, as 3 * 0.1 gives 0.30000000000000004 and not 0.3, so ticks must come out as the
        // nearest double to the round decimal.
        Assert.Equal(expected, ticks.Values);
        Assert.Equal(expected[0], ticks.Min);
        Assert.Equal(expected[^1], ticks.Max);
    }

    [Fact]
    public void Nice_ticks_write_zero_without_a_sign()
    {
        var ticks = BarChartGeometry.NiceTicks(-0.3, 0.3);
        // Negative zero equals 0 and so passes this filter, but it prints as "-0"; only the text
        // comparison below tells the two apart on the axis.
        var zero = Assert.Single(ticks.Values, v => v == 0);
        Assert.Equal("0", zero.ToString(CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Shortening_keeps_what_fits_and_ends_with_an_ellipsis()
    {
        // At size 10 a character takes 5 pixels, so 40 pixels hold eight. "Linge" needs 25 and
        // stays as it is; the longer label keeps seven characters and the ellipsis takes the
        // eighth place.
        Assert.Equal("Linge", BarChartGeometry.Shorten("Linge", 40, 10, Measure));
        var cut = BarChartGeometry.Shorten("Vaisselle du soir", 40, 10, Measure);
        Assert.Equal("Vaissel…", cut);
        // Even the ellipsis needs 5 pixels and only 3 are given; it is returned all the same, so a
        // label never becomes empty here.
        Assert.Equal(BarChartGeometry.Ellipsis, BarChartGeometry.Shorten("Linge", 3, 10, Measure));
        // A character outside the basic plane is kept whole or dropped whole.
        var emoji = BarChartGeometry.Shorten("ab\U0001F9F9cd", 20, 10, Measure);
        // Four UTF-16 units fit, three before the ellipsis, but the third would be the first half
        // of the emoji's surrogate pair, so the cut falls back to "ab".
        Assert.Equal("ab…", emoji);
    }

    [Fact]
    public void Grouped_bars_stand_in_their_columns_in_series_order()
    {
        var layout = BarChartGeometry.Compute(TwoSeries(), Bounds, Measure);
        Assert.Equal(3, layout.Slots.Count);
        // Three categories by two series make six bars; Alice's 0 in the last category still gets
        // a bar, of no height, which is why the loop below finds both series in each slot.
        Assert.Equal(5, layout.Bars.Count(b => b.Rect.Height > 0));
        foreach (var slot in layout.Slots)
        {
            var inSlot = layout.Bars.Where(b => b.CategoryIndex == slot.Index).ToList();
            Assert.Equal([0, 1], inSlot.Select(b => b.SeriesIndex));
            Assert.True(inSlot[0].Rect.Right <= inSlot[1].Rect.X + 0.01f);
            Assert.All(inSlot, b => Assert.True(b.Rect.X >= slot.Rect.X && b.Rect.Right <= slot.Rect.Right));
        }
        var five = layout.Bars.Single(b => b.SeriesIndex == 0 && b.CategoryIndex == 1);
        var two = layout.Bars.Single(b => b.SeriesIndex == 1 && b.CategoryIndex == 1);
        // Dividing each height by its value gives pixels per unit, which must be the same for both
        // series: they share one scale starting at the baseline.
        Assert.Equal(five.Rect.Height / 5, two.Rect.Height / 2, 2);
        Assert.Equal(layout.BaselineY, five.Rect.Bottom, 2);
        Assert.True(layout.Bounds.Contains(new Vector2(layout.PlotRect.X, layout.PlotRect.Y)));
        Assert.True(layout.LabelBandBottom <= Bounds.Bottom);
        Assert.Equal(["Alice", "Bob"], layout.Legend.Select(e => e.Text));
        Assert.False(layout.LabelsTurned);
        Assert.Equal(["Linge", "Vaisselle", "Courses"], layout.Slots.Select(s => s.Label));
    }

    [Fact]
    public void Negative_values_hang_below_the_zero_line()
    {
        var chart = EmptyChart();
        chart.AddXAxisCategory("A");
        chart.AddXAxisCategory("B");
        chart.AddBarSeries("Points");
        chart.AddValue(0, -30);
        chart.AddValue(0, 70);
        var layout = BarChartGeometry.Compute(chart, Bounds, Measure);
        Assert.True(layout.Ticks.Min <= -30 && layout.Ticks.Max >= 70);
        Assert.Contains(0d, layout.Ticks.Values);
        var negative = layout.Bars[0];
        var positive = layout.Bars[1];
        // Y grows downwards, so the zero line is the top edge of a negative bar and the bottom
        // edge of a positive one.
        Assert.Equal(layout.BaselineY, negative.Rect.Y, 2);
        Assert.Equal(layout.BaselineY, positive.Rect.Bottom, 2);
        Assert.True(negative.Rect.Bottom <= layout.PlotRect.Bottom + 0.01f);
        Assert.True(positive.Rect.Y >= layout.PlotRect.Y - 0.01f);
    }

    [Fact]
    public void An_empty_chart_has_a_scale_and_nothing_to_hover()
    {
        var layout = BarChartGeometry.Compute(EmptyChart(), Bounds, Measure);
        Assert.Empty(layout.Slots);
        Assert.Empty(layout.Bars);
        // With no values the range is 0 to 0, and the ticks match the whole-number case in
        // TickCases rather than the one in steps of 0.2.
        Assert.Equal([0d, 1], layout.Ticks.Values);
        Assert.Equal(-1, layout.CategoryAt(layout.PlotRect.Center));
        Assert.True(layout.PlotRect.Height > 0 && layout.PlotRect.Width > 0);
    }

    [Fact]
    public void Hit_test_finds_the_column_under_the_pointer()
    {
        var layout = BarChartGeometry.Compute(TwoSeries(), Bounds, Measure);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(i, layout.CategoryAt(layout.Slots[i].Rect.Center));
        }
        var first = layout.Slots[0].Rect;
        // A column's hit area goes on below its slot through the label band, so pointing at a
        // category's label counts as well; 2 pixels under the slot is still column 0.
        Assert.Equal(0, layout.CategoryAt(new Vector2(first.X, first.Bottom + 2)));
        Assert.Equal(-1, layout.CategoryAt(new Vector2(first.X - 1, first.Center.Y)));
        Assert.Equal(-1, layout.CategoryAt(new Vector2(first.Center.X, first.Y - 1)));
        // The lower end of the band is exclusive, and so is the right edge of the last slot below,
        // which would otherwise give the index 3 that no slot has.
        Assert.Equal(-1, layout.CategoryAt(new Vector2(first.Center.X, layout.LabelBandBottom)));
        Assert.Equal(-1, layout.CategoryAt(new Vector2(layout.Slots[2].Rect.Right, first.Center.Y)));
    }

    [Fact]
    public void Labels_that_do_not_fit_are_turned_and_shortened_within_the_chart()
    {
        var chart = EmptyChart();
        for (var i = 0; i < 8; i++)
        {
            // Each label has 34 characters, while eight columns in a chart 380 wide get at most
            // 47.5 pixels each, so lying flat is out of the question.
            chart.AddXAxisCategory($"Nettoyer la salle de bain numéro {i}");
        }
        chart.AddBarSeries("Points");
        var layout = BarChartGeometry.Compute(chart, Bounds, Measure);
        Assert.True(layout.LabelsTurned);
        Assert.All(layout.Slots, s => Assert.EndsWith(BarChartGeometry.Ellipsis, s.Label));
        Assert.True(layout.LabelBandBottom <= Bounds.Bottom + 0.01f);
        foreach (var slot in layout.Slots)
        {
            // The turned text runs down to the left from its anchor and must not leave the chart.
            var reach = Measure(slot.Label, BarChartGeometry.LabelFontSize) * 0.7072f;
            Assert.True(slot.LabelAnchor.X - reach >= Bounds.X - 0.01f);
        }
    }

    [Fact]
    public void Tooltip_names_the_category_and_each_shown_series_largest_first()
    {
        var chart = TwoSeries();
        var window = new RectF(0, 0, 480, 854);
        string[] Lines(int category)
        {
            // Laid out afresh on each call, so that hiding a series further down is taken into
            // account.
            var layout = BarChartGeometry.Compute(chart, Bounds, Measure);
            return [.. BarChartGeometry.Tooltip(chart, layout, category, window, Measure).Lines.Select(l => l.Text)];
        }
        Assert.Equal(["Vaisselle", $"Alice : {5}", $"Bob : {2}"], Lines(1));
        // Sorting is by value and not by series number, so Bob's 4 comes before Alice's 0; a zero
        // is listed, whereas a hidden series drops out.
        Assert.Equal(["Courses", $"Bob : {4}", $"Alice : {0}"], Lines(2));
        chart.Series[1].Show = false;
        Assert.Equal(["Courses", "Alice : 0"], Lines(2));
        // The decimal sign follows the current culture, so the expected text is formatted the same
        // way instead of being written out.
        Assert.Equal(((double)-1.5).ToString("0.##", CultureInfo.CurrentCulture), BarChartGeometry.FormatValue(-1.5));
    }

    [Fact]
    public void Tooltip_stays_inside_its_area()
    {
        var area = new RectF(0, 0, 200, 100);
        var size = new Vector2(80, 40);
        // With room to spare the box stands 14 pixels right of and below the pointer: 10 + 14 = 24
        // on both axes.
        Assert.Equal(new RectF(24, 24, 80, 40), BarChartGeometry.PlaceTooltip(new Vector2(10, 10), size, area));
        var corner = BarChartGeometry.PlaceTooltip(new Vector2(195, 95), size, area);
        Assert.True(corner.X >= 0 && corner.Right <= 200 && corner.Y >= 0 && corner.Bottom <= 100);
        // Beside the pointer it only moves up as far as it must; too wide for either side, it goes above.
        Assert.Equal(new RectF(24, 60, 80, 40), BarChartGeometry.PlaceTooltip(new Vector2(10, 90), size, area));
        // At 200 wide the box fits neither right nor left of x = 100, so it starts at 0 and ends 6
        // pixels above the pointer: 90 - 40 - 6 = 44.
        Assert.Equal(new RectF(0, 44, 200, 40), BarChartGeometry.PlaceTooltip(new Vector2(100, 90), size with { X = 200 }, area));
    }

    [Fact]
    public void Random_charts_keep_bars_inside_the_plot_and_ticks_around_the_values()
    {
        // The fixed seed repeats the same 300 charts on each run, so the round number in a failure
        // message is enough to find the chart again.
        var random = new Random(20261226);
        for (var round = 0; round < 300; round++)
        {
            var chart = EmptyChart();
            if (random.Next(2) == 0)
            {
                chart.EnsureLegend();
            }
            var categories = random.Next(0, 40);
            for (var c = 0; c < categories; c++)
            {
                chart.AddXAxisCategory(new string('x', random.Next(0, 30)));
            }
            var seriesCount = random.Next(0, 12);
            // From 1 up to 10^18, so that tick steps are tried on tiny and on huge ranges; values
            // then lie between -0.3 and 0.7 times this, giving both signs.
            var scale = Math.Pow(10, random.Next(0, 19));
            for (var s = 0; s < seriesCount; s++)
            {
                chart.AddBarSeries($"Membre {s}");
                for (var c = 0; c < categories; c++)
                {
                    chart.AddValue(s, Math.Round((random.NextDouble() - 0.3) * scale));
                }
            }
            // Goes down to 40 by 40, where titles, labels and legend compete with the plot for
            // hardly any room.
            var bounds = new RectF(0, 0, random.Next(40, 800), random.Next(40, 600));
            var layout = BarChartGeometry.Compute(chart, bounds, Measure);
            var plot = layout.PlotRect;
            Assert.All(layout.Bars, b =>
            {
                Assert.True(b.Rect.Y >= plot.Y - 0.5f && b.Rect.Bottom <= plot.Bottom + 0.5f, $"round {round}");
                Assert.True(b.Value >= layout.Ticks.Min && b.Value <= layout.Ticks.Max, $"round {round}");
            });
            Assert.InRange(layout.Ticks.Values.Count, 2, 12);
            // A flat label must fit its column's width, while a turned one is limited by the
            // chart's height instead, so the larger of the two is the bound that holds for both.
            Assert.All(layout.Slots, s => Assert.True(Measure(s.Label, BarChartGeometry.LabelFontSize) <= Math.Max(s.Rect.Width, bounds.Height), $"round {round}"));
        }
    }
}
