/*
 * Runs the task screens inside the full client scene, from the household choice to the list, the
 * creation form, the history popup and the statistics panel. The constructor starts the harness
 * and signs up, and a test then sets the server's answers with Serve before calling PickFoyer.
 * That order matters because picking a household activates the list, which sends its request at
 * once. The last tests run the layout engine over the window and check the resulting rectangles
 * for size, position and overlap.
 */
using Brelo.Protocol;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client.Tests;

public sealed class TaskScreensSceneTests : IDisposable
{
    private readonly ScreenHarness h = new();

    public TaskScreensSceneTests()
    {
        h.Start();
        h.SignUp();
    }

    public void Dispose() => h.Dispose();

    private TaskScreensRefs T => h.Refs.Tasks;

    private List<TaskRequest> TaskRequests => h.Server.TaskRequests;

    private void PickFoyer() => h.PickFoyer((22, "Chez nous", "CODE"));

    private void Serve(Func<TaskRequest, TaskResponse?> answer) => h.Server.OnTask = answer;

    /// <summary>
    /// The signed-up client has sent no task request before the choice. Picking household 22 then
    /// sends exactly one, from the list; the form becomes active without a request of its own.
    /// </summary>
    [Fact]
    public void The_task_screens_stay_quiet_until_a_household_is_picked_then_the_list_and_the_form_become_active()
    {
        Assert.Empty(TaskRequests);
        Assert.False(T.List.IsActive);
        Assert.False(T.Create.IsActive);

        Serve(_ => TaskScreenFixture.TaskList((1, "Vaisselle", 3), (2, "Courses", 5)));
        PickFoyer();

        Assert.True(T.List.IsActive);
        Assert.True(T.Create.IsActive);
        var sent = Assert.Single(TaskRequests);
        Assert.Equal((TaskRequestType.ListTasks, 22), (sent.Type, sent.FoyerId));
        Assert.Equal(2, T.List.SpawnedItems.Count);
        Assert.Equal(T.List.SpawnedItems, T.TasksContainer.Children);
        Assert.Equal(InputContentType.IntegerNumber, T.PointsInput.ContentType);
        Assert.Equal(TaskCreateController.MaxTaskNameLength, T.NameInput.CharacterLimit);
        Assert.Same(T.List, T.Create.taskListController);
    }

    [Fact]
    public void A_task_created_through_the_form_shows_in_the_list()
    {
        // Acts as the server's store: a creation adds to it and other requests read it. The list
        // is therefore empty when the household is picked, and the new row can only come from a
        // reload after the creation.
        var tasks = new List<TaskDto>();
        Serve(r =>
        {
            if (r.Type == TaskRequestType.CreateTask)
            {
                tasks.Add(new TaskDto { Id = 40 + tasks.Count, Nom = r.Nom, Points = r.NewPoints });
                return TaskScreenFixture.Ok();
            }
            // The spread copies the list, so an answer already given does not change when a later
            // creation adds a task.
            return new TaskResponse { Success = true, Tasks = [.. tasks] };
        });
        PickFoyer();

        T.NameInput.Type("Sortir les poubelles");
        // The minus sign does not survive: the server receives 4 and the row shows "Valeur : 4".
        T.PointsInput.Type("-4");
        h.Click(T.ValidateButton);

        Assert.Equal("Tâche 'Sortir les poubelles' créée.", T.StatusText.Text);
        Assert.Equal(4, tasks.Single().Points);
        var row = Assert.Single(T.List.SpawnedItems);
        Assert.Equal("Sortir les poubelles", TaskScreenFixture.Label(row, "TaskNameTxt").Text);
        Assert.Equal("Valeur : 4", TaskScreenFixture.Label(row, "taskPoint").Text);
    }

