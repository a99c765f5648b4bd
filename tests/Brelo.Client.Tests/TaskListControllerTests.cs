/*
 * Checks how the task list turns answers into rows and clears them again. Placing or reactivating
 * the list starts a refresh by itself, so a test sets the server's answer first and then places
 * the list; direct calls to RefreshAsync add further refreshes. A refresh removes the earlier rows
 * at its start, before any answer, and failures show up as warnings under the list's log prefix.
 * Held answers and the fake clock let the tests choose when an answer arrives, or let it never
 * come.
 */
using Brelo.Protocol;
using Brelo.Runtime.Logging;
using Brelo.Runtime.Scene;

namespace Brelo.Client.Tests;

public sealed class TaskListControllerTests : IDisposable
{
    private const string Prefix = "[TaskListController] ";

    private readonly TaskScreenFixture f = new();

    public void Dispose() => f.Dispose();

    private static string Name(SceneObject row) => TaskScreenFixture.Label(row, "TaskNameTxt").Text;

    [Fact]
    public void Three_tasks_give_three_rows_in_order_after_the_other_children_and_the_next_refresh_destroys_exactly_those()
    {
        var list = f.NewList();
        // A child that the list did not spawn: the rows must line up after it and a refresh must
        // leave it alone.
        var header = new SceneObject("Entete", list.tasksContainer);
        f.Server.OnTask = _ => TaskScreenFixture.TaskList((1, "Vaisselle", 3), (2, "Courses", 5), (3, "Linge", 2));
        f.Place(list);

        Assert.Equal(TaskRequestType.ListTasks, f.Requests.Single().Type);
        Assert.Equal(TaskScreenFixture.FoyerId, f.Requests.Single().FoyerId);
        Assert.Equal(["Vaisselle", "Courses", "Linge"], list.SpawnedItems.Select(Name));
        Assert.Equal([header, .. list.SpawnedItems], list.tasksContainer.Children);
        Assert.All(list.SpawnedItems, row => Assert.NotNull(row.GetComponent<TaskItemView>()));

        var first = list.SpawnedItems.ToArray();
        // With the answer held, whatever happens to the rows comes from the start of the refresh
        // and not from its answer.
        f.Server.Hold = true;
        _ = list.RefreshAsync();
        // Gone at the end of the frame, before any answer.
        Assert.Empty(list.SpawnedItems);
        Assert.All(first, row => Assert.True(row.IsDestroyPending));
        // Destroyed rows are merely pending until the frame ends, so the container is checked
        // after this step, while SpawnedItems is already empty before it.
        f.Idle();
        Assert.All(first, row => Assert.True(row.IsDestroyed));
        Assert.False(header.IsDestroyed);
        Assert.Equal([header], list.tasksContainer.Children);
    }

    [Fact]
    public void Without_a_current_household_the_earlier_rows_go_and_nothing_is_sent_or_logged()
    {
        var list = f.NewList();
        f.Server.OnTask = _ => TaskScreenFixture.TaskList((1, "Vaisselle", 3));
        f.Place(list);
        var row = list.SpawnedItems.Single();

        // The household goes away after the first load, so reactivating starts a refresh that
        // clears the row and stops there. The single request counted below is the one from the
        // first load.
        FoyerSession.Clear();
        f.Reactivate(list.Owner);

        Assert.True(row.IsDestroyed);
        Assert.Empty(list.SpawnedItems);
        Assert.Single(f.Requests);
        Assert.Empty(f.Lines(LogLevel.Warning, Prefix));
    }

    [Fact]
    public void A_household_without_tasks_shows_nothing_and_logs_nothing()
    {
        var list = f.NewList();
        f.Server.OnTask = _ => TaskScreenFixture.TaskList();
        f.Place(list);

        Assert.Empty(list.tasksContainer.Children);
        Assert.Empty(f.Lines(LogLevel.Warning, Prefix));
    }

    /// <summary>
    /// An empty error text still gives a log line, which then holds the prefix alone.
    /// </summary>
    [Theory]
    [InlineData("Foyer introuvable.")]
    [InlineData("")]
    public void A_refused_answer_logs_its_error_after_the_prefix(string error)
    {
        var list = f.NewList();
        f.Server.OnTask = _ => TaskScreenFixture.Refused(error);
        f.Place(list);

        Assert.Empty(list.tasksContainer.Children);
        Assert.Equal([Prefix + error], f.Lines(LogLevel.Warning, Prefix));
    }

