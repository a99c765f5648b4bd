/*
 * Checks the task service against the live server: creation, event history, paging, cancelling,
 * statistics and refusals. The long test is one scenario whose steps build on each other, so an
 * added or removed event shifts the later counts, pages and times. Event times come from the
 * fixture's server clock, which stands still unless the test advances it, so they can be compared
 * exactly.
 */
using Brelo.Protocol;
using Brelo.TestServer.Logic;

namespace Brelo.EndToEnd.Tests;

public sealed class TaskServiceEndToEndTests
{
    [Fact]
    public void Tasks_are_created_listed_done_repriced_paged_through_cancelled_and_counted()
    {
        using var live = LiveServerFixture.Start();
        var alice = live.SignUp("Alice");
        var foyer = live.Pump(live.Foyer.CreateFoyerAsync("Maison"));
        var vaisselle = live.Pump(live.Tasks.CreateTaskAsync(foyer.FoyerId, "Vaisselle", 10));
        var linge = live.Pump(live.Tasks.CreateTaskAsync(foyer.FoyerId, "Linge", 5));
        var badPoints = live.Pump(live.Tasks.CreateTaskAsync(foyer.FoyerId, "Sol", -1));
        Assert.Equal((true, 10), (vaisselle.Success, vaisselle.ResultPoints));
        Assert.Equal((false, ChoresErrors.InvalidPoints), (badPoints.Success, badPoints.Error));

        var listed = live.Pump(live.Tasks.ListTasksAsync(foyer.FoyerId));
        // Tasks come back in creation order, and the refused "Sol" left nothing behind.
        Assert.Equal([(vaisselle.ResultTaskId, "Vaisselle", 10), (linge.ResultTaskId, "Linge", 5)],
            listed.Tasks.Select(t => (t.Id, t.Nom, t.Points)));

        // Twelve events a minute apart, alternating between the two tasks: more than one history page.
        var taskIds = new[] { vaisselle.ResultTaskId, linge.ResultTaskId };
        // Even turns log Vaisselle and odd ones Linge, six each, so the last event (i = 11) is a
        // Linge one.
        for (var i = 0; i < 12; i++)
        {
            // Advancing before each event gives it a time of its own, which makes the newest-first
            // order checkable.
            live.ServerTime.Advance(TimeSpan.FromMinutes(1));
            var done = live.Pump(live.Tasks.LogEventAsync(taskIds[i % 2]));
            Assert.True(done.Success, done.Error);
        }

        // Repriced only after the twelve events, so that history (10 points) and statistics (20
        // points) can be told apart below.
        var repriced = live.Pump(live.Tasks.UpdateTaskPointsAsync(vaisselle.ResultTaskId, 20));
        Assert.Equal((true, vaisselle.ResultTaskId, 20), (repriced.Success, repriced.ResultTaskId, repriced.ResultPoints));

        var first = live.Pump(live.Tasks.GetFoyerHistoryAsync(foyer.FoyerId, 0));
        // The second argument is the number of events to skip, not a page number.
        var second = live.Pump(live.Tasks.GetFoyerHistoryAsync(foyer.FoyerId, first.Events.Count));
        Assert.Equal((true, ChoresState.HistoryPageSize, true), (first.Success, first.Events.Count, first.HasMore));
        Assert.Equal((2, false), (second.Events.Count, second.HasMore));
        var all = first.Events.Concat(second.Events).ToList();
        var lastTime = live.ServerTime.GetUtcNow().ToUnixTimeSeconds();
        // Newest first, 60 seconds apart: i = 0 expects lastTime and i = 11 expects lastTime -
        // 660, the oldest.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => lastTime - (60 * i)), all.Select(e => e.FaitLeUnix));
        // Twelve distinct ids show that the two pages neither overlap nor repeat an event.
        Assert.Equal(12, all.Select(e => e.Id).Distinct().Count());
        // An event keeps the points its task had when it was done.
        Assert.All(all, e => Assert.Equal(e.TaskId == vaisselle.ResultTaskId ? ("Vaisselle", 10) : ("Linge", 5), (e.TaskNom, e.TaskPoints)));
        Assert.All(all, e => Assert.Equal("Alice", e.UtilisateurNom));

        var lingeHistory = live.Pump(live.Tasks.GetHistoryAsync(linge.ResultTaskId));
        Assert.Equal((true, linge.ResultTaskId, 6), (lingeHistory.Success, lingeHistory.ResultTaskId, lingeHistory.Events.Count));
        Assert.All(lingeHistory.Events, e => Assert.Equal(linge.ResultTaskId, e.TaskId));

        var newest = first.Events[0];
        var cancelled = live.Pump(live.Tasks.CancelEventAsync(newest.TaskId, newest.Id));
        // The same cancellation again is refused, as the event no longer exists for the server.
        var twice = live.Pump(live.Tasks.CancelEventAsync(newest.TaskId, newest.Id));
        Assert.True(cancelled.Success, cancelled.Error);
        Assert.Equal((false, ChoresErrors.UnknownEvent), (twice.Success, twice.Error));
        var afterCancel = live.Pump(live.Tasks.GetFoyerHistoryAsync(foyer.FoyerId, 0));
        // Eleven events remain, so skipping one full page of ten leaves just the oldest.
        var lastPage = live.Pump(live.Tasks.GetFoyerHistoryAsync(foyer.FoyerId, ChoresState.HistoryPageSize));
        Assert.DoesNotContain(afterCancel.Events, e => e.Id == newest.Id);
        // The former second event now leads, and HasMore stays true because eleven still exceeds a
        // page.
        Assert.Equal((first.Events[1].Id, true), (afterCancel.Events[0].Id, afterCancel.HasMore));
        Assert.Equal([all[^1].Id], lastPage.Events.Select(e => e.Id));
        Assert.False(lastPage.HasMore);

        // A second member: refused before joining, counted separately after.
        live.ConnectNewClient();
        live.SignUp("Bob");
        var outsider = live.Pump(live.Tasks.ListTasksAsync(foyer.FoyerId));
        // An outsider gets the answer for an unknown household, although this one exists.
        Assert.Equal((false, ChoresErrors.UnknownFoyer), (outsider.Success, outsider.Error));
        Assert.True(live.Pump(live.Foyer.JoinFoyerAsync(foyer.JoinCode)).Success);
        live.ServerTime.Advance(TimeSpan.FromMinutes(1));
        Assert.True(live.Pump(live.Tasks.LogEventAsync(linge.ResultTaskId)).Success);

        // Asked on Bob's connection, yet it covers Alice too: statistics span the household's
        // members.
        var stats = live.Pump(live.Tasks.GetFoyerStatsAsync(foyer.FoyerId));
        Assert.True(stats.Success, stats.Error);
        // The newest event was a Linge one (the twelfth), so Alice keeps five of them; points are the tasks' current ones.
        Assert.Equal(
            [("Alice", vaisselle.ResultTaskId, "Vaisselle", 6, 20), ("Alice", linge.ResultTaskId, "Linge", 5, 5), ("Bob", linge.ResultTaskId, "Linge", 1, 5)],
            stats.Stats.Select(s => (s.UtilisateurNom, s.TaskId, s.TaskNom, s.Count, s.Points)));
        Assert.Equal(alice.UserId, stats.Stats[0].UtilisateurId);
    }

    [Fact]
    public void Task_requests_are_refused_until_someone_signs_in_on_the_connection()
    {
        using var live = LiveServerFixture.Start();

        // No household exists on this fresh server, yet the refusal is about signing in, so that
        // check comes first.
        var response = live.Pump(live.Tasks.GetFoyerStatsAsync(1));

        // Request id 1 shows that the request was sent; one answered locally for lack of a
        // connection carries 0.
        Assert.Equal((1u, false, ChoresErrors.NotSignedIn), (response.RequestId, response.Success, response.Error));
        Assert.Empty(response.Stats);
    }
}
