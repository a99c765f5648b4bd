/*
 * Turns each task operation into one TaskRequest, marked by its Type and filled only with the
 * fields that operation uses, and hands it to the base class. The base numbers and sends it, and
 * the returned task completes when OnTaskResponseReceived reads a response with the same id, or
 * with an error response on time-out or when not connected. Callers therefore check the response's
 * Error as well as awaiting the task.
 */
using Brelo.Protocol;

namespace Brelo.Client;

/// <summary>Carries the task requests (tasks, events, history, statistics) to the server.</summary>
public sealed class TaskNetworkService : RequestService<TaskRequest, TaskResponse>
{
    private const string RequestMessageName = "TaskRequest";
    private const string ResponseMessageName = "TaskResponse";
    private const int RequestTimeoutSeconds = 8;
    /// <summary>
    /// First argument of the base's CreateWriter call; the second, 8192, is the maximum size given
    /// for one request.
    /// </summary>
    private const int MessageBufferCapacity = 1024;

    public TaskNetworkService()
        : base(
            RequestMessageName,
            ResponseMessageName,
            RequestTimeoutSeconds,
            MessageBufferCapacity,
            maxMessageSize: 8192,
            registeredLogLine: null,
            static (requestId, error) => new TaskResponse { RequestId = requestId, Error = error },
            static (request, requestId) => request.RequestId = requestId)
    {
        // An instance method can't be passed to the base constructor, so it is set here, before
        // any connection; with no handler the base registers nothing and every request would time
        // out.
        UseResponseHandler(OnTaskResponseReceived);
    }

    /// <summary>The service created last; unset until one is created, never cleared.</summary>
    public static TaskNetworkService Instance { get; private set; } = null!;

    public Task<TaskResponse> ListTasksAsync(int foyerId) =>
        SendRequestAsync(new TaskRequest { Type = TaskRequestType.ListTasks, FoyerId = foyerId });

    public Task<TaskResponse> LogEventAsync(int taskId) =>
        SendRequestAsync(new TaskRequest { Type = TaskRequestType.LogEvent, TaskId = taskId });

    public Task<TaskResponse> CancelEventAsync(int taskId, int eventId) =>
        SendRequestAsync(new TaskRequest { Type = TaskRequestType.CancelEvent, TaskId = taskId, EventId = eventId });

    public Task<TaskResponse> UpdateTaskPointsAsync(int taskId, int newPoints) =>
        SendRequestAsync(new TaskRequest { Type = TaskRequestType.UpdateTaskPoints, TaskId = taskId, NewPoints = newPoints });

    public Task<TaskResponse> GetHistoryAsync(int taskId) =>
        SendRequestAsync(new TaskRequest { Type = TaskRequestType.GetHistory, TaskId = taskId });

    /// <summary>
    /// The points travel in NewPoints, the field UpdateTaskPointsAsync also uses; Type tells the
    /// server which is meant.
    /// </summary>
    public Task<TaskResponse> CreateTaskAsync(int foyerId, string nom, int points) =>
        SendRequestAsync(new TaskRequest { Type = TaskRequestType.CreateTask, FoyerId = foyerId, Nom = nom, NewPoints = points });

    public Task<TaskResponse> GetFoyerHistoryAsync(int foyerId, int offset) =>
        SendRequestAsync(new TaskRequest { Type = TaskRequestType.GetFoyerHistory, FoyerId = foyerId, Offset = offset });

    public Task<TaskResponse> GetFoyerStatsAsync(int foyerId) =>
        SendRequestAsync(new TaskRequest { Type = TaskRequestType.GetFoyerStats, FoyerId = foyerId });

    protected override void OnCreated() => Instance = this;

    private void OnTaskResponseReceived(ulong senderClientId, PayloadReader reader)
    {
        // The id comes from the payload, so responses may arrive in any order; one that comes
        // after its 8 seconds finds no entry and is dropped.
        var response = TaskResponse.ReadFrom(ref reader);
        CompleteRequest(response.RequestId, response);
    }
}
