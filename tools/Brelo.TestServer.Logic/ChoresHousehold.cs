using Brelo.Protocol;

namespace Brelo.TestServer.Logic;

/// <summary>
/// A household with its join code, its members, its tasks and its completions, indexed for its own answers: the
/// history in time order and a count per member and task kept as completions come and go. Everything but the name
/// and code is touched under <see cref="Gate"/>, the household's own lock, so households never wait for each other.
/// </summary>
internal sealed class ChoresHousehold(int id, string nom, string joinCode, ChoresUser creator)
{
    private readonly HashSet<int> members = [creator.Id];
    private readonly Dictionary<int, ChoresEvent> events = [];
    private readonly SortedDictionary<(int UserId, int TaskId), StatEntry> stats = [];

    public int Id { get; } = id;

    public string Nom { get; } = nom;

    public string JoinCode { get; } = joinCode;

    public Lock Gate { get; } = new();

    /// <summary>The tasks in the order of their ids.</summary>
    public List<ChoresTask> Tasks { get; } = [];

    /// <summary>The completions not cancelled.</summary>
    public ChoresTimeline History { get; } = new();

    public bool IsMember(int userId) => members.Contains(userId);

    public void AddMember(int userId) => members.Add(userId);

    public void Add(ChoresEvent evt)
    {
        events.Add(evt.Id, evt);
        History.Add(evt);
        evt.Task.History.Add(evt);
        var key = (evt.User.Id, evt.Task.Id);
        if (!stats.TryGetValue(key, out var entry))
        {
            entry = new StatEntry(evt.User, evt.Task);
            stats.Add(key, entry);
        }
        entry.Count++;
    }

    /// <summary>Cancels a completion of the task; false when it is not one of its completions still standing.</summary>
    public bool TryCancel(int eventId, ChoresTask task)
    {
        if (!events.TryGetValue(eventId, out var evt) || evt.Task != task)
        {
            return false;
        }
        events.Remove(eventId);
        History.Remove(evt);
        task.History.Remove(evt);
        var key = (evt.User.Id, task.Id);
        if (--stats[key].Count == 0)
        {
            stats.Remove(key);
        }
        return true;
    }

    /// <summary>One entry per member and task done at least once, by member id then task id, with the task's current points.</summary>
    public void FillStats(TaskResponse response)
    {
        foreach (var entry in stats.Values)
        {
            response.Stats.Add(new FoyerStatEntryDto
            {
                UtilisateurId = entry.User.Id,
                UtilisateurNom = entry.User.Nom,
                TaskId = entry.Task.Id,
                TaskNom = entry.Task.Nom,
                Count = entry.Count,
                Points = entry.Task.Points,
            });
        }
    }

    private sealed class StatEntry(ChoresUser user, ChoresTask task)
    {
        public ChoresUser User { get; } = user;

        public ChoresTask Task { get; } = task;

        public int Count { get; set; }
    }
}
