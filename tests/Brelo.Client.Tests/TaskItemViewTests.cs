/*
 * Checks how one task row edits, confirms and completes its task: the plus and minus buttons move
 * a local draft, the confirm button sends it, and the answer decides which value the row shows
 * next. The constructor spawns a single row through a real list over the scripted server, forgets
 * the list request and then leaves the server silent, so a test sees just its own requests and
 * sets the answer it needs before pressing. The helper properties look the row and its buttons up
 * again at each use, so after a refresh they reach the new row.
 */
using Brelo.Protocol;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client.Tests;

public sealed class TaskItemViewTests : IDisposable
{
    private const int TaskId = 4;

    private readonly TaskScreenFixture f;
    private readonly TaskListController list;

    public TaskItemViewTests()
    {
        f = new TaskScreenFixture();
        list = f.NewList();
        // The answer must be set before the list is placed, because placing activates the list and
        // that sends its request. The row starts at 5 points, the value most steps below count
        // from.
        f.Server.OnTask = _ => TaskScreenFixture.TaskList((TaskId, "Vaisselle", 5));
        f.Place(list);
        // Drops the list request, so that Single and Empty on the requests speak of what the test
        // itself sends. With a null answer the server then stays silent until a test sets its own.
        f.Requests.Clear();
        f.Server.OnTask = _ => null;
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Single throws unless the list holds exactly one row. A test that needs the same row across a
    /// refresh must store it first.
    /// </summary>
    private SceneObject Row => list.SpawnedItems.Single();

    private TaskItemView View => Row.GetComponent<TaskItemView>()!;

    private string Shown => TaskScreenFixture.Label(Row, "taskPoint").Text;

    private Button Done => TaskScreenFixture.ButtonOf(Row, "Done");

    private Button Plus => TaskScreenFixture.ButtonOf(Row, "+1 btn (1)");

    private Button Minus => TaskScreenFixture.ButtonOf(Row, "-1 btn (1)");

    private Button Confirm => TaskScreenFixture.ButtonOf(Row, "OK (1)");

    /// <summary>
    /// Fails at once if a click is refused, so a locked button cannot let a later check pass by
    /// accident. Tests that expect a refusal call Click on the button itself.
    /// </summary>
    private void Press(Button button, int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            Assert.True(f.Click(button));
        }
    }

    private static TaskResponse Accepted(int points) => new() { Success = true, ResultPoints = points };

    [Fact]
    public void The_row_shows_the_name_and_the_points_and_six_minus_steps_from_five_send_minus_one()
    {
        Assert.Equal("Vaisselle", TaskScreenFixture.Label(Row, "TaskNameTxt").Text);
        Assert.Equal("Valeur : 5", Shown);

        // 5 - 6 = -1: the draft passes zero without stopping, while the committed value stays 5
        // and nothing is sent before confirm.
        Press(Minus, 6);
        Assert.Equal("Valeur : -1", Shown);
        Assert.Empty(f.Requests);
        Assert.Equal(5, View.CommittedPoints);

        f.Server.OnTask = _ => Accepted(-1);
        Press(Confirm);
        var sent = f.Requests.Single();
        // FoyerId stays 0 because the update names the task alone, unlike the list request, which
        // carries the household id.
        Assert.Equal((TaskRequestType.UpdateTaskPoints, TaskId, -1, 0), (sent.Type, sent.TaskId, sent.NewPoints, sent.FoyerId));
        Assert.Equal("Valeur : -1", Shown);
    }

    [Fact]
    public void Confirm_without_a_step_sends_the_committed_value()
    {
        f.Server.OnTask = _ => Accepted(5);
        Press(Confirm);
        Assert.Equal(5, f.Requests.Single().NewPoints);
    }

    [Fact]
    public void A_refused_change_shows_the_committed_value_again()
    {
        f.Server.OnTask = _ => TaskScreenFixture.Refused("Tâche introuvable.");
        // The draft goes from 5 to 8 and 8 is sent; the refusal then discards it, so the row falls
        // back to 5 and can be confirmed again.
        Press(Plus, 3);
        Press(Confirm);

        Assert.Equal(8, f.Requests.Single().NewPoints);
        Assert.Equal("Valeur : 5", Shown);
        Assert.Equal(5, View.CommittedPoints);
        Assert.True(Confirm.Interactable);
    }

