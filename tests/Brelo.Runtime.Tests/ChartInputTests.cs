/*
 * Checks how a chart with more columns than fit is scrolled sideways by wheel, drag and keys. The
 * first tests call the chart's own methods and read ScrollX; the later ones feed input frames to a
 * UiTree, so that the router decides whether the chart, the list around it or a text field gets
 * the input. A chart is laid out before it is scrolled, because the layout supplies the scroll
 * range and column width that the expectations are built on. Handlers return whether they took the
 * input, and positions stay between 0 and MaxScroll.
 */
using System.Numerics;
using Brelo.Runtime.Input;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Widgets;
using Brelo.Runtime.Widgets.Charts;
using static Brelo.Runtime.Tests.ChartFixtures;

namespace Brelo.Runtime.Tests;

/// <summary>Moving a wide chart's plot sideways: by the chart's own methods, then through the input router.</summary>
public sealed class ChartInputTests
{
    private static (BarChart Chart, BarChartLayout Layout) Wide()
    {
        // A hundred columns are far too many for the fixture's 380 pixels, which is what gives the
        // layout a MaxScroll above zero.
        var chart = Grid(100, 1);
        return (chart, LaidOut(chart));
    }

    /// <summary>
    /// The layout is relative to the chart's own corner while pointer positions are not, hence the
    /// added Origin.
    /// </summary>
    private static Vector2 OnPlot(BarChart chart, BarChartLayout layout) => layout.PlotRect.Center + chart.Origin;

