using Brelo.Protocol;

namespace Brelo.TestServer.Logic;

/// <summary>The task requests: each runs under the lock of the one household it concerns, for its members only.</summary>
public sealed partial class ChoresState
{
    /// <summary>Answers one task request for the user signed in on the connection.</summary>
    public TaskResponse Answer(int? userId, TaskRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var response = new TaskResponse();
        if (userId is not { } id || !users.TryGetValue(id, out var user))
        {
            response.Error = ChoresErrors.NotSignedIn;
            return response;
        }
        response.Error = request.Type switch
        {
            TaskRequestType.ListTasks => InHousehold(user, request.FoyerId, h => ListTasks(h, response)),
            TaskRequestType.LogEvent => InTask(user, request.TaskId, t => LogEvent(user, t, response)),
            TaskRequestType.CancelEvent => InTask(user, request.TaskId, t => CancelEvent(t, request.EventId, response)),
            TaskRequestType.UpdateTaskPoints => InTask(user, request.TaskId, t => UpdateTaskPoints(t, request.NewPoints, response)),
            TaskRequestType.GetHistory => InTask(user, request.TaskId, t => GetHistory(t, response)),
            TaskRequestType.CreateTask => InHousehold(user, request.FoyerId, h => CreateTask(h, request.Nom, request.NewPoints, response)),
            TaskRequestType.GetFoyerHistory => InHousehold(user, request.FoyerId, h => GetFoyerHistory(h, request.Offset, response)),
            TaskRequestType.GetFoyerStats => InHousehold(user, request.FoyerId, h => GetFoyerStats(h, response)),
            _ => ChoresErrors.UnknownRequest,
        };
        response.Success = response.Error.Length == 0;
        return response;
    }

    // Runs an answer under the household's lock when the user is one of its members; a household of others is
    // refused as one that does not exist.
    private string InHousehold(ChoresUser user, int foyerId, Func<ChoresHousehold, string> answer)
    {
        if (!households.TryGetValue(foyerId, out var household))
        {
            return ChoresErrors.UnknownFoyer;
        }
        lock (household.Gate)
        {
            return household.IsMember(user.Id) ? answer(household) : ChoresErrors.UnknownFoyer;
        }
    }

    private string InTask(ChoresUser user, int taskId, Func<ChoresTask, string> answer)
    {
        if (!tasks.TryGetValue(taskId, out var task))
        {
            return ChoresErrors.UnknownTask;
        }
        lock (task.Household.Gate)
        {
            return task.Household.IsMember(user.Id) ? answer(task) : ChoresErrors.UnknownTask;
        }
    }

    // Each answer below runs under the household's lock and returns its refusal, or the empty text on success.

    private static string ListTasks(ChoresHousehold household, TaskResponse response)
    {
        foreach (var task in household.Tasks)
        {
            response.Tasks.Add(new TaskDto { Id = task.Id, Nom = task.Nom, Points = task.Points });
        }
        return string.Empty;
    }

    private string LogEvent(ChoresUser user, ChoresTask task, TaskResponse response)
    {
        // Numbered under the household's lock, so that its completions come in the order of their ids.
        var evt = new ChoresEvent(Interlocked.Increment(ref lastEventId), task, user, task.Points, Time.GetUtcNow().ToUnixTimeSeconds());
        task.Household.Add(evt);
        response.ResultTaskId = task.Id;
        response.ResultPoints = task.Points;
        return string.Empty;
    }

    private static string CancelEvent(ChoresTask task, int eventId, TaskResponse response)
    {
        if (!task.Household.TryCancel(eventId, task))
        {
            return ChoresErrors.UnknownEvent;
        }
        response.ResultTaskId = task.Id;
        return string.Empty;
    }

    private static string UpdateTaskPoints(ChoresTask task, int newPoints, TaskResponse response)
    {
        if (newPoints is < MinPoints or > MaxPoints)
        {
            return ChoresErrors.InvalidPoints;
        }
        task.Points = newPoints;
        response.ResultTaskId = task.Id;
        response.ResultPoints = task.Points;
        return string.Empty;
    }

    private string GetHistory(ChoresTask task, TaskResponse response)
    {
        response.ResultTaskId = task.Id;
        Read(task.History.FillPage(response, 0, HistoryPageSize));
        return string.Empty;
    }

    private string CreateTask(ChoresHousehold household, string nom, int points, TaskResponse response)
    {
        if (!TryName(nom, out var name, out var error))
        {
            return error;
        }
        if (points is < MinPoints or > MaxPoints)
        {
            return ChoresErrors.InvalidPoints;
        }
        // Numbered under the household's lock, so that its task list stays in the order of the ids.
        var task = new ChoresTask(Interlocked.Increment(ref lastTaskId), household, name, points);
        household.Tasks.Add(task);
        tasks[task.Id] = task;
        response.ResultTaskId = task.Id;
        response.ResultPoints = task.Points;
        return string.Empty;
    }

    private string GetFoyerHistory(ChoresHousehold household, int offset, TaskResponse response)
    {
        if (offset < 0)
        {
            return ChoresErrors.InvalidOffset;
        }
        Read(household.History.FillPage(response, offset, HistoryPageSize));
        return string.Empty;
    }

    private static string GetFoyerStats(ChoresHousehold household, TaskResponse response)
    {
        household.FillStats(response);
        return string.Empty;
    }

    private void Read(int count) => Interlocked.Add(ref eventsRead, count);
}
