/*
 * Checks which component receives input at a point on screen, and what the router then makes of
 * that input: clicks, focus, hover and wheel scrolling. Each test builds a UiTree and lays it out,
 * then asks HitTester directly or feeds frames to the router and reads the state left behind.
 * Layout has to come first because hit tests depend on the rectangles and clips it computes, so
 * tests that scroll arrange the scene again before probing a moved row. Frames are fed in order,
 * and the router carries focus and press state from one to the next.
 */
using System.Numerics;
using Brelo.Runtime.Input;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Runtime.Tests;

public sealed class HitTestTests
{
    [Fact]
    public void The_later_sibling_is_on_top_and_a_label_inside_a_button_leads_to_the_button()
    {
        var ui = new UiTree();
        var under = ui.Button("Dessous", new RectF(0, 0, 200, 100));
        var over = ui.Button("Dessus", new RectF(100, 0, 200, 100));
        // The caption is a child of the second button, so a hit on its text has to climb to the
        // parent to find a receiver.
        var caption = ui.Node("Texte", new RectF(120, 20, 50, 20), over.Owner);
        caption.AddComponent(new TextLabel { Text = "Ok" });
        ui.Layout();

        Assert.Same(under, HitTester.ReceiverAt(ui.Scene, new Vector2(50, 50)));
        // x 150 lies in both buttons, which overlap from 100 to 200, so only sibling order
        // decides.
        Assert.Same(over, HitTester.ReceiverAt(ui.Scene, new Vector2(150, 50)));
        // This point is inside the caption, which spans x 120-170 and y 20-40, yet the button is
        // returned.
        Assert.Same(over, HitTester.ReceiverAt(ui.Scene, new Vector2(130, 25)));
        Assert.Null(HitTester.ReceiverAt(ui.Scene, new Vector2(350, 50)));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_panel_image_over_a_button_takes_the_click_unless_it_lets_input_through(bool blocks, bool expectClick)
    {
        var ui = new UiTree();
        var button = ui.Button("Bouton", new RectF(10, 10, 100, 40));
        var panel = ui.Node("Panneau", new RectF(0, 0, 400, 300));
        // The panel comes after the button and covers it entirely, so BlocksInput alone decides
        // whether the click gets through.
        panel.AddComponent(new Image { BlocksInput = blocks });
        var clicks = 0;
        button.Clicked += () => clicks++;
        ui.Layout();

        ui.Click(UiTree.CenterOf(button));

        Assert.Equal(expectClick ? 1 : 0, clicks);
        // A click that gets through also moves focus to the button; a blocked one leaves focus
        // empty.
        Assert.Equal(expectClick ? button : null, ui.Router.Focused);
    }

    [Fact]
    public void Hidden_objects_and_rows_scrolled_out_of_the_clip_are_not_hit()
    {
        var ui = new UiTree();
        var (area, rows) = ui.List(new RectF(0, 100, 400, 100), 5);
        var hidden = ui.Button("Caché", new RectF(0, 400, 100, 100));
        hidden.Owner.SetActive(false);
        ui.Layout();

        // Row 2 lies at y 200-250, below the 100-200 viewport: its rectangle holds the point, its clip does not.
        Assert.Null(HitTester.ReceiverAt(ui.Scene, new Vector2(50, 225)));
        // Row 1 spans y 150-200, inside the viewport, which shows that the miss above comes from
        // the clip and not from the list.
        Assert.Same(rows[1], HitTester.ReceiverAt(ui.Scene, new Vector2(50, 175)));
        Assert.Null(HitTester.ReceiverAt(ui.Scene, new Vector2(50, 450)));

        // The pointer must be over the list for the wheel to reach it. A negative wheel value
        // scrolls down, so ScrollOffset grows.
        ui.Feed(new InputFrame { Mouse = new Vector2(50, 150), Wheel = -1 });
        LayoutEngine.Arrange(ui.Scene, UiTree.Window);
        Assert.Equal(InputRouter.WheelStep, area.ScrollOffset);
        // Row 2 now starts at 200 minus WheelStep, so y 190 falls in it only while the step is
        // roughly between 10 and 60.
        Assert.Same(rows[2], HitTester.ReceiverAt(ui.Scene, new Vector2(50, 190)));
    }

    [Fact]
    public void A_panel_over_a_list_keeps_the_wheel_from_scrolling_it()
    {
        var ui = new UiTree();
        var list = ui.Node("Liste", new RectF(0, 0, 400, 100));
        var area = list.AddComponent<ScrollArea>();
        for (var i = 0; i < 5; i++)
        {
            ui.Node($"Ligne {i}", new RectF(0, 0, 400, 50), list).AddComponent(new LayoutHints { PreferredHeight = 50 });
        }
        // The popup covers just the left half of the list, which leaves x 200-400 free for the
        // second wheel frame.
        ui.Node("Popup", new RectF(0, 0, 200, 100)).AddComponent(new Image());
        ui.Layout();

        ui.Feed(new InputFrame { Mouse = new Vector2(100, 50), Wheel = -1 });
        Assert.Equal(0, area.ScrollOffset);
        // The same wheel step outside the popup does scroll, which proves the list had room to
        // move and the popup alone stopped the first one.
        ui.Feed(new InputFrame { Mouse = new Vector2(300, 50), Wheel = -1 });
        Assert.Equal(InputRouter.WheelStep, area.ScrollOffset);
    }

    [Fact]
    public void Tab_to_a_row_scrolled_out_of_view_brings_it_into_the_list_viewport()
    {
        var ui = new UiTree();
        var (area, rows) = ui.List(new RectF(0, 100, 400, 100), 5);
        ui.Layout();

        ui.Router.Focus(rows[1]);
        ui.Feed(InputFrame.Key(InputKey.Tab), InputFrame.Key(InputKey.Tab));
        Assert.Same(rows[3], ui.Router.Focused);
        // Row 3 ends 200 below the top of the content and the viewport is 100 high, so the
        // smallest offset that shows it whole is 200 - 100 = 100.
        Assert.Equal(100, area.ScrollOffset);
        LayoutEngine.Arrange(ui.Scene, UiTree.Window);
        Assert.Same(rows[3], HitTester.ReceiverAt(ui.Scene, new Vector2(50, 175)));

        // Three steps back go from row 3 to row 0, whose top is at 0, so the list has to scroll
        // all the way up again.
        ui.Feed(InputFrame.Key(InputKey.Tab, shift: true), InputFrame.Key(InputKey.Tab, shift: true), InputFrame.Key(InputKey.Tab, shift: true));
        Assert.Same(rows[0], ui.Router.Focused);
        Assert.Equal(0, area.ScrollOffset);
    }

    [Fact]
    public void A_row_scrolled_out_under_a_button_below_the_list_is_still_reached_by_Tab()
    {
        var ui = new UiTree();
        var (_, rows) = ui.List(new RectF(0, 100, 400, 100), 5);
        // Drawn after the list, where row 2 would lie if the list did not clip it.
        var below = ui.Button("Retour", new RectF(0, 200, 400, 50));
        ui.Layout();

        // Focus order follows the tree and not what is visible: the clipped rows 2 to 4 still come
        // before the button that follows the list.
        Assert.Equal<Component>([.. rows, below], InputRouter.FocusOrder(ui.Scene));
        ui.Router.Focus(rows[1]);
        ui.Feed(InputFrame.Key(InputKey.Tab));
        Assert.Same(rows[2], ui.Router.Focused);
    }

    /// <summary>
    /// Gesture name, whether the button is interactable, and the clicks expected. The name also
    /// selects the frames in the test.
    /// </summary>
    public static TheoryData<string, bool, int> Gestures => new()
    {
        { "press and release on the button", true, 1 },
        { "press on it, release elsewhere", true, 0 },
        { "press elsewhere, release on it", true, 0 },
        { "leave and come back while held", true, 1 },
        { "press and release on a non-interactable button", false, 0 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_click_is_a_press_and_a_release_on_the_same_interactable_button(string gesture, bool interactable, int expected)
    {
        var ui = new UiTree();
        var button = ui.Button("Bouton", new RectF(0, 0, 100, 50));
        button.Interactable = interactable;
        var clicks = 0;
        button.Clicked += () => clicks++;
        ui.Layout();
        var on = new Vector2(50, 25);
        var off = new Vector2(300, 300);

        // Only the three special gestures have an arm of their own. Other names, including a
        // misspelled one, fall through to a plain press and release on the button. The second
        // argument of At is the held state, so a release is a frame without it.
        InputFrame[] frames = gesture switch
        {
            "press on it, release elsewhere" => [InputFrame.At(on), InputFrame.At(on, true), InputFrame.At(off, true), InputFrame.At(off)],
            "press elsewhere, release on it" => [InputFrame.At(off), InputFrame.At(off, true), InputFrame.At(on, true), InputFrame.At(on)],
            "leave and come back while held" => [InputFrame.At(on), InputFrame.At(on, true), InputFrame.At(off, true), InputFrame.At(on, true), InputFrame.At(on)],
            _ => [InputFrame.At(on), InputFrame.At(on, true), InputFrame.At(on)],
        };
        ui.Feed(frames);

        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void Hover_and_pressed_looks_follow_the_pointer()
    {
        var ui = new UiTree();
        var button = ui.Button("Bouton", new RectF(0, 0, 100, 50));
        ui.Layout();
        var on = new Vector2(50, 25);

        Assert.True(ui.Router.Process(InputFrame.At(on)));
        Assert.True(ui.Router.IsHovered(button));
        // Process reports whether a look changed: the first frame starts the hover, and an
        // identical second one changes nothing.
        Assert.False(ui.Router.Process(InputFrame.At(on)));

        ui.Feed(InputFrame.At(on, true));
        Assert.True(ui.Router.IsPressed(button));
        // The mouse button is still held here, but leaving the widget drops both looks.
        ui.Feed(InputFrame.At(new Vector2(300, 300), true));
        Assert.False(ui.Router.IsPressed(button));
        Assert.False(ui.Router.IsHovered(button));

        button.Interactable = false;
        ui.Feed(InputFrame.At(on));
        Assert.False(ui.Router.IsHovered(button));
    }
}