    public static TheoryData<InputKey[], float[]> KeyCases => new()
    {
        // In columns (21 pixels each here): each key's position once it is handled.
        { [InputKey.Right, InputKey.Right, InputKey.Left], [1, 2, 1] },
        { [InputKey.Left, InputKey.End, InputKey.Right, InputKey.Home], [0, -1, -1, 0] },
        { [InputKey.End, InputKey.Left], [-1, -2] },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Keys_move_the_plot_a_column_at_a_time_or_to_either_end(InputKey[] keys, float[] columns)
    {
        var (chart, layout) = Wide();
        // -1 stands for the end, -2 for the column edge just before it.
        float Expected(float c) => c switch
        {
            -1 => layout.MaxScroll,
            -2 => MathF.Floor(layout.MaxScroll / layout.SlotWidth) * layout.SlotWidth,
            _ => c * layout.SlotWidth,
        };
        for (var i = 0; i < keys.Length; i++)
        {
            // Keys that change nothing, such as Left at the start or Right at the end, still count
            // as handled; a key the chart has no use for, like Tab, does not.
            Assert.True(chart.ScrollKey(keys[i]));
            Assert.Equal(Expected(columns[i]), chart.ScrollX, 2);
        }
        Assert.False(chart.ScrollKey(InputKey.Tab));
    }

    [Fact]
    public void Shift_and_wheel_or_a_drag_move_the_plot_within_its_range()
    {
        var (chart, layout) = Wide();
        var at = OnPlot(chart, layout);

        // Without shift the wheel is refused, which leaves it free for the list around the chart.
        Assert.False(chart.Wheel(at, -1, shift: false));
        Assert.True(chart.Wheel(at, -1, shift: true));
        Assert.Equal(BarChart.WheelStep, chart.ScrollX);
        // Wheel down moves towards later columns and wheel up moves back; five steps up from one
        // step in stop at 0.
        Assert.True(chart.Wheel(at, 5, shift: true));
        Assert.Equal(0, chart.ScrollX);
        Assert.False(chart.Wheel(new Vector2(-5, -5), -1, shift: true));

        Assert.True(chart.BeginDrag(at));
        // The plot follows the pointer, so pulling it 100 pixels to the left raises ScrollX by
        // 100.
        Assert.True(chart.DragTo(at with { X = at.X - 100 }));
        Assert.Equal(100, chart.ScrollX);
        chart.DragTo(at with { X = at.X + 500 });
        Assert.Equal(0, chart.ScrollX);
        chart.DragTo(at with { X = at.X - 1_000_000 });
        Assert.Equal(layout.MaxScroll, chart.ScrollX);
        chart.EndDrag();
        Assert.False(chart.IsDragging);
        // Once the drag has ended, further moves are refused until BeginDrag succeeds again.
        Assert.False(chart.DragTo(at));
        // The title is no place to grab the plot.
        Assert.False(chart.BeginDrag(chart.Origin + new Vector2(layout.Bounds.Width / 2, 10)));
    }

    [Fact]
    public void A_chart_that_fits_its_width_does_not_scroll()
    {
        var chart = Grid(3, 2);
        var layout = LaidOut(chart);
        var at = OnPlot(chart, layout);
        Assert.False(chart.Wheel(at, -1, shift: true));
        Assert.False(chart.BeginDrag(at));
        Assert.False(chart.ScrollKey(InputKey.End));
        // Setting the position directly is held to the range too, which is 0 to 0 when all columns
        // fit.
        chart.ScrollX = 50;
        Assert.Equal(0, chart.ScrollX);
    }

    [Fact]
    public void Fewer_categories_bring_the_plot_back_within_its_new_range()
    {
        var chart = Grid(100, 1);
        LaidOut(chart);
        chart.ScrollKey(InputKey.End);
        chart.RemoveAllData();
        chart.AddXAxisCategory("Linge");
        chart.AddBarSeries("Points");
        // The old position at the far end is out of range for a single column; the new layout
        // brings it back, so ScrollX is read only after this call.
        LaidOut(chart);
        Assert.Equal(0, chart.ScrollX);
    }

    /// <summary>A wide chart in a list taller than its window part, above a text field.</summary>
    private static (UiTree Ui, BarChart Chart, ScrollArea List, TextInput Field) InAList()
    {
        var ui = new UiTree();
        var list = ui.Node("Liste", new RectF(0, 0, 400, 500));
        var area = list.AddComponent<ScrollArea>();
        var node = ui.Node("Graphique", new RectF(0, 0, 380, 320), list);
        // Together with the filler's 400 this makes 720 pixels of content in a list 500 high, so
        // the list has somewhere to scroll when the wheel is meant for it.
        node.AddComponent(new LayoutHints { PreferredHeight = 320 });
        var chart = node.AddComponent<BarChart>();
        var filler = ui.Node("Bas", new RectF(0, 0, 380, 400), list);
        filler.AddComponent(new LayoutHints { PreferredHeight = 400 });
        var field = ui.Field("Champ", new RectF(0, 520, 400, 40));
        var data = Grid(100, 1);
        chart.InitDefaultChart();
        chart.RemoveAllData();
        // Only the categories are copied and no values are added, since the number of columns
        // alone makes the plot wide.
        foreach (var c in data.Categories)
        {
            chart.AddXAxisCategory(c);
        }
        chart.AddBarSeries("Points");
        // Has to run before ScreenRect is read, as it places the nodes the chart is then laid out
        // in.
        ui.Layout();
        // What the painter does each frame.
        chart.LayoutFor(node.GetComponent<RectLayout>()!.ScreenRect, Measure);
        return (ui, chart, area, field);
    }

    [Fact]
    public void The_router_gives_the_wheel_to_the_chart_with_shift_and_to_its_list_without()
    {
        var (ui, chart, list, _) = InAList();
        var at = new Vector2(200, 200);

        ui.Feed(new InputFrame { Mouse = at, Wheel = -1, Modifiers = KeyModifiers.Shift });
        // Both offsets are checked together, so that one turn of the wheel cannot move the chart
        // and its list at once.
        Assert.Equal((BarChart.WheelStep, 0f), (chart.ScrollX, list.ScrollOffset));

        ui.Feed(new InputFrame { Mouse = at, Wheel = -1 });
        Assert.Equal((BarChart.WheelStep, InputRouter.WheelStep), (chart.ScrollX, list.ScrollOffset));
    }

    [Fact]
    public void The_router_drags_the_chart_and_sends_it_the_keys_unless_a_field_has_the_focus()
    {
        var (ui, chart, _, field) = InAList();
        var at = new Vector2(200, 200);

        // The press at 200 and the moves to 150 and 120 add up to 80 pixels. The next feed
        // releases the button first, so the move to 300 must no longer drag.
        ui.Feed(InputFrame.At(at), InputFrame.At(at, down: true), InputFrame.At(at with { X = 150 }, down: true), InputFrame.At(at with { X = 120 }, down: true));
        Assert.Equal(80, chart.ScrollX);
        ui.Feed(InputFrame.At(at with { X = 120 }), InputFrame.At(at with { X = 300 }));
        Assert.Equal(80, chart.ScrollX);

        // The pointer rests on the chart without a click, and that is enough for it to receive
        // keys while no field has the focus.
        ui.Feed(InputFrame.At(at), InputFrame.Key(InputKey.Home) with { Mouse = at });
        Assert.Equal(0, chart.ScrollX);
        ui.Feed(InputFrame.Key(InputKey.Right) with { Mouse = at });
        Assert.True(chart.ScrollX > 0);

        ui.Click(UiTree.CenterOf(field));
        // Typing first gives Home some text to go back over: the caret must return to 0 while the
        // chart, though still under the pointer, keeps its position.
        ui.Feed(InputFrame.Typing("ab") with { Mouse = at }, InputFrame.Key(InputKey.Home) with { Mouse = at });
        Assert.True(chart.ScrollX > 0);
        Assert.Equal(0, field.Caret);
    }
}
