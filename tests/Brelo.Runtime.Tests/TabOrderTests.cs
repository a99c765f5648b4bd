/*
 * Checks the order in which Tab moves the focus: by place on screen rather than by creation,
 * through a list that has to scroll, and within a popup that blocks the input below it. Each test
 * builds a small tree, lays it out, then compares a handwritten order with FocusOrder, with the
 * controls focused by fed Tab keys, or with both. Layout has to run after building and before
 * positions are read, since the rectangles checked are its result.
 */
using System.Numerics;
using Brelo.Runtime.Input;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Runtime.Tests;

public sealed class TabOrderTests
{
    [Fact]
    public void Tab_goes_left_to_right_along_a_row_built_right_to_left()
    {
        var ui = new UiTree();
        var row = ui.Node("Ligne", new RectF(0, 0, 400, 100));
        var done = ui.Button("Fait", new RectF(300, 50, 90, 40), row);
        var confirm = ui.Button("OK", new RectF(200, 50, 90, 40), row);
        var plus = ui.Button("+1", new RectF(100, 50, 90, 40), row);
        var title = ui.Button("Titre", new RectF(0, 0, 400, 40), row);
        var below = ui.Button("Dessous", new RectF(0, 200, 100, 40));
        ui.Layout();

        // Title comes first at y 0, then the three buttons at y 50 by x (100, 200, 300), then the
        // one at y 200. Creation order would give Fait, OK, +1.
        Assert.Equal<Component>([title, plus, confirm, done, below], InputRouter.FocusOrder(ui.Scene));
    }

    // A field, a list of rows taller than its viewport (two buttons each, built right to left, one disabled), a button below.
    private static (UiTree Ui, RectF View, List<Component> Order, Button[] Lefts) ListScene()
    {
        var ui = new UiTree();
        var filter = ui.Field("Filtre", new RectF(0, 0, 300, 40));
        var view = new RectF(0, 50, 300, 200);
        var list = ui.Node("Liste", view);
        list.AddComponent<ScrollArea>();
        var order = new List<Component> { filter };
        var lefts = new Button[20];
        for (var i = 0; i < lefts.Length; i++)
        {
            var row = ui.Node($"Ligne {i}", default, list);
            // Rows have no rectangle of their own, only this height, so at most four of the twenty
            // fit in the view of 200.
            row.AddComponent(new LayoutHints { PreferredHeight = 50 });
            var right = ui.Button("Droite", default, row);
            right.Owner.GetComponent<RectLayout>()!.Place(Vector2.Zero, new Vector2(100, 5), new Vector2(90, 40));
            lefts[i] = ui.Button("Gauche", default, row);
            lefts[i].Owner.GetComponent<RectLayout>()!.Place(Vector2.Zero, new Vector2(0, 5), new Vector2(90, 40));
            // The left button of row 3 is disabled and must be skipped, so that row adds only its
            // right one. The order holds 1 + 39 + 1 = 41 controls.
            lefts[i].Interactable = i != 3;
            order.AddRange(i == 3 ? [right] : [lefts[i], right]);
        }
        order.Add(ui.Button("Après", new RectF(0, 300, 100, 40)));
        ui.Layout();
        return (ui, view, order, lefts);
    }

    [Fact]
    public void Tab_walks_a_long_list_row_by_row_left_to_right_and_brings_each_whole_row_into_view()
    {
        var (ui, view, order, _) = ListScene();
        Assert.Equal(order, InputRouter.FocusOrder(ui.Scene));

        var forward = new List<Component>();
        var backward = new List<Component>();
        foreach (var (shift, seen) in new[] { (false, forward), (true, backward) })
        {
            // Nothing has the focus at first, so 41 Tabs visit order[0] to order[40]. The backward
            // pass starts from there: its first 40 presses give order[39] down to order[0], and
            // the last wraps to order[40].
            for (var i = 0; i < order.Count; i++)
            {
                ui.Feed(InputFrame.Key(InputKey.Tab, shift));
                // Applies the scrolling caused by the new focus before the row's screen rectangle
                // is read.
                ui.Layout();
                var focused = ui.Router.Focused!;
                seen.Add(focused);
                if (focused.Owner.Name is "Gauche" or "Droite")
                {
                    // The whole row, so that what the button acts on is seen with it.
                    var row = focused.Owner.Parent!.GetComponent<RectLayout>()!.ScreenRect;
                    // Half a unit of tolerance on each side absorbs rounding in the layout.
                    Assert.True(row.Y >= view.Y - 0.5f && row.Bottom <= view.Bottom + 0.5f, $"{focused.Owner.Parent!.Name} hors de vue : {row}");
                }
            }
        }
        Assert.Equal(order, forward);
        // Back from the last one: round the start, then up the list.
        Assert.Equal([.. order[..^1].AsEnumerable().Reverse(), order[^1]], backward);
    }

    [Fact]
    public void Under_a_popup_Tab_goes_round_the_popups_controls_and_skips_the_list_in_view_or_not()
    {
        var (ui, _, _, lefts) = ListScene();
        // Row 10 starts far below the view, so the focus is inside the scrolled list when the
        // popup opens.
        ui.Router.Focus(lefts[10]);
        ui.Layout();
        var popup = ui.Node("Popup", new RectF(0, 0, 400, 600));
        // Blocking the input is what takes the list and the button below it out of the order; the
        // popup also covers them all.
        popup.AddComponent(new Image { BlocksInput = true });
        var close = ui.Button("Fermer", new RectF(300, 0, 100, 40), popup);
        var other = ui.Button("Autre", new RectF(300, 550, 100, 40), popup);
        ui.Layout();
        Assert.Equal<Component>([close, other], InputRouter.FocusOrder(ui.Scene));

        // From the row that had the focus before the popup opened, then round the popup both ways.
        var seen = new List<Component?>();
        // The focused row is no longer in the order, so the first Tab enters at close. Then come
        // other and the wrap to close; Shift+Tab wraps back to other, then close.
        foreach (var shift in new[] { false, false, false, true, true })
        {
            ui.Feed(InputFrame.Key(InputKey.Tab, shift));
            seen.Add(ui.Router.Focused);
        }
        Assert.Equal([close, other, close, other, close], seen);
    }
}
