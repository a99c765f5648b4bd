/*
 * Describes the user, foyer and task services through one record of delegates, so a test can send
 * a request, build its response, read the result and inspect pending calls without knowing which
 * service it holds. Get picks the record by a short key. Send starts a call on a rig, Response
 * builds the matching payload, and Read turns the finished task into an Outcome that no longer
 * depends on the response type. Read uses Task.Result, so it blocks if the task has not completed.
 */
using Brelo.Protocol;

namespace Brelo.Client.Tests;

/// <summary>One service seen uniformly, so the request path's cases run once per service.</summary>
internal sealed record ServiceCase(
    string RequestName,
    string ResponseName,
    Func<ServiceRig, Task> Send,
    Func<Task, Outcome> Read,
    Func<uint, bool, string, INetworkPayload> Response,
    Func<ServiceRig, uint, bool> IsPending,
    Func<ServiceRig, int> PendingCount,
    Action<ServiceRig, uint> SetNextId)
{
    /// <summary>
    /// Read casts to the task type of its own service, so a task started by another case fails with
    /// an InvalidCastException.
    /// </summary>
    public static ServiceCase Get(string name) => name switch
    {
        "user" => new(
            "UserRequest",
            "UserResponse",
            rig => rig.User.SignUpAsync("Frère"),
            task => OutcomeOf(((Task<UserResponse>)task).Result),
            (id, success, error) => new UserResponse { RequestId = id, Success = success, Error = error, UserId = 3, Nom = "Frère", Token = "t" },
            (rig, id) => rig.User.IsPending(id),
            rig => rig.User.PendingCount,
            (rig, id) => rig.User.NextRequestId = id),
        "foyer" => new(
            "FoyerRequest",
            "FoyerResponse",
            rig => rig.Foyer.ListMyFoyersAsync(),
            task => OutcomeOf(((Task<FoyerResponse>)task).Result),
            (id, success, error) => new FoyerResponse { RequestId = id, Success = success, Error = error, FoyerId = 4, Foyers = [new FoyerDto { Id = 4, Nom = "Maison", JoinCode = "ABC234" }] },
            (rig, id) => rig.Foyer.IsPending(id),
            rig => rig.Foyer.PendingCount,
            (rig, id) => rig.Foyer.NextRequestId = id),
        "task" => new(
            "TaskRequest",
            "TaskResponse",
            rig => rig.Tasks.ListTasksAsync(4),
            task => OutcomeOf(((Task<TaskResponse>)task).Result),
            (id, success, error) => new TaskResponse { RequestId = id, Success = success, Error = error, HasMore = true, Tasks = [new TaskDto { Id = 1, Nom = "Linge", Points = 10 }] },
            (rig, id) => rig.Tasks.IsPending(id),
            rig => rig.Tasks.PendingCount,
            (rig, id) => rig.Tasks.NextRequestId = id),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>
    /// The last argument is true when the response carries no data; the sample above, with UserId
    /// 3, gives false.
    /// </summary>
    private static Outcome OutcomeOf(UserResponse r) =>
        new(r.RequestId, r.Success, r.Error, r.UserId == 0 && r.Nom.Length == 0 && r.Token.Length == 0);

    private static Outcome OutcomeOf(FoyerResponse r) =>
        new(r.RequestId, r.Success, r.Error, r.FoyerId == 0 && r.Nom.Length == 0 && r.JoinCode.Length == 0 && r.Foyers.Count == 0);

    /// <summary>
    /// HasMore counts as data, so a response without rows but with HasMore set is not empty.
    /// </summary>
    private static Outcome OutcomeOf(TaskResponse r) =>
        new(r.RequestId, r.Success, r.Error, r.ResultTaskId == 0 && r.ResultPoints == 0 && !r.HasMore
            && r.Tasks.Count == 0 && r.Events.Count == 0 && r.Stats.Count == 0);
}
