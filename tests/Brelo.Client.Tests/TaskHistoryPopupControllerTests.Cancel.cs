/*
 * Checks what cancelling an event does to the rows, the request sent, the log and the offset of
 * the next page. Each test scripts the server, places the popup so that its first page loads, then
 * clicks a row's "Annuler" button. The row goes and the loaded count drops by one whether the
 * server accepts, refuses or never receives the cancellation. That count is the next offset, so a
 * refusal leaves it one behind the server.
 */
using Brelo.Protocol;
using Brelo.Runtime.Logging;

namespace Brelo.Client.Tests;

/// <summary>Cancelling events from the history, and what it does to the pages that follow.</summary>
public sealed partial class TaskHistoryPopupControllerTests
{
    [Fact]
    public void Offsets_follow_the_events_received_and_each_cancellation_takes_one_off()
    {
        // The server drops cancelled events: after two cancellations among the first five, the sixth is at offset 3.
        Script(Page(1, 3, hasMore: true), Page(4, 2, hasMore: true), Page(6, 1, hasMore: false));
        f.Place(popup);
        f.Click(LoadMore!);
        AssertLoadMoreLast();

        f.Click(TaskScreenFixture.ButtonOf(popup.SpawnedRows[0], "Annuler"));
        // The first click already removed event 1, so the rows are 2, 3, 4, 5 and index 2 is event
        // 4.
        f.Click(TaskScreenFixture.ButtonOf(popup.SpawnedRows[2], "Annuler"));
        Assert.Equal([2, 3, 5], popup.SpawnedRows.Select(EventId));
        Assert.Equal(3, popup.LoadedCount);

        f.Click(LoadMore!);

        Assert.Equal([0, 3, 3], Offsets);
        Assert.Equal([2, 3, 5, 6], popup.SpawnedRows.Select(EventId));
        Assert.Equal(popup.SpawnedRows, Container.Children);
        Assert.Null(popup.LoadMoreRow);
    }

    [Fact]
    public void A_page_that_repeats_events_already_received_shows_each_of_them_once()
    {
        // A refused cancellation still stands on the server, so the next page starts one event early.
        var pages = new Queue<TaskResponse>([Page(1, 3, hasMore: true), Page(3, 3, hasMore: false)]);
        f.Server.OnTask = r => r.Type == TaskRequestType.CancelEvent ? TaskScreenFixture.Refused("Erreur serveur.") : pages.Dequeue();
        f.Place(popup);
        f.Click(TaskScreenFixture.ButtonOf(popup.SpawnedRows[1], "Annuler"));

        f.Click(LoadMore!);

        Assert.Equal([0, 2], Offsets);
        Assert.Equal([1, 3, 4, 5], popup.SpawnedRows.Select(EventId));
        // The count follows events received, not rows shown: 3 received, minus 1 cancelled, plus 3
        // received gives 5, although the repeated event 3 leaves four rows.
        Assert.Equal(5, popup.LoadedCount);
    }

    [Fact]
    public void A_cancel_removes_its_row_at_once_and_sends_the_task_and_event_ids()
    {
        Script(Page(1, 2, hasMore: true));
        // Holding the answers shows that the row goes on the click itself and does not wait for
        // the server's reply.
        f.Server.Hold = true;
        f.Place(popup);
        f.Server.Release();
        f.Idle();
        var row = popup.SpawnedRows[1];

        f.Click(TaskScreenFixture.ButtonOf(row, "Annuler"));

        Assert.True(row.IsDestroyed);
        Assert.Equal([1], popup.SpawnedRows.Select(EventId));
        var cancel = f.Requests.Single(r => r.Type == TaskRequestType.CancelEvent);
        // The fixture numbers tasks as 100 plus the event id, so event 2 belongs to task 102. The
        // household id stays at 0 in a cancellation.
        Assert.Equal((102, 2, 0), (cancel.TaskId, cancel.EventId, cancel.FoyerId));
        Assert.NotNull(popup.LoadMoreRow);
        Assert.True(LoadMore!.Interactable);
    }

    [Fact]
    public void A_failed_cancellation_logs_one_warning_with_the_event_id_and_the_error_and_the_row_stays_gone()
    {
        f.Server.OnTask = r => r.Type == TaskRequestType.CancelEvent ? TaskScreenFixture.Refused("Événement introuvable.") : Page(41, 1, hasMore: false);
        f.Place(popup);

        f.Click(TaskScreenFixture.ButtonOf(popup.SpawnedRows[0], "Annuler"));

        Assert.Equal([Prefix + "Échec de l'annulation de l'événement 41 : Événement introuvable."], f.Lines(LogLevel.Warning, Prefix));
        Assert.Empty(popup.SpawnedRows);
        Assert.Empty(Container.Children);
    }

    [Fact]
    public void A_cancellation_that_cannot_be_sent_reaches_the_log_and_the_row_stays_gone()
    {
        Script(Page(1, 2, hasMore: false));
        f.Place(popup);
        // Set only after the first page has loaded, so the cancellation is the send that fails.
        // This failure is logged as an error, unlike a refusal, which gives a prefixed warning.
        f.Transport.SendError = new InvalidOperationException("câble coupé");

        f.Click(TaskScreenFixture.ButtonOf(popup.SpawnedRows[0], "Annuler"));

        Assert.Equal([2], popup.SpawnedRows.Select(EventId));
        Assert.Single(f.Logs.Lines(LogLevel.Error), l => l.Contains("câble coupé", StringComparison.Ordinal));
        Assert.Empty(f.Lines(LogLevel.Warning, Prefix));
    }
}