    [Fact]
    public void The_server_value_wins_over_the_value_sent_and_the_next_steps_start_from_it()
    {
        // The row sends 6 and is answered 7. Had it kept its own draft, the next step would show 7
        // instead of 8.
        f.Server.OnTask = _ => Accepted(7);
        Press(Plus);
        Press(Confirm);
        Assert.Equal(6, f.Requests.Single().NewPoints);
        Assert.Equal("Valeur : 7", Shown);

        Press(Plus);
        Assert.Equal("Valeur : 8", Shown);
    }

    [Fact]
    public void The_confirm_button_waits_for_the_answer_and_steps_made_meanwhile_give_way_to_the_committed_value()
    {
        Press(Plus);
        Press(Confirm);
        Assert.False(Confirm.Interactable);
        Assert.False(Confirm.Click());

        // The open request locks confirm but not the steps: the draft moves on from the 6 already
        // sent to 8, and the time-out discards all of it.
        Press(Plus, 2);
        Assert.Equal("Valeur : 8", Shown);
        Assert.True(Plus.Interactable);
        Assert.True(Minus.Interactable);

        // No answer: after eight seconds the time-out brings back the committed value.
        f.Advance(TimeSpan.FromSeconds(8.1));
        Assert.Equal("Valeur : 5", Shown);
        Assert.True(Confirm.Interactable);
        Assert.Single(f.Requests);
    }

    [Fact]
    public void Done_sends_the_task_id_guards_its_own_request_and_may_be_pressed_again_after_the_answer()
    {
        // Holding the answer keeps the request open long enough to see that Done locks itself and
        // leaves confirm free.
        f.Server.Hold = true;
        f.Server.OnTask = _ => TaskScreenFixture.Ok();
        Press(Done);
        Assert.False(Done.Interactable);
        Assert.False(Done.Click());
        Assert.True(Confirm.Interactable);

        f.Server.Release();
        f.Idle();
        Assert.True(Done.Interactable);
        Assert.Equal("Valeur : 5", Shown);

        f.Server.Hold = false;
        Press(Done);
        // Two requests for three clicks: the refused click on the locked button sent nothing.
        Assert.Equal(2, f.Requests.Count);
        Assert.All(f.Requests, r => Assert.Equal((TaskRequestType.LogEvent, TaskId, 0), (r.Type, r.TaskId, r.FoyerId)));
    }

    [Fact]
    public void While_disconnected_done_comes_back_within_the_press_and_confirm_shows_the_committed_value()
    {
        using var offline = new TaskScreenFixture(connect: false);
        // The row is built by hand, since a list without a connection gets no tasks to spawn rows
        // from.
        var view = SceneObject.Instantiate(TaskScreenFixture.TaskRowTemplate(), offline.Screen).AddComponent<TaskItemView>();
        view.Setup(new TaskDto { Id = TaskId, Nom = "Vaisselle", Points = 5 });
        var copy = view.Owner;

        Assert.True(TaskScreenFixture.ButtonOf(copy, "Done").Click());
        Assert.True(TaskScreenFixture.ButtonOf(copy, "Done").Interactable);

        TaskScreenFixture.ButtonOf(copy, "+1 btn (1)").Click();
        TaskScreenFixture.ButtonOf(copy, "OK (1)").Click();
        Assert.Equal("Valeur : 5", TaskScreenFixture.Label(copy, "taskPoint").Text);
        Assert.True(TaskScreenFixture.ButtonOf(copy, "OK (1)").Interactable);
        Assert.Empty(offline.Requests);
    }

