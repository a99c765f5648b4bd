/*
 * Checks which widget holds the keyboard focus and where keys go, through the InputRouter of a
 * small form. The constructor builds that form, with a disabled button and a hidden panel among
 * the usable widgets, and lays it out; tests then feed input frames and look at the focus, the
 * texts and the click counts. Focus is re-examined when a frame is processed, so tests that hide,
 * disable, cover or destroy a widget feed a frame before they read it. Several tests add popups or
 * forms on top of the shared widgets.
 */
using System.Numerics;
using Brelo.Runtime.Input;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Logging;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Runtime.Tests;

/// <summary>
/// One test changes the static Log.WriteToConsole. xUnit does not run classes of the same
/// collection in parallel, so that change cannot disturb others that join "Log".
/// </summary>
[Collection("Log")]
public sealed class FocusTests
{
    private readonly UiTree ui = new();
    private readonly TextInput name;
    private readonly Button disabled;
    private readonly SceneObject hiddenPanel;
    private readonly TextInput points;
    private readonly Button ok;

    /// <summary>
    /// Creation order is tree order, and so the order of Tab: name, points, ok. The disabled button
    /// and the field in the hidden panel sit between them to prove that they are skipped.
    /// </summary>
    public FocusTests()
    {
        name = ui.Field("Nom", new RectF(0, 0, 300, 40));
        disabled = ui.Button("Désactivé", new RectF(0, 50, 100, 40));
        disabled.Interactable = false;
        hiddenPanel = ui.Node("Caché", new RectF(0, 100, 300, 100));
        ui.Field("Dans le panneau caché", new RectF(0, 100, 300, 40), hiddenPanel);
        hiddenPanel.SetActive(false);
        points = ui.Field("Points", new RectF(0, 200, 300, 40));
        ok = ui.Button("Valider", new RectF(0, 250, 100, 40));
        ui.Layout();
    }

    /// <summary>
    /// Four Tabs go through the three stops and wrap to the first; Shift+Tab from there wraps back
    /// to the last.
    /// </summary>
    [Fact]
    public void Tab_visits_active_interactable_fields_and_buttons_in_tree_order_and_wraps_both_ways()
    {
        Assert.Equal<Component>([name, points, ok], InputRouter.FocusOrder(ui.Scene));

        var forward = new List<Component?>();
        for (var i = 0; i < 4; i++)
        {
            ui.Feed(InputFrame.Key(InputKey.Tab));
            forward.Add(ui.Router.Focused);
        }
        Assert.Equal([name, points, ok, name], forward);

        ui.Feed(InputFrame.Key(InputKey.Tab, shift: true));
        Assert.Same(ok, ui.Router.Focused);

        // With nothing focused yet, Shift+Tab has to start from the end of the order.
        var fresh = new InputRouter(ui.Scene);
        fresh.Process(InputFrame.Key(InputKey.Tab, shift: true));
        Assert.Same(ok, fresh.Focused);
    }

    [Fact]
    public void A_click_focuses_a_field_or_button_and_a_click_on_nothing_clears_the_focus()
    {
        ui.Click(UiTree.CenterOf(points));
        Assert.Same(points, ui.Router.Focused);
        ui.Click(UiTree.CenterOf(ok));
        Assert.Same(ok, ui.Router.Focused);
        // A disabled button does not take the focus, and clicking it clears the focus just as a
        // click on empty space does.
        ui.Click(UiTree.CenterOf(disabled));
        Assert.Null(ui.Router.Focused);
        ui.Click(UiTree.CenterOf(name));
        ui.Click(new Vector2(390, 590));
        Assert.Null(ui.Router.Focused);
    }

    [Fact]
    public void A_click_in_a_field_puts_the_caret_where_the_host_measures_it()
    {
        name.Text = "abcdef";
        var asked = new List<Vector2>();
        // The fixed answer 2 shows that the caret comes from the host and not from the click
        // position. The recorded points show that it is asked once, with the pointer's own
        // position.
        ui.Router.CaretAtPoint = (field, point) =>
        {
            asked.Add(point);
            return 2;
        };
        var at = UiTree.CenterOf(name);
        ui.Click(at);
        ui.Feed(InputFrame.Typing("X"));
        Assert.Equal("abXcdef", name.Text);
        Assert.Equal([at], asked);
    }

