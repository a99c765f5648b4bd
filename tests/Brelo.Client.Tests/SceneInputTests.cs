/*
 * Sends pointer and keyboard frames through an InputRouter into the built scene, then checks the
 * requests the scripted server received, the focused widget and the rectangles in sight. The
 * constructor connects and signs up a ScreenHarness, so each test begins logged in. ClickOn,
 * ClickAt and Keys lay the scene out before feeding the router, so that input meets current
 * rectangles, and run the scene until idle afterwards. They share the window field, which sizes
 * the layout, and the fake clock, which ClickAt moves on after each click.
 */
using System.Numerics;
using Brelo.Protocol;
using Brelo.Runtime.Input;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client.Tests;

/// <summary>The app's scene driven as a user would, through the input router, on the harness's fake clock.</summary>
public sealed class SceneInputTests : IDisposable
{
    private readonly ScreenHarness h = new();
    private readonly InputRouter router;
    /// <summary>
    /// Layout reads this each time, so a test resizes the window by assigning it before the next
    /// call.
    /// </summary>
    private RectF window = new(0, 0, BreloScene.Width, BreloScene.Height);

    public SceneInputTests()
    {
        router = new InputRouter(h.Scene);
        h.Start();
        h.SignUp();
        // The server records a request before calling this script, so the count includes the
        // current one: a first request that creates a household gets id 31, clear of 22.
        h.Server.OnFoyer = r => r.Type == FoyerRequestType.ListMine
            ? ScreenHarness.FoyerList((22, "Chez nous", "CODE"))
            : ScreenHarness.FoyerOk(30 + h.Server.FoyerRequests.Count, r.Nom, "CODE");
    }

    public void Dispose() => h.Dispose();

    private TaskScreensRefs T => h.Refs.Tasks;

    private void Layout()
    {
        // Pending frames run first, since they may add or move widgets; the router is told last,
        // once the rectangles are in place.
        h.Idle();
        LayoutEngine.Arrange(h.Scene, window);
        router.SceneChanged();
    }

    private static Vector2 CenterOf(Component c) => c.Owner.GetComponent<RectLayout>()!.ScreenRect.Center;

    /// <summary>A press and a release on a widget as laid out now, each in its own poll, then the frames run and the clock moves on.</summary>
    private void ClickOn(Component widget, int thenWait)
    {
        Layout();
        ClickAt(CenterOf(widget), thenWait);
    }

    /// <summary>
    /// Takes a fixed point, so two calls hit the same spot even if the first changes what lies
    /// there. The clock moves only after the frames have run, so the answer to a click is in before
    /// the wait begins.
    /// </summary>
    private void ClickAt(Vector2 at, int thenWait)
    {
        Layout();
        router.Process(InputFrame.At(at));
        router.Process(InputFrame.At(at, down: true));
        router.Process(InputFrame.At(at));
        h.Idle();
        h.Advance(TimeSpan.FromMilliseconds(thenWait));
    }

    private void Keys(params InputFrame[] frames)
    {
        foreach (var frame in frames)
        {
            Layout();
            router.Process(frame);
            h.Idle();
        }
    }

    private void OpenHousehold(int tasks = 1)
    {
        h.Server.OnTask = r => r.Type switch
        {
            TaskRequestType.GetFoyerHistory => TaskScreenFixture.Page(1, 3, hasMore: false),
            TaskRequestType.ListTasks => TaskScreenFixture.TaskList([.. Enumerable.Range(1, tasks).Select(i => (i, $"Tâche {i}", 3))]),
            _ => TaskScreenFixture.Ok(),
        };
        h.Click(h.House.MyFoyersButton);
        h.Click(ScreenHarness.ButtonOf(h.List.Controller.SpawnedItems[0], "Button"));
    }

    [Theory]
    [InlineData(100, 1)]
    [InlineData(700, 2)]
    public void A_double_click_on_create_household_creates_one_household(int apart, int created)
    {
        h.House.CreateFoyerNameInput.Text = "Chalet";
        // The first request is already answered when the second click comes, so only the time
        // between them decides: after 100 ms the second click sends nothing, after 700 ms it sends
        // its own Create.
        ClickOn(h.House.CreateFoyerButton, apart);
        ClickOn(h.House.CreateFoyerButton, 0);

        Assert.Equal(created, h.Server.FoyerRequests.Count(r => r.Type == FoyerRequestType.Create));
    }

    [Fact]
    public void A_double_click_on_a_history_rows_cancel_button_cancels_that_event_only()
    {
        OpenHousehold();
        ClickOn(T.HistoryButton, 1000);
        var rows = T.History.Popup.SpawnedRows.ToArray();
        Assert.Equal(3, rows.Length);

        Layout();
        // Measured once, before the first click: the second lands where the cancelled row's button
        // was, whatever has moved there since.
        var cancel = CenterOf(HeadlessScene.ButtonOf(rows[0], "Annuler"));
        ClickAt(cancel, 100);
        ClickAt(cancel, 0);

        var cancelled = h.Server.TaskRequests.Where(r => r.Type == TaskRequestType.CancelEvent).Select(r => r.EventId);
        Assert.Equal([1], cancelled);
        Assert.Equal(rows[1..], T.History.Popup.SpawnedRows);
    }