    /// <summary>
    /// Start value, button, then the draft after one and after two presses. From int.MaxValue - 1
    /// the first plus reaches int.MaxValue and the second stays there, where a wrapping addition
    /// would give int.MinValue.
    /// </summary>
    public static TheoryData<int, string, int, int> Ends => new()
    {
        { int.MaxValue, "+1 btn (1)", int.MaxValue, int.MaxValue },
        { int.MinValue, "-1 btn (1)", int.MinValue, int.MinValue },
        { int.MaxValue - 1, "+1 btn (1)", int.MaxValue, int.MaxValue },
        { int.MinValue + 1, "-1 btn (1)", int.MinValue, int.MinValue },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void The_steps_stop_at_the_ends_of_the_range_instead_of_wrapping(int points, string button, int afterOne, int afterTwo)
    {
        using var g = new TaskScreenFixture();
        var rowList = g.NewList();
        g.Server.OnTask = _ => TaskScreenFixture.TaskList((TaskId, "Vaisselle", points));
        g.Place(rowList);
        var row = rowList.SpawnedItems.Single();
        var step = TaskScreenFixture.ButtonOf(row, button);

        g.Click(step);
        Assert.Equal(afterOne, row.GetComponent<TaskItemView>()!.DraftPoints);
        g.Click(step);
        Assert.Equal(afterTwo, row.GetComponent<TaskItemView>()!.DraftPoints);
        Assert.Equal($"Valeur : {afterTwo}", TaskScreenFixture.Label(row, "taskPoint").Text);
    }

    [Fact]
    public void Answers_that_come_for_a_row_destroyed_by_a_refresh_change_nothing_and_raise_nothing()
    {
        f.Server.Hold = true;
        // A held answer is fixed when its request arrives, so replacing OnTask below does not
        // alter it: the old row's update is still answered with 9.
        f.Server.OnTask = r => r.Type == TaskRequestType.UpdateTaskPoints ? Accepted(9) : TaskScreenFixture.Ok();
        var old = Row;
        var oldPoints = TaskScreenFixture.Label(old, "taskPoint");
        Press(TaskScreenFixture.ButtonOf(old, "+1 btn (1)"));
        Press(TaskScreenFixture.ButtonOf(old, "OK (1)"));
        Press(TaskScreenFixture.ButtonOf(old, "Done"));
        var oldDone = TaskScreenFixture.ButtonOf(old, "Done");
        var oldConfirm = TaskScreenFixture.ButtonOf(old, "OK (1)");

        // The refresh is answered straight away while the two earlier answers remain held, so they
        // arrive after their row is gone.
        f.Server.Hold = false;
        f.Server.OnTask = _ => TaskScreenFixture.TaskList((TaskId, "Vaisselle", 5));
        f.OnMainThread(() => _ = list.RefreshAsync());
        Assert.True(old.IsDestroyed);

        f.Server.Release();
        f.Idle();

        // 6 is the draft the row had when it was destroyed; 9 would mean that the late answer had
        // still written to its label. The buttons likewise stay locked, as nothing may unlock them
        // any more.
        Assert.Equal("Valeur : 6", oldPoints.Text);
        Assert.False(oldDone.Interactable);
        Assert.False(oldConfirm.Interactable);
        Assert.Equal("Valeur : 5", Shown);
        Assert.Empty(f.Logs.Lines(Brelo.Runtime.Logging.LogLevel.Error));
    }

    [Theory]
    [InlineData("Done")]
    [InlineData("OK (1)")]
    public void A_request_that_cannot_be_sent_gives_its_button_back_and_reaches_the_log(string button)
    {
        f.Transport.SendError = new InvalidOperationException("câble coupé");
        Press(Plus);
        Press(TaskScreenFixture.ButtonOf(Row, button));

        Assert.True(TaskScreenFixture.ButtonOf(Row, button).Interactable);
        Assert.Equal(5, View.CommittedPoints);
        // A failed confirm discards the draft of 6, whereas Done does not touch the points and
        // leaves it showing.
        Assert.Equal(button == "Done" ? "Valeur : 6" : "Valeur : 5", Shown);
        Assert.Contains(f.Logs.Lines(Brelo.Runtime.Logging.LogLevel.Error), l => l.Contains("câble coupé", StringComparison.Ordinal));

        f.Transport.SendError = null;
        f.Server.OnTask = _ => Accepted(6);
        Press(Plus);
        Press(TaskScreenFixture.ButtonOf(Row, button));
        // The failed send was never recorded by the server, so the one request is that of the
        // second press, which also proves the button works again.
        Assert.Single(f.Requests);
    }

    [Fact]
    public void A_negative_value_is_shown_with_the_culture_negative_sign_and_no_grouping()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("fr-FR");
            // 5 - 1005 = -1000, four digits, so a grouped number format would show a separator
            // after the 1.
            Press(Minus, 1_005);
            Assert.Equal("Valeur : -1000", Shown);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }
}