    [Fact]
    public void Enter_and_Space_click_the_focused_button_but_Space_in_a_field_is_typed()
    {
        var clicks = 0;
        ok.Clicked += () => clicks++;
        ui.Router.Focus(ok);
        ui.Feed(InputFrame.Key(InputKey.Enter), InputFrame.Key(InputKey.Space));
        Assert.Equal(2, clicks);

        ui.Router.Focus(name);
        // This Space stroke carries the text " ", which the field takes. Neither key may reach the
        // button that had the focus before.
        ui.Feed(InputFrame.Keys(new KeyStroke(InputKey.Space, " "), KeyStroke.Of(InputKey.Enter)));
        Assert.Equal(2, clicks);
        Assert.Equal(" ", name.Text);
    }

    /// <summary>
    /// The emoji used here take two UTF-16 units each. Backspace, Left and Delete must treat them
    /// as one character, or half a surrogate pair would stay in the text.
    /// </summary>
    [Fact]
    public void Typing_edits_the_focused_field_by_unicode_scalar()
    {
        ui.Router.Focus(name);
        ui.Feed(InputFrame.Typing("Zoé 🏠"), InputFrame.Key(InputKey.Backspace));
        Assert.Equal("Zoé ", name.Text);

        // Home puts "Œ" in front, Right steps over "Z", and Delete then removes the "o" after the
        // caret.
        ui.Feed(InputFrame.Key(InputKey.Home), InputFrame.Typing("Œ"), InputFrame.Key(InputKey.Right), InputFrame.Key(InputKey.Delete));
        Assert.Equal("ŒZé ", name.Text);

        ui.Feed(InputFrame.Key(InputKey.End), InputFrame.Key(InputKey.Left), InputFrame.Typing("🧹"));
        Assert.Equal("ŒZé🧹 ", name.Text);
        ui.Feed(InputFrame.Key(InputKey.Left), InputFrame.Key(InputKey.Delete));
        Assert.Equal("ŒZé ", name.Text);

        // A character typed with Control held is a shortcut, not text.
        ui.Feed(InputFrame.Keys(new KeyStroke(InputKey.X, "x", KeyModifiers.Control)));
        Assert.Equal("ŒZé ", name.Text);
        Assert.Same(name, ui.Router.Focused);
    }

    /// <summary>
    /// The filter runs before the cut: "-12a345" loses its letter and becomes "-12345", then the
    /// limit of 4 keeps "-123". Cutting first would have left "-12".
    /// </summary>
    [Fact]
    public void Paste_goes_through_the_content_type_and_the_character_limit()
    {
        points.ContentType = InputContentType.IntegerNumber;
        points.CharacterLimit = 4;
        ui.Scene.Clipboard = new MemoryClipboard { Text = "-12a345" };
        ui.Router.Focus(points);
        ui.Feed(InputFrame.Key(InputKey.V, control: true));
        Assert.Equal("-123", points.Text);

        ui.Feed(InputFrame.Key(InputKey.Backspace));
        Assert.Equal("-12", points.Text);
        // V without Control is a letter key that typed nothing; the letter it brings is filtered out.
        ui.Feed(InputFrame.Key(InputKey.V), InputFrame.Typing("é9-"));
        Assert.Equal("-129", points.Text);
    }

    /// <summary>
    /// The keys typed after the widget is hidden or disabled are dropped, not delivered late. In
    /// the second half Tab still starts from the place of the disabled field, so it reaches ok and
    /// not the first field.
    /// </summary>
    [Fact]
    public void A_field_that_is_hidden_loses_the_focus_and_gets_no_more_keys()
    {
        ui.Router.Focus(name);
        name.Owner.SetActive(false);
        ui.Feed(InputFrame.Typing("abc"));
        Assert.Null(ui.Router.Focused);
        Assert.Equal("", name.Text);

        ui.Router.Focus(points);
        points.Interactable = false;
        ui.Feed(InputFrame.Typing("1"), InputFrame.Key(InputKey.Tab));
        Assert.Equal("", points.Text);
        Assert.Same(ok, ui.Router.Focused);
    }