    [Fact]
    public void The_toolbar_shows_the_history_popup_which_reloads_each_time_and_closes_with_its_own_button()
    {
        // The list and the popup share one server handler, so the answer has to depend on the
        // request type.
        Serve(r => r.Type == TaskRequestType.GetFoyerHistory ? TaskScreenFixture.Page(1, 2, hasMore: true) : TaskScreenFixture.TaskList());
        PickFoyer();
        Assert.False(T.History.Panel.ActiveSelf);

        h.Click(T.HistoryButton);
        Assert.True(T.History.Popup.IsActive);
        Assert.Equal("Historique", T.History.Title.Text);
        Assert.Equal(2, T.History.Popup.SpawnedRows.Count);
        Assert.Same(T.History.Popup.LoadMoreRow, T.History.EventsContainer.Children[^1]);

        h.Click(T.History.CloseButton);
        Assert.False(T.History.Panel.ActiveSelf);
        h.Click(T.HistoryButton);

        // Both requests ask for offset 0 although the page says there is more, so reopening starts
        // again and does not continue at 2. The row count of 2 below shows that the first rows
        // were not kept beside the new ones.
        Assert.Equal([0, 0], TaskRequests.Where(r => r.Type == TaskRequestType.GetFoyerHistory).Select(r => r.Offset));
        Assert.Equal(2, T.History.Popup.SpawnedRows.Count);
    }

    [Fact]
    public void The_toolbar_shows_the_statistics_panel_which_loads_the_household_statistics_and_closes_with_its_own_button()
    {
        Serve(_ => TaskScreenFixture.TaskList());
        PickFoyer();

        h.Click(T.StatsButton);
        Assert.True(T.Stats.Controller.IsActive);
        // The list request from picking the household comes first, so the statistics request is
        // the last one recorded.
        var sent = TaskRequests.Last();
        Assert.Equal((TaskRequestType.GetFoyerStats, 22), (sent.Type, sent.FoyerId));

        h.Click(T.Stats.CloseButton);
        Assert.False(T.Stats.Panel.ActiveSelf);
    }

    [Fact]
    public void The_back_button_returns_to_the_household_screen()
    {
        Serve(_ => TaskScreenFixture.TaskList());
        PickFoyer();

        // Going back hides the panel that holds the task screens, which also deactivates the list,
        // and the connected household panel becomes visible again.
        h.Click(h.Refs.MonFoyer.BackButton);

        Assert.False(h.Refs.MonFoyer.Panel.ActiveSelf);
        Assert.False(T.List.IsActive);
        Assert.True(h.House.ConnectedPanel.ActiveInHierarchy);
    }

    /// <summary>
    /// The names are compared exactly, including forms such as "+1 btn (1)", because children are
    /// found by name. The templates must have no parent, which keeps them out of the scene as rows
    /// of their own.
    /// </summary>
    [Fact]
    public void The_row_templates_are_detached_and_carry_the_named_children_with_their_widgets()
    {
        Assert.Null(T.TaskItemTemplate.Parent);
        Assert.Null(T.History.ItemTemplate.Parent);

        var task = T.TaskItemTemplate.FindChild("Panel")!;
        Assert.All(["TaskNameTxt", "taskPoint"], n => Assert.NotNull(task.FindChild(n)!.GetComponent<TextLabel>()));
        Assert.All(["Done", "+1 btn (1)", "-1 btn (1)", "OK (1)"], n => Assert.NotNull(task.FindChild(n)!.GetComponent<Button>()));

        var history = T.History.ItemTemplate.FindChild("Panel")!;
        Assert.All(["Utilisateur", "Tache", "Points", "Date"], n => Assert.NotNull(history.FindChild(n)!.GetComponent<TextLabel>()));
        Assert.NotNull(history.FindChild("Annuler")!.GetComponent<Button>());
    }

