using Brelo.Protocol;

namespace Brelo.TestServer.Logic;

/// <summary>
/// Completions in time order (then by id, for those of the same second), so that a page newest first is read by
/// position: its cost does not grow with its offset. Not thread-safe: its household's lock guards it.
/// </summary>
internal sealed class ChoresTimeline
{
    private static readonly Comparer<ChoresEvent> Order = Comparer<ChoresEvent>.Create(
        (a, b) => a.DoneAtUnix != b.DoneAtUnix ? a.DoneAtUnix.CompareTo(b.DoneAtUnix) : a.Id.CompareTo(b.Id));

    private readonly List<ChoresEvent> events = [];

    /// <summary>Adds a completion; a new one goes at the end unless the clock went back.</summary>
    public void Add(ChoresEvent evt)
    {
        if (events.Count == 0 || Order.Compare(events[^1], evt) < 0)
        {
            events.Add(evt);
            return;
        }
        events.Insert(~events.BinarySearch(evt, Order), evt);
    }

    public void Remove(ChoresEvent evt)
    {
        var index = events.BinarySearch(evt, Order);
        if (index >= 0)
        {
            events.RemoveAt(index);
        }
    }

    /// <summary>
    /// Fills a page newest first, from <paramref name="offset"/> on, with <paramref name="size"/> events at most;
    /// answers how many it read.
    /// </summary>
    public int FillPage(TaskResponse response, int offset, int size)
    {
        var first = events.Count - 1 - offset;
        var read = 0;
        for (var i = first; i >= 0 && read < size; i--, read++)
        {
            var evt = events[i];
            response.Events.Add(new TaskEventDto
            {
                Id = evt.Id,
                TaskId = evt.Task.Id,
                UtilisateurNom = evt.User.Nom,
                TaskNom = evt.Task.Nom,
                TaskPoints = evt.Points,
                FaitLeUnix = evt.DoneAtUnix,
            });
        }
        response.HasMore = first - read >= 0;
        return read;
    }
}