    /// <summary>
    /// The cover spans the heights 0 to 300, where the three usable widgets of the form lie, so
    /// only its own button is left in the order. Enter must not click ok even though ok got the
    /// focus before the cover came.
    /// </summary>
    [Fact]
    public void Widgets_under_a_panel_drawn_over_them_take_neither_the_focus_nor_keys()
    {
        var clicks = 0;
        ok.Clicked += () => clicks++;
        ui.Router.Focus(ok);
        // A panel over the top of the window, with its own button: the field "Nom" and "Valider" lie under it.
        var cover = ui.Node("Panneau du dessus", new RectF(0, 0, 400, 300));
        cover.AddComponent(new Image { BlocksInput = true });
        var onTop = ui.Button("Retour", new RectF(0, 400, 100, 40));
        onTop.Owner.SetParent(cover);
        ui.Layout();

        Assert.Equal<Component>([onTop], InputRouter.FocusOrder(ui.Scene));
        ui.Feed(InputFrame.Key(InputKey.Enter));
        Assert.Equal(0, clicks);
        Assert.Null(ui.Router.Focused);
        // With a single stop, the second Tab comes back to the same button.
        ui.Feed(InputFrame.Key(InputKey.Tab), InputFrame.Key(InputKey.Tab));
        Assert.Same(onTop, ui.Router.Focused);

        // A panel that does not block (a card's background) covers nothing.
        cover.GetComponent<Image>()!.BlocksInput = false;
        Assert.Equal<Component>([name, points, ok, onTop], InputRouter.FocusOrder(ui.Scene));
    }

    /// <summary>
    /// Clearing NeedsRedraw imitates a window that has just drawn. The router must therefore learn
    /// of the panel from SceneChanged and cannot rely on a redraw request that is still pending.
    /// </summary>
    [Fact]
    public void A_panel_opened_over_the_focused_widget_takes_the_focus_away_once_the_window_has_drawn_in_between()
    {
        ui.Router.Focus(ok);
        // As in the window: each poll comes after a draw, which clears the redraw request.
        ui.Scene.NeedsRedraw = false;
        ui.Feed(InputFrame.At(new Vector2(390, 590)));
        Assert.Same(ok, ui.Router.Focused);

        ui.Node("Panneau du dessus", new RectF(0, 0, 400, 300)).AddComponent(new Image { BlocksInput = true });
        ui.Layout();
        ui.Router.SceneChanged();
        ui.Scene.NeedsRedraw = false;
        ui.Feed(InputFrame.At(new Vector2(390, 590)));
        Assert.Null(ui.Router.Focused);
    }

    /// <summary>
    /// Losing the focus by being disabled is provisional: the "1" is dropped, but once the field is
    /// enabled again the "2" goes into it with no new click or Tab.
    /// </summary>
    [Fact]
    public void A_control_disabled_for_its_request_gets_the_focus_back_and_Tab_goes_on_from_its_place()
    {
        ui.Router.Focus(points);
        points.Interactable = false;
        ui.Feed(InputFrame.Typing("1"));
        Assert.Null(ui.Router.Focused);
        Assert.Equal("", points.Text);
        points.Interactable = true;
        ui.Feed(InputFrame.Typing("2"));
        Assert.Same(points, ui.Router.Focused);
        Assert.Equal("2", points.Text);

        // Here the lost widget stays disabled, and its place in the order is the starting point:
        // Tab from ok, the last stop, wraps to name, and Shift+Tab goes back to points.
        ok.Interactable = false;
        ui.Router.Focus(ok);
        ui.Feed(InputFrame.At(default));
        ui.Feed(InputFrame.Key(InputKey.Tab));
        Assert.Same(name, ui.Router.Focused);
        ui.Router.Focus(ok);
        ui.Feed(InputFrame.At(default), InputFrame.Key(InputKey.Tab, shift: true));
        Assert.Same(points, ui.Router.Focused);
    }