    [Fact]
    public void While_disconnected_the_rows_go_at_once_and_the_not_connected_text_is_logged()
    {
        using var offline = new TaskScreenFixture(connect: false);
        var list = offline.NewList();
        offline.Place(list);

        Assert.Empty(offline.Requests);
        Assert.Equal([Prefix + TaskScreenFixture.NotConnected], offline.Lines(LogLevel.Warning, Prefix));
    }

    [Fact]
    public void An_unanswered_request_logs_the_time_out_after_eight_seconds()
    {
        var list = f.NewList();
        f.Place(list);
        // The two steps straddle the limit: 7.9 seconds stay silent and 0.2 more make 8.1. No
        // answer was set, so the request stays open until then.
        f.Advance(TimeSpan.FromSeconds(7.9));
        Assert.Empty(f.Lines(LogLevel.Warning, Prefix));

        f.Advance(TimeSpan.FromSeconds(0.2));
        Assert.Equal([Prefix + TaskScreenFixture.TimedOut], f.Lines(LogLevel.Warning, Prefix));
        Assert.Empty(list.tasksContainer.Children);
    }

    [Fact]
    public void A_template_without_the_confirm_button_ends_the_refresh_with_no_row_left_behind()
    {
        var list = f.NewList(TaskScreenFixture.TaskRowTemplate("OK (1)"));
        f.Server.OnTask = _ => TaskScreenFixture.TaskList((1, "Vaisselle", 3), (2, "Courses", 5));
        f.Place(list);

        Task refresh = null!;
        // Placing the list has already run one failing refresh whose task is out of reach; this
        // second one is kept so that its exception can be examined.
        f.OnMainThread(() => refresh = list.RefreshAsync());

        // A faulted task wraps its error in an AggregateException, hence the inner exception. Two
        // tasks were answered, yet even the row under construction when the error struck must be
        // gone.
        Assert.IsType<NullReferenceException>(refresh.Exception?.InnerException);
        Assert.Empty(list.SpawnedItems);
        Assert.Empty(list.tasksContainer.Children);
        // The activation's own refresh failed the same way; its error went to the log.
        Assert.Contains(f.Logs.Lines(LogLevel.Error), l => l.Contains(nameof(NullReferenceException), StringComparison.Ordinal));
    }

    [Fact]
    public void Two_refreshes_in_flight_leave_only_the_rows_of_the_latest_whatever_order_the_answers_come_in()
    {
        var list = f.NewList();
        // Answers are dequeued as requests arrive, so the refresh from placing the list gets
        // "Ancienne" and the later one gets the other two, whatever order they are released in.
        var answers = new Queue<TaskResponse>([
            TaskScreenFixture.TaskList((1, "Ancienne", 1)),
            TaskScreenFixture.TaskList((2, "Nouvelle", 2), (3, "Autre", 3)),
        ]);
        f.Server.OnTask = _ => answers.Dequeue();
        f.Server.Hold = true;
        f.Place(list);
        f.OnMainThread(() => _ = list.RefreshAsync());
        Assert.Equal(2, f.Server.HeldCount);

        // The latest answer first, then the older one: the older must not add its rows.
        f.Server.Release(1, 0);
        f.Idle();

        Assert.Equal(["Nouvelle", "Autre"], list.SpawnedItems.Select(Name));
        // Comparing with the container as well would reveal a stale row that was added to the
        // scene but not tracked by the list.
        Assert.Equal(list.SpawnedItems, list.tasksContainer.Children);
    }

    [Fact]
    public void A_refresh_whose_list_became_inactive_still_builds_its_rows()
    {
        var list = f.NewList();
        f.Server.OnTask = _ => TaskScreenFixture.TaskList((1, "Vaisselle", 3));
        f.Server.Hold = true;
        f.Place(list);
        // The list is hidden while its request is open; only destruction, not deactivation, makes
        // it ignore the answer.
        list.Owner.SetActive(false);

        f.Server.Release();
        f.Idle();

        Assert.Single(list.SpawnedItems);
    }

    [Fact]
    public void An_answer_for_a_destroyed_list_builds_nothing_and_raises_nothing()
    {
        var list = f.NewList();
        var outside = new SceneObject("Ailleurs", f.Screen);
        // The container lies outside the list's own object and survives its destruction, so a row
        // built by the late answer would be visible there.
        list.tasksContainer = outside;
        f.Server.OnTask = _ => TaskScreenFixture.TaskList((1, "Vaisselle", 3));
        f.Server.Hold = true;
        f.Place(list);
        list.Owner.Destroy();
        f.Idle();

        f.Server.Release();
        f.Idle();

        Assert.Empty(list.SpawnedItems);
        Assert.Empty(outside.Children);
        Assert.Empty(f.Logs.Lines(LogLevel.Error));
    }
}
