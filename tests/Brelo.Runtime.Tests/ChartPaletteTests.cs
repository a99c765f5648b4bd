/*
 * Checks the chart colours: that the palette is large, readable on white and free of near doubles,
 * and that colours are handed out by key. ChartPalette.AssignSlots turns a list of keys into
 * palette positions in the same order; the layout uses such positions for SeriesColors and for
 * each bar's ColorSlot. The later tests follow them from the assignment into a laid-out chart, so
 * that a person keeps one colour when others join.
 */
using Brelo.Runtime.Widgets;
using Brelo.Runtime.Widgets.Charts;
using static Brelo.Runtime.Tests.ChartFixtures;

namespace Brelo.Runtime.Tests;

public sealed class ChartPaletteTests
{
    [Fact]
    public void Fifty_colours_and_more_are_distinct_and_stand_out_on_white()
    {
        var colors = ChartPalette.Colors;
        Assert.True(colors.Count >= 50);
        Assert.All(colors, c => Assert.True(ChartPalette.Contrast(c, Rgba.White) >= ChartPalette.MinContrast, $"{c}"));
        // Each pair is compared once, 1225 pairs for fifty colours, and only the smallest distance
        // matters.
        var closest = double.MaxValue;
        for (var i = 0; i < colors.Count; i++)
        {
            for (var j = i + 1; j < colors.Count; j++)
            {
                closest = Math.Min(closest, ChartPalette.Distance(colors[i], colors[j]));
            }
        }
        // About three times what the eye just tells apart side by side.
        Assert.True(closest >= 0.06, $"deux couleurs à {closest:F3} l'une de l'autre");
        // The list is built once and shared, so reading it repeatedly hands out the same instance.
        Assert.Same(colors, ChartPalette.Colors);
    }

    public static TheoryData<int?[]> KeyOrders => new()
    {
        new int?[] { 1, 2, 3, 4 },
        new int?[] { 4, 3, 2, 1 },
        new int?[] { 3, 1, 4, 2 },
    };

    [Theory]
    [MemberData(nameof(KeyOrders))]
    public void A_key_gets_the_same_colour_whatever_the_order_of_the_others(int?[] keys)
    {
        var slots = ChartPalette.AssignSlots(keys);
        var byKey = keys.Zip(slots).ToDictionary(p => p.First!.Value, p => p.Second);
        // Small keys take the position equal to their own number, wherever they stand in the list.
        Assert.Equal(new Dictionary<int, int> { [1] = 1, [2] = 2, [3] = 3, [4] = 4 }, byKey);
    }

    [Fact]
    public void Colliding_keys_still_get_distinct_colours_and_the_smaller_key_keeps_its_own()
    {
        var size = ChartPalette.Size;
        // 3 and 3 + size want the same colour; the one that joined (the larger id) moves on.
        Assert.Equal([3, 4], ChartPalette.AssignSlots([3, 3 + size]));
        Assert.Equal([4, 3], ChartPalette.AssignSlots([3 + size, 3]));
        // A negative key wraps round to the end of the palette, while entries without a key take
        // the position matching their place in the list, here 1 and 2.
        Assert.Equal([size - 1, 1, 2], ChartPalette.AssignSlots([-1, null, null]));
        var fifty = ChartPalette.AssignSlots([.. Enumerable.Range(0, 50).Select(i => (int?)((i * 37) + 5))]);
        Assert.Equal(50, fifty.Distinct().Count());
        // With five keys more than colours, repeats cannot be avoided, but only after each colour
        // has been used.
        var crowd = ChartPalette.AssignSlots([.. Enumerable.Range(0, size + 5).Select(i => (int?)i)]);
        Assert.Equal(size, crowd.Distinct().Count());
    }

    [Fact]
    public void A_member_keeps_their_colour_in_the_chart_when_another_joins()
    {
        var before = Grid(2, 3);
        var after = Grid(2, 4);
        // The newcomer is sorted first by name, moving every series' number.
        after.Series[3].Name = "Aaron";
        var colorsBefore = LaidOut(before).SeriesColors;
        var colorsAfter = LaidOut(after).SeriesColors;
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(colorsBefore[i], colorsAfter[i]);
            // Assigned on its own, the key gives the same position as among the others, so neither
            // the number of series nor their names play a part.
            Assert.Equal(ChartPalette.AssignSlots([before.Series[i].Key])[0], colorsBefore[i]);
        }
        Assert.Equal(4, colorsAfter.Distinct().Count());
        Assert.All(LaidOut(after).Bars, b => Assert.Equal(colorsAfter[b.SeriesIndex], b.ColorSlot));
    }

    [Fact]
    public void Bars_of_a_series_without_key_take_the_colour_of_their_categorys_member()
    {
        var chart = Empty();
        chart.AddXAxisCategory("Léa", 7);
        chart.AddXAxisCategory("Tom", 2);
        chart.AddXAxisCategory("Invité");
        chart.AddBarSeries("Points");
        foreach (var v in (double[])[30, 20, 10])
        {
            chart.AddValue(0, v);
        }
        var layout = LaidOut(chart);
        // Léa's 7 and Tom's 2 come from the category keys; the guest has none, so that bar falls
        // back to the colour of the series.
        Assert.Equal([7, 2, layout.SeriesColors[0]], layout.Bars.Select(b => b.ColorSlot));
    }
}