    /// <summary>
    /// The new button has the same name and the same parent as the destroyed one, and takes over
    /// its focus although it is another object, 50 pixels lower. When nothing replaces it, the
    /// focus ends up empty.
    /// </summary>
    [Fact]
    public void The_focus_follows_a_control_rebuilt_in_its_place_and_comes_back_when_a_popup_closes()
    {
        var list = ui.Node("Liste", new RectF(0, 400, 300, 100));
        var more = ui.Button("Charger plus", new RectF(0, 400, 300, 40), list);
        ui.Layout();
        ui.Router.Focus(more);
        more.Owner.Destroy();
        var rebuilt = ui.Button("Charger plus", new RectF(0, 450, 300, 40), list);
        ui.Layout();
        ui.Feed(InputFrame.At(default));
        Assert.Same(rebuilt, ui.Router.Focused);

        rebuilt.Owner.Destroy();
        ui.Layout();
        ui.Feed(InputFrame.At(default));
        Assert.Null(ui.Router.Focused);

        ui.Router.Focus(ok);
        var popup = ui.Node("Popup", new RectF(0, 0, 400, 600));
        popup.AddComponent(new Image { BlocksInput = true });
        ui.Layout();
        ui.Feed(InputFrame.At(default));
        Assert.Null(ui.Router.Focused);
        // Hiding the popup is enough: the next frame gives the focus back to ok, which the popup
        // had only covered.
        popup.SetActive(false);
        ui.Layout();
        ui.Feed(InputFrame.At(default));
        Assert.Same(ok, ui.Router.Focused);
    }

    [Fact]
    public void Enter_in_a_field_presses_its_forms_main_button_and_Esc_the_close_button_of_the_topmost_popup()
    {
        var clicks = new List<string>();
        var form = ui.Node("Formulaire", new RectF(0, 300, 400, 100));
        var field = ui.Field("Nom du foyer", new RectF(0, 300, 300, 40), form);
        var create = ui.Button("Créer", new RectF(0, 350, 100, 40), form);
        create.Clicked += () => clicks.Add("créer");
        ok.Clicked += () => clicks.Add("ok");
        FormButtons.Declare(form, defaultButton: create);
        ui.Layout();

        // Of the three Enters only the first counts. The second comes from points, which lies
        // outside the form, and the third finds the main button disabled.
        ui.Router.Focus(field);
        ui.Feed(InputFrame.Typing("Chalet"), InputFrame.Key(InputKey.Enter));
        ui.Router.Focus(points);
        ui.Feed(InputFrame.Key(InputKey.Enter));
        create.Interactable = false;
        ui.Router.Focus(field);
        ui.Feed(InputFrame.Key(InputKey.Enter));
        Assert.Equal(["créer"], clicks);

        var closed = new List<string>();
        // Builds a popup over the whole window whose cancel button records the title and hides the
        // popup, so the list shows the order of closing.
        SceneObject Popup(string title)
        {
            var popup = ui.Node(title, new RectF(0, 0, 400, 600));
            popup.AddComponent(new Image { BlocksInput = true });
            var close = ui.Button("Fermer " + title, new RectF(300, 0, 100, 40), popup);
            close.Clicked += () =>
            {
                closed.Add(title);
                popup.SetActive(false);
            };
            FormButtons.Declare(popup, cancelButton: close);
            return popup;
        }
        var history = Popup("Historique");
        var stats = Popup("Statistiques");
        // Siblings later in the tree lie on top, so this puts the popup created first above the
        // other and Esc must close it first. The third Esc finds none open and adds nothing.
        history.MoveToEnd();
        ui.Layout();
        ui.Feed(InputFrame.Key(InputKey.Escape));
        ui.Layout();
        ui.Feed(InputFrame.Key(InputKey.Escape), InputFrame.Key(InputKey.Escape));
        Assert.Equal(["Historique", "Statistiques"], closed);
        Assert.False(stats.ActiveSelf);
    }

    /// <summary>
    /// The listener throws on both letters. Both must still be typed, with one logged error each,
    /// so one faulty listener does not stop the handling of input.
    /// </summary>
    [Fact]
    public void An_error_in_a_value_changed_listener_is_logged_and_the_loop_goes_on()
    {
        using var log = new LogCapture();
        var wasConsole = Log.WriteToConsole;
        Log.WriteToConsole = false;
        try
        {
            name.ValueChanged += _ => throw new InvalidOperationException("boum");
            ui.Router.Focus(name);
            ui.Feed(InputFrame.Typing("a"), InputFrame.Typing("b"));
        }
        finally
        {
            // The setting is static and outlives the test, so it is restored even when feeding the
            // input throws.
            Log.WriteToConsole = wasConsole;
        }
        Assert.Equal("ab", name.Text);
        Assert.Equal(2, log.Lines(LogLevel.Error).Count(l => l.Contains("boum", StringComparison.Ordinal)));
    }
}