    [Fact]
    public void In_the_window_each_row_keeps_its_widgets_inside_its_card_without_overlap()
    {
        Serve(r => r.Type == TaskRequestType.GetFoyerHistory ? TaskScreenFixture.Page(1, 1, hasMore: false) : TaskScreenFixture.TaskList((1, "Vaisselle", 3)));
        PickFoyer();
        h.Click(T.HistoryButton);
        var window = new RectF(0, 0, BreloScene.Width, BreloScene.Height);
        // Rectangles are only meaningful after an arrangement, so this must follow the click that
        // builds the rows and precede the reading of any ScreenRect.
        LayoutEngine.Arrange(h.Scene, window);
        AssertCardLayout(T.History.Popup.SpawnedRows[0], window);

        h.Click(T.History.CloseButton);
        // The popup is closed and the scene arranged again before the list's card is measured, so
        // its rectangles belong to the state in which the list is shown alone.
        LayoutEngine.Arrange(h.Scene, window);
        AssertCardLayout(T.List.SpawnedItems[0], window);
    }

    [Fact]
    public void In_the_window_the_statistics_charts_keep_their_own_size_apart_from_each_other_and_inside_the_window()
    {
        // One entry is enough for both charts to be built, the score chart and the one per task.
        var stats = new TaskResponse
        {
            Success = true,
            Stats = [new FoyerStatEntryDto { UtilisateurId = 1, UtilisateurNom = "Lea", TaskId = 1, TaskNom = "Vaisselle", Count = 2, Points = 3 }],
        };
        Serve(r => r.Type == TaskRequestType.GetFoyerStats ? stats : TaskScreenFixture.TaskList());
        PickFoyer();
        h.Click(T.StatsButton);
        var window = new RectF(0, 0, BreloScene.Width, BreloScene.Height);
        LayoutEngine.Arrange(h.Scene, window);

        var score = T.Stats.ScoreTableContainer.FindChild("ScoreChart")!.GetComponent<RectLayout>()!.ScreenRect;
        var perTask = T.Stats.ChartContainer.FindChild("StatsChart")!.GetComponent<RectLayout>()!.ScreenRect;
        Assert.All([score, perTask], r =>
        {
            // The charts must keep their exact size and not be stretched or squeezed by their
            // containers.
            Assert.Equal((380f, 320f), (r.Width, r.Height));
            Assert.True(r.X > 0 && r.Right < window.Right && r.Bottom <= window.Bottom, $"graphique {r}");
            Assert.Equal(window.Width / 2, r.Center.X, 1);
        });
        // Y grows downwards, so the required order from top to bottom is the close button, the
        // score chart, then the chart per task, with a gap between neighbours.
        Assert.True(perTask.Y > score.Bottom, $"{score} touche {perTask}");
        var close = T.Stats.CloseButton.Owner.GetComponent<RectLayout>()!.ScreenRect;
        Assert.True(close.Bottom < score.Y && close.Right <= window.Right, $"Fermer {close}");
    }

    /// <summary>
    /// Checks one row's card against the window, then each widget against the card and against the
    /// widgets after it. The layout must have been arranged first. The messages carry the names and
    /// rectangles, so a failure tells which widget is misplaced.
    /// </summary>
    private static void AssertCardLayout(SceneObject row, RectF window)
    {
        var panel = row.FindChild("Panel")!;
        var card = panel.GetComponent<RectLayout>()!.ScreenRect;
        Assert.True(card.Width > 300 && card.Height > 60 && card.Right <= window.Right, $"carte {card}");
        var rects = panel.Children.Select(c => c.GetComponent<RectLayout>()!.ScreenRect).ToList();
        for (var i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            Assert.True(r.Width >= 40 && r.Height >= 20, $"{panel.Children[i].Name} trop petit : {r}");
            Assert.True(r.X >= card.X && r.Right <= card.Right && r.Y >= card.Y && r.Bottom <= card.Bottom, $"{panel.Children[i].Name} {r} hors de {card}");
            // Starting at i + 1 compares each pair once and no widget with itself: five widgets
            // give ten pairs.
            for (var j = i + 1; j < rects.Count; j++)
            {
                var overlap = r.Intersect(rects[j]);
                // Only a shared area counts as overlap. Two widgets that merely touch along an
                // edge have an intersection of zero width or height, so the product is 0 and they
                // pass.
                Assert.True(overlap.Width * overlap.Height == 0, $"{panel.Children[i].Name} recouvre {panel.Children[j].Name}");
            }
        }
    }
}