    [Fact]
    public void Enter_in_a_field_presses_its_forms_button_and_Esc_closes_the_open_popup()
    {
        router.Focus(h.House.CreateFoyerNameInput);
        Keys(InputFrame.Typing("Chalet des Écrins"), InputFrame.Key(InputKey.Enter));
        Assert.Equal("Chalet des Écrins", h.Server.FoyerRequests.Single(r => r.Type == FoyerRequestType.Create).Nom);
        Assert.Same(h.House.CreateFoyerNameInput, router.Focused);

        OpenHousehold();
        router.Focus(T.PointsInput);
        // Set directly, so Enter finds the form complete once the points are typed.
        T.NameInput.Text = "Linge";
        Keys(InputFrame.Typing("2"), InputFrame.Key(InputKey.Enter));
        Assert.Equal(("Linge", 2), h.Server.TaskRequests.Where(r => r.Type == TaskRequestType.CreateTask).Select(r => (r.Nom, r.NewPoints)).Single());
        // The form's button was disabled for its request: the field keeps the focus, and Tab goes on to the button.
        Keys(InputFrame.Key(InputKey.Tab));
        Assert.Same(T.ValidateButton, router.Focused);

        ClickOn(T.StatsButton, 1000);
        Assert.True(T.Stats.Panel.ActiveSelf);
        Keys(InputFrame.Key(InputKey.Escape));
        Assert.False(T.Stats.Panel.ActiveSelf);
        Assert.True(h.Refs.MonFoyer.Panel.ActiveSelf);
    }

    [Fact]
    public void At_the_smallest_window_Tab_reaches_every_control_of_the_household_screen_in_sight()
    {
        window = new RectF(0, 0, 400, 400);
        Layout();
        var count = InputRouter.FocusOrder(h.Scene).Count;
        var seen = new List<string>();
        for (var i = 0; i < count; i++)
        {
            Keys(InputFrame.Key(InputKey.Tab));
            // Laid out again because the Tab may have scrolled the panel, and the rectangle read
            // next must show the result.
            Layout();
            var focused = router.Focused!;
            var rect = focused.Owner.GetComponent<RectLayout>()!.ScreenRect;
            Assert.True(rect.Y >= -0.5f && rect.Bottom <= window.Bottom + 0.5f, $"{focused.Owner.Name} hors de la fenêtre : {rect}");
            seen.Add(focused.Owner.Name);
        }
        // Stops before the first field are dropped; from there on the order is exact, with the
        // sign-out button last.
        Assert.Equal(["NomFoyerInput", "CreerFoyerButton", "CodeFoyerInput", "RejoindreFoyerButton", "MesFoyersButton", "DeconnexionButton"],
            seen.SkipWhile(n => n != "NomFoyerInput"));

        // The wheel brings the bottom of the panel into sight as well.
        var scroll = h.House.ConnectedPanel.GetComponent<ScrollArea>()!;
        // Undoes the scrolling left by the Tabs, so the last check depends on the wheel alone.
        scroll.ScrollOffset = 0;
        for (var i = 0; i < 20; i++)
        {
            Layout();
            router.Process(new InputFrame { Mouse = new Vector2(200, 200), Wheel = -1 });
        }
        Layout();
        Assert.True(h.House.LogoutButton.Owner.GetComponent<RectLayout>()!.ScreenRect.Bottom <= 400);
    }

    [Theory]
    [InlineData(BreloScene.Width, BreloScene.Height)]
    [InlineData(400, 400)]
    public void Tab_along_the_task_rows_keeps_the_focused_row_in_sight(float width, float height)
    {
        OpenHousehold(tasks: 12);
        window = new RectF(0, 0, width, height);
        Layout();
        var rows = T.TasksContainer.Children;
        // With twelve rows of four buttons, 4 × 12 - 1 = 47 Tabs lead from this first button to
        // the last row's.
        router.Focus(HeadlessScene.ButtonOf(rows[0], "-1 btn (1)"));
        // Three more buttons in the first row, then four in each of the others, all of them in the list.
        for (var i = 0; i < (4 * rows.Count) - 1; i++)
        {
            Keys(InputFrame.Key(InputKey.Tab));
            Layout();
            // The whole row in sight, its name with the focused button.
            var row = router.Focused!.Owner.Parent!.Parent!;
            var rect = row.GetComponent<RectLayout>()!.ScreenRect;
            // The list's rectangle cut to its clip, so a row inside the list but scrolled out of
            // sight fails.
            var view = T.TasksContainer.GetComponent<RectLayout>()!.ScreenRect.Intersect(T.TasksContainer.ClipRect);
            Assert.True(rect.Y >= view.Y - 0.5f && rect.Bottom <= view.Bottom + 0.5f, $"{row.Name} hors de vue : {rect} dans {view}");
        }
        Assert.Same(HeadlessScene.ButtonOf(rows[^1], "Done"), router.Focused);
    }
}
