/*
 * Feeds clicks, keys, drags and wheel steps to a small widget tree and checks what reaches the
 * widgets. A test adds its widgets to the tree, calls Layout so that they have rectangles to be
 * hit, sends input frames, then reads counters or widget state. Time moves only by the waits the
 * tests ask for on the tree's own clock, so the gaps between clicks are exact. Timing rules, text
 * selection and the hand-over of the wheel between nested scroll areas are covered.
 */
using System.Numerics;
using Brelo.Runtime.Input;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Widgets;

namespace Brelo.Runtime.Tests;

public sealed class ClickTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so widgets, clock and focus never
    /// carry over from one row of data to the next.
    /// </summary>
    private readonly UiTree ui = new();

    /// <summary>
    /// The hold-off runs from the last click taken, not from the last one tried. With 500 and waits
    /// 100, 100, 400, the clicks fall at 0, 100, 200 and 600 ms: the first counts, the next two are
    /// dropped, and the one at 600 counts because the refused click at 200 did not restart the
    /// delay.
    /// </summary>
    public static TheoryData<int, int[], int> HeldOff => new()
    {
        // Hold-off (ms), waits after each click (ms), clicks taken.
        { 500, [100, 0], 1 },
        { 500, [600, 0], 2 },
        { 500, [100, 100, 400, 0], 2 },
        { 0, [100, 0], 2 },
        { 0, [100, 100, 100, 100, 100, 100, 100, 100, 100, 0], 10 },
        { 0, [0, 0, 0], 3 },
    };

    [Theory]
    [MemberData(nameof(HeldOff))]
    public void An_action_button_acts_once_for_a_double_click_and_a_plain_one_counts_every_click(int holdOff, int[] waits, int expected)
    {
        var button = ui.Button("Créer", new RectF(0, 0, 100, 40));
        button.HoldOff = TimeSpan.FromMilliseconds(holdOff);
        var clicks = 0;
        button.Clicked += () => clicks++;
        ui.Layout();

        foreach (var wait in waits)
        {
            // The wait comes after the click, so the last entry of a row has no effect on the
            // count.
            ui.ClickThenWait(UiTree.CenterOf(button), wait);
        }

        Assert.Equal(expected, clicks);
    }

    /// <summary>
    /// The three presses fall at 0, 100 and 600 ms. The second lies inside the 500 ms hold-off and
    /// is dropped, which leaves two.
    /// </summary>
    [Fact]
    public void Enter_on_a_focused_action_button_is_held_off_too()
    {
        var button = ui.Button("Fait", new RectF(0, 0, 100, 40));
        button.HoldOff = TimeSpan.FromMilliseconds(500);
        var clicks = 0;
        button.Clicked += () => clicks++;
        ui.Layout();
        ui.Router.Focus(button);

        ui.Feed(InputFrame.Key(InputKey.Enter));
        ui.Time.Advance(TimeSpan.FromMilliseconds(100));
        ui.Feed(InputFrame.Key(InputKey.Enter));
        ui.Time.Advance(TimeSpan.FromMilliseconds(500));
        ui.Feed(InputFrame.Key(InputKey.Enter));

        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// Rows sliding up put a new button under a pointer that did not move. At 100 ms the second
    /// click must not cancel that row; at 600 ms it is a click of its own and removes a second one.
    /// </summary>
    [Theory]
    [InlineData(100, 2, 1)]
    [InlineData(600, 2, 2)]
    public void The_row_that_slides_under_a_still_pointer_does_not_take_the_second_click_of_a_double_click(int apart, int clicks, int cancelled)
    {
        // A list of three rows, each with its cancel button; a click removes its row at once.
        var (_, rows) = ui.List(new RectF(0, 0, 300, 200), 3);
        var gone = new List<string>();
        foreach (var row in rows)
        {
            row.Clicked += () =>
            {
                gone.Add(row.Owner.Name);
                row.Owner.Destroy();
            };
        }
        ui.Layout();
        // Taken once, before anything is removed, so that the later click lands on the same point
        // whatever row is there by then.
        var at = UiTree.CenterOf(rows[0]);

        for (var i = 0; i < clicks; i++)
        {
            ui.ClickThenWait(at, apart);
            // Layout comes first, so the router hears of the change when the remaining rows
            // already stand in their new places.
            ui.Layout();
            ui.Router.SceneChanged();
        }

        Assert.Equal(cancelled, gone.Count);
        Assert.Equal("Ligne 0", gone[0]);
    }

    /// <summary>
    /// The clicks are only 50 ms apart, but the pointer goes from (50, 20) to (50, 70) between
    /// them, so the second is not taken for the end of a double-click.
    /// </summary>
    [Fact]
    public void A_second_click_on_another_widget_counts_once_the_pointer_has_moved()
    {
        var first = ui.Button("Premier", new RectF(0, 0, 100, 40));
        var second = ui.Button("Second", new RectF(0, 50, 100, 40));
        var clicks = new List<string>();
        first.Clicked += () => clicks.Add("premier");
        second.Clicked += () => clicks.Add("second");
        ui.Layout();

        ui.ClickThenWait(UiTree.CenterOf(first), 50);
        ui.ClickThenWait(UiTree.CenterOf(second), 50);

        Assert.Equal(["premier", "second"], clicks);
    }

    [Theory]
    [InlineData(false, "garage")]
    // A secret's words are not told apart: a double-click takes it whole.
    [InlineData(true, "Ranger le garage")]
    public void A_drag_selects_a_double_click_selects_a_word_and_Shift_with_a_click_extends(bool masked, string word)
    {
        var field = ui.Field("Nom", new RectF(0, 0, 300, 40));
        (field.Text, field.Masked) = ("Ranger le garage", masked);
        // Ten pixels a character, from the field's left edge.
        ui.Router.CaretAtPoint = (f, p) => Math.Clamp((int)MathF.Round(p.X / 10), 0, f.Text.Length);
        ui.Layout();
        Vector2 At(int index) => new(index * 10, 20);

        // Hover, press at 2, move to 9 with the button held, release: the press sets the anchor
        // and the held move carries the caret.
        ui.Feed(InputFrame.At(At(2)), InputFrame.At(At(2), true), InputFrame.At(At(9), true), InputFrame.At(At(9)));
        Assert.Equal((2, 9), (field.SelectionAnchor, field.Caret));

        // A pause of one second keeps the next click from joining the drag's press; the two clicks
        // that follow, 150 ms apart, make the double-click. Index 12 falls inside "garage", which
        // spans 10 to 16.
        ui.Time.Advance(TimeSpan.FromSeconds(1));
        ui.Click(At(12));
        ui.Time.Advance(TimeSpan.FromMilliseconds(150));
        ui.Click(At(12));
        Assert.Equal(word, field.SelectedText);

        ui.Time.Advance(TimeSpan.FromSeconds(1));
        ui.Click(At(3));
        // Shift keeps the anchor at 3 and moves only the caret to 8, which selects the characters
        // 3 to 7.
        ui.Feed(InputFrame.At(At(8), false, KeyModifiers.Shift), InputFrame.At(At(8), true, KeyModifiers.Shift), InputFrame.At(At(8)));
        Assert.Equal((3, 8), (field.SelectionAnchor, field.Caret));
        Assert.Equal("ger l", field.SelectedText);
    }

    /// <summary>
    /// The list overflows by 50 pixels (three rows of 50 in 100) and a wheel step is 40. The first
    /// step gives 40, the second stops at 50 without passing on its unused 30, and only the third,
    /// which finds the list already at its end, moves the panel.
    /// </summary>
    [Fact]
    public void A_list_at_its_end_passes_the_wheel_to_the_panel_around_it()
    {
        var panel = ui.Node("Panneau", new RectF(0, 0, 400, 300));
        var outer = panel.AddComponent<ScrollArea>();
        var list = ui.Node("Liste", new RectF(0, 0, 400, 100), panel);
        list.AddComponent(new LayoutHints { PreferredHeight = 100 });
        var inner = list.AddComponent<ScrollArea>();
        for (var i = 0; i < 3; i++)
        {
            ui.Node($"Ligne {i}", new RectF(0, 0, 400, 50), list).AddComponent(new LayoutHints { PreferredHeight = 50 });
        }
        ui.Node("Bas", new RectF(0, 0, 400, 400), panel).AddComponent(new LayoutHints { PreferredHeight = 400 });
        ui.Layout();

        var offsets = new List<(float Inner, float Outer)>();
        for (var i = 0; i < 3; i++)
        {
            ui.Feed(new InputFrame { Mouse = new Vector2(50, 50), Wheel = -1 });
            ui.Layout();
            offsets.Add((inner.ScrollOffset, outer.ScrollOffset));
        }

        Assert.Equal([(40f, 0f), (50f, 0f), (50f, 40f)], offsets);
    }
}
