/*
 * Signs users up and in by token, groups them in households joined by code, and records completed
 * tasks with their points. The public operations build a response, check the caller, then read or
 * change the shared collections; a refusal is returned in the response's Error rather than thrown.
 * Task requests enter through Answer, which picks a private operation and derives Success from the
 * text it returns. Ids come from counters that rise by one, so id order is creation order. Records
 * are never removed, so the ids held by events, tasks and member lists keep resolving.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Brelo.Protocol;

namespace Brelo.TestServer.Logic;

/// <summary>
/// The test server's data, in memory and shared by every connection: users, households and their members, tasks
/// and their events. Each operation takes the lock for its whole run, so connections may call it from any thread.
/// Household and task operations answer only for a signed-in user, and only about that user's households.
/// </summary>
public sealed class ChoresState
{
    /// <summary>Events per history page.</summary>
    public const int HistoryPageSize = 10;

    /// <summary>Longest accepted name, in UTF-16 code units.</summary>
    public const int MaxNameLength = 100;

    /// <summary>
    /// Both bounds are accepted: 0 and 1000 pass, -1 and 1001 are refused.
    /// </summary>
    public const int MinPoints = 0;
    public const int MaxPoints = 1000;

    /// <summary>
    /// With the 32 characters below, 6 positions give 32^6 = 1,073,741,824 codes, so CreateFoyer
    /// seldom has to draw twice.
    /// </summary>
    private const int JoinCodeLength = 6;

    // No 0/O or 1/I: codes are read aloud and typed by hand.
    private const string JoinCodeAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    /// <summary>
    /// Guards the collections, the counters and the mutable records in them. The private helpers
    /// that read them expect the caller to hold it.
    /// </summary>
    private readonly Lock gate = new();
    private readonly TimeProvider time;
    private readonly Dictionary<int, ChoresUser> users = [];
    /// <summary>
    /// A second index over the same objects as users, keyed by HashToken's result; SignUp must fill
    /// both together.
    /// </summary>
    private readonly Dictionary<string, ChoresUser> usersByTokenHash = new(StringComparer.Ordinal);
    private readonly Dictionary<int, ChoresHousehold> households = [];
    /// <summary>
    /// Keys are upper case and compared ordinally, so input has to be normalised before a lookup,
    /// as JoinFoyer does.
    /// </summary>
    private readonly Dictionary<string, ChoresHousehold> householdsByCode = new(StringComparer.Ordinal);
    private readonly Dictionary<int, ChoresTask> tasks = [];
    private readonly List<ChoresEvent> events = [];
    /// <summary>
    /// Last id given out, raised before use: the first record gets 1, and 0 matches nothing.
    /// </summary>
    private int lastUserId;
    private int lastHouseholdId;
    private int lastTaskId;
    private int lastEventId;

    /// <summary>
    /// The clock is read only to stamp new events, so a test can control history order by passing
    /// its own.
    /// </summary>
    public ChoresState(TimeProvider? time = null)
    {
        this.time = time ?? TimeProvider.System;
    }

    /// <summary>Creates a user with a fresh random token.</summary>
    public UserResponse SignUp(string nom)
    {
        var response = new UserResponse();
        if (!TryName(nom, out var name, out var error))
        {
            response.Error = error;
            return response;
        }
        // 32 random bytes become 43 Base64Url characters. This response is the one chance to hand
        // the token over, since the state keeps just its hash.
        var token = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        lock (gate)
        {
            var user = new ChoresUser(++lastUserId, name, HashToken(token));
            users.Add(user.Id, user);
            usersByTokenHash.Add(user.TokenHash, user);
            response.Success = true;
            response.UserId = user.Id;
            response.Nom = user.Nom;
            response.Token = token;
        }
        return response;
    }

    /// <summary>Finds the user of a token.</summary>
    public UserResponse Login(string token)
    {
        var response = new UserResponse();
        lock (gate)
        {
            if (!usersByTokenHash.TryGetValue(HashToken(token), out var user))
            {
                response.Error = ChoresErrors.UnknownToken;
                return response;
            }
            response.Success = true;
            response.UserId = user.Id;
            response.Nom = user.Nom;
            // Echoes the caller's own token; it could not be rebuilt from the stored hash.
            response.Token = token;
        }
        return response;
    }

    /// <summary>Creates a household with a unique join code; its creator is its first member.</summary>
    public FoyerResponse CreateFoyer(int? userId, string nom)
    {
        var response = new FoyerResponse();
        if (!TryName(nom, out var name, out var error))
        {
            response.Error = error;
            return response;
        }
        lock (gate)
        {
            if (!IsUser(userId, response))
            {
                return response;
            }
            string code;
            // Draws again while the code is taken. The check and the later Add share one lock, so
            // no other connection can claim the code in between.
            do
            {
                code = RandomNumberGenerator.GetString(JoinCodeAlphabet, JoinCodeLength);
            }
            while (householdsByCode.ContainsKey(code));
            var household = new ChoresHousehold(++lastHouseholdId, name, code);
            household.MemberIds.Add(userId!.Value);
            households.Add(household.Id, household);
            householdsByCode.Add(code, household);
            Fill(response, household);
        }
        return response;
    }

    /// <summary>Adds the user to the household of a join code; joining twice changes nothing.</summary>
    public FoyerResponse JoinFoyer(int? userId, string joinCode)
    {
        var response = new FoyerResponse();
        // Stored codes are upper case without spaces, so " abc234 " is looked up as "ABC234".
        var code = joinCode.Trim().ToUpperInvariant();
        lock (gate)
        {
            if (!IsUser(userId, response))
            {
                return response;
            }
            if (!householdsByCode.TryGetValue(code, out var household))
            {
                response.Error = ChoresErrors.UnknownJoinCode;
                return response;
            }
            // Keeps each member listed once; a repeated join still succeeds and returns the
            // household's details.
            if (!household.MemberIds.Contains(userId!.Value))
            {
                household.MemberIds.Add(userId.Value);
            }
            Fill(response, household);
        }
        return response;
    }

    /// <summary>The user's households, oldest first.</summary>
    public FoyerResponse ListMyFoyers(int? userId)
    {
        var response = new FoyerResponse();
        lock (gate)
        {
            if (!IsUser(userId, response))
            {
                return response;
            }
            // Sorted by id because a dictionary promises no order. A user without households gets
            // an empty list and a success.
            foreach (var household in households.Values.Where(h => h.MemberIds.Contains(userId!.Value)).OrderBy(h => h.Id))
            {
                response.Foyers.Add(new FoyerDto { Id = household.Id, Nom = household.Nom, JoinCode = household.JoinCode });
            }
            response.Success = true;
        }
        return response;
    }

    /// <summary>Answers one task request for the user signed in on the connection.</summary>
    public TaskResponse Answer(int? userId, TaskRequest request)
    {
        var response = new TaskResponse();
        lock (gate)
        {
            // A missing id and an id unknown to this state get the same refusal. The operations
            // below rely on this check and do not repeat it.
            if (userId is not { } user || !users.ContainsKey(user))
            {
                response.Error = ChoresErrors.NotSignedIn;
                return response;
            }
            // The chosen operation fills the response as it runs, and its return value becomes the
            // Error.
            response.Error = request.Type switch
            {
                TaskRequestType.ListTasks => ListTasks(user, request.FoyerId, response),
                TaskRequestType.LogEvent => LogEvent(user, request.TaskId, response),
                TaskRequestType.CancelEvent => CancelEvent(user, request.TaskId, request.EventId, response),
                TaskRequestType.UpdateTaskPoints => UpdateTaskPoints(user, request.TaskId, request.NewPoints, response),
                TaskRequestType.GetHistory => GetHistory(user, request.TaskId, response),
                TaskRequestType.CreateTask => CreateTask(user, request.FoyerId, request.Nom, request.NewPoints, response),
                TaskRequestType.GetFoyerHistory => GetFoyerHistory(user, request.FoyerId, request.Offset, response),
                TaskRequestType.GetFoyerStats => GetFoyerStats(user, request.FoyerId, response),
                _ => ChoresErrors.UnknownRequest,
            };
            response.Success = response.Error.Length == 0;
        }
        return response;
    }

    // Each task operation below runs under the lock and returns its refusal, or the empty text on success.

    private string ListTasks(int user, int foyerId, TaskResponse response)
    {
        if (!IsMember(user, foyerId))
        {
            return ChoresErrors.UnknownFoyer;
        }
        foreach (var task in tasks.Values.Where(t => t.HouseholdId == foyerId).OrderBy(t => t.Id))
        {
            response.Tasks.Add(new TaskDto { Id = task.Id, Nom = task.Nom, Points = task.Points });
        }
        return string.Empty;
    }

    /// <summary>
    /// Copies the task's points into the event. If a task worth 10 is logged and then raised to 20,
    /// history still shows 10 for that event while GetFoyerStats shows 20.
    /// </summary>
    private string LogEvent(int user, int taskId, TaskResponse response)
    {
        if (!TryMemberTask(user, taskId, out var task))
        {
            return ChoresErrors.UnknownTask;
        }
        events.Add(new ChoresEvent(++lastEventId, task.Id, user, task.Points, time.GetUtcNow().ToUnixTimeSeconds()));
        response.ResultTaskId = task.Id;
        response.ResultPoints = task.Points;
        return string.Empty;
    }

    /// <summary>
    /// Any member of the task's household may cancel, not just the one who did it. The event stays
    /// in the list, flagged, and the history and stats queries skip it.
    /// </summary>
    private string CancelEvent(int user, int taskId, int eventId, TaskResponse response)
    {
        if (!TryMemberTask(user, taskId, out var task))
        {
            return ChoresErrors.UnknownTask;
        }
        // The event must belong to the given task. One already cancelled is not found, so a second
        // cancel gets UnknownEvent.
        var found = events.Find(e => e.Id == eventId && e.TaskId == task.Id && !e.Cancelled);
        if (found is null)
        {
            return ChoresErrors.UnknownEvent;
        }
        found.Cancelled = true;
        response.ResultTaskId = task.Id;
        return string.Empty;
    }

    private string UpdateTaskPoints(int user, int taskId, int newPoints, TaskResponse response)
    {
        if (!TryMemberTask(user, taskId, out var task))
        {
            return ChoresErrors.UnknownTask;
        }
        if (newPoints is < MinPoints or > MaxPoints)
        {
            return ChoresErrors.InvalidPoints;
        }
        task.Points = newPoints;
        response.ResultTaskId = task.Id;
        response.ResultPoints = task.Points;
        return string.Empty;
    }

    /// <summary>
    /// Returns the newest page only, from offset 0; HasMore still tells whether older events exist.
    /// </summary>
    private string GetHistory(int user, int taskId, TaskResponse response)
    {
        if (!TryMemberTask(user, taskId, out var task))
        {
            return ChoresErrors.UnknownTask;
        }
        response.ResultTaskId = task.Id;
        FillPage(response, e => e.TaskId == task.Id, 0);
        return string.Empty;
    }

    /// <summary>
    /// Every check comes before the id is taken, so a refused request leaves the counter and the
    /// tasks unchanged.
    /// </summary>
    private string CreateTask(int user, int foyerId, string nom, int points, TaskResponse response)
    {
        if (!IsMember(user, foyerId))
        {
            return ChoresErrors.UnknownFoyer;
        }
        if (!TryName(nom, out var name, out var error))
        {
            return error;
        }
        if (points is < MinPoints or > MaxPoints)
        {
            return ChoresErrors.InvalidPoints;
        }
        var task = new ChoresTask(++lastTaskId, foyerId, name, points);
        tasks.Add(task.Id, task);
        response.ResultTaskId = task.Id;
        response.ResultPoints = task.Points;
        return string.Empty;
    }

    /// <summary>
    /// The offset counts uncancelled events of the household, not pages: 10 starts at the eleventh
    /// newest. An offset past the end gives an empty page and a success.
    /// </summary>
    private string GetFoyerHistory(int user, int foyerId, int offset, TaskResponse response)
    {
        if (!IsMember(user, foyerId))
        {
            return ChoresErrors.UnknownFoyer;
        }
        if (offset < 0)
        {
            return ChoresErrors.InvalidOffset;
        }
        FillPage(response, e => tasks[e.TaskId].HouseholdId == foyerId, offset);
        return string.Empty;
    }

    private string GetFoyerStats(int user, int foyerId, TaskResponse response)
    {
        if (!IsMember(user, foyerId))
        {
            return ChoresErrors.UnknownFoyer;
        }
        // One entry per member and task done at least once, with the task's current points.
        var entries = events
            .Where(e => !e.Cancelled && tasks[e.TaskId].HouseholdId == foyerId)
            .GroupBy(e => (e.UserId, e.TaskId))
            .OrderBy(g => g.Key.UserId)
            .ThenBy(g => g.Key.TaskId);
        // The query is lazy and runs here, so this loop must stay under the lock. Count and Points
        // are sent separately: three completions of a task now worth 20 give Count 3 and Points
        // 20, not 60.
        foreach (var group in entries)
        {
            var task = tasks[group.Key.TaskId];
            response.Stats.Add(new FoyerStatEntryDto
            {
                UtilisateurId = group.Key.UserId,
                UtilisateurNom = users[group.Key.UserId].Nom,
                TaskId = task.Id,
                TaskNom = task.Nom,
                Count = group.Count(),
                Points = task.Points,
            });
        }
        return string.Empty;
    }

    /// <summary>Newest first: by time, then by id for events of the same second.</summary>
    private void FillPage(TaskResponse response, Func<ChoresEvent, bool> filter, int offset)
    {
        // Takes one event more than a page to learn whether another page follows. With 25 events,
        // offset 10 fetches 11, sends 10 and sets HasMore; offset 20 fetches 5 and clears it.
        var page = events
            .Where(e => !e.Cancelled && filter(e))
            .OrderByDescending(e => e.DoneAtUnix)
            .ThenByDescending(e => e.Id)
            .Skip(offset)
            .Take(HistoryPageSize + 1)
            .ToList();
        response.HasMore = page.Count > HistoryPageSize;
        foreach (var evt in page.Take(HistoryPageSize))
        {
            var task = tasks[evt.TaskId];
            response.Events.Add(new TaskEventDto
            {
                Id = evt.Id,
                TaskId = task.Id,
                UtilisateurNom = users[evt.UserId].Nom,
                TaskNom = task.Nom,
                TaskPoints = evt.Points,
                FaitLeUnix = evt.DoneAtUnix,
            });
        }
    }

    /// <summary>
    /// Writes the refusal itself on failure. A true result proves the id has a value, which is why
    /// callers may use userId!.Value.
    /// </summary>
    private bool IsUser(int? userId, FoyerResponse response)
    {
        if (userId is { } id && users.ContainsKey(id))
        {
            return true;
        }
        response.Error = ChoresErrors.NotSignedIn;
        return false;
    }

    /// <summary>
    /// False for an unknown household as well as for a non-member, so the caller's refusal does not
    /// tell which it was.
    /// </summary>
    private bool IsMember(int user, int foyerId) =>
        households.TryGetValue(foyerId, out var household) && household.MemberIds.Contains(user);

    /// <summary>
    /// When the task exists but the user is not a member, task is set although the result is false;
    /// use it only after true.
    /// </summary>
    private bool TryMemberTask(int user, int taskId, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ChoresTask? task) =>
        tasks.TryGetValue(taskId, out task) && IsMember(user, task.HouseholdId);

    /// <summary>
    /// Also marks the response successful, so call it once every check has passed.
    /// </summary>
    private static void Fill(FoyerResponse response, ChoresHousehold household)
    {
        response.Success = true;
        response.FoyerId = household.Id;
        response.Nom = household.Nom;
        response.JoinCode = household.JoinCode;
    }

    /// <summary>
    /// The length is measured after trimming, so 100 characters with spaces around them pass. On
    /// success error is empty and name holds the trimmed text to store.
    /// </summary>
    private static bool TryName(string nom, out string name, out string error)
    {
        name = nom.Trim();
        error = name.Length == 0 ? ChoresErrors.EmptyName
            : name.Length > MaxNameLength ? ChoresErrors.NameTooLong
            : string.Empty;
        return error.Length == 0;
    }

    /// <summary>
    /// Unsalted on purpose of lookup: the same token must give the same 64-digit key at sign-up and
    /// at login.
    /// </summary>
    private static string HashToken(string token) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
