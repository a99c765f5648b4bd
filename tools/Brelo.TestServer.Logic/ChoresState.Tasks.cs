using Brelo.Protocol;

namespace Brelo.TestServer.Logic;

/// <summary>The task requests: each runs under the lock of the one household it concerns.</summary>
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
        return response;
    }

    // Each task operation below returns its refusal, or the empty text on success.

    private string ListTasks(ChoresUser user, int foyerId, TaskResponse response)
    {
        if (!households.TryGetValue(foyerId, out var household))
        {
            return ChoresErrors.UnknownFoyer;
        }
        lock (household.Gate)
        {
            if (!household.IsMember(user.Id))
            {
                return ChoresErrors.UnknownFoyer;
            }
            foreach (var task in household.Tasks)
            {
                response.Tasks.Add(new TaskDto { Id = task.Id, Nom = task.Nom, Points = task.Points });
            }
        }
        return string.Empty;
    }

    private string LogEvent(ChoresUser user, int taskId, TaskResponse response)
    {
        if (!tasks.TryGetValue(taskId, out var task))
        {
            return ChoresErrors.UnknownTask;
        }
        lock (task.Household.Gate)
        {
            if (!task.Household.IsMember(user.Id))
            {
                return ChoresErrors.UnknownTask;
            }
            // Numbered under the household's lock, so that its completions come in the order of their ids.
            var evt = new ChoresEvent(Interlocked.Increment(ref lastEventId), task, user, task.Points, Time.GetUtcNow().ToUnixTimeSeconds());
            task.Household.Add(evt);
            response.ResultTaskId = task.Id;
            response.ResultPoints = task.Points;
        }
        return string.Empty;
    }

    private string CancelEvent(ChoresUser user, int taskId, int eventId, TaskResponse response)
    {
        if (!tasks.TryGetValue(taskId, out var task))
        {
            return ChoresErrors.UnknownTask;
        }
        lock (task.Household.Gate)
        {
            if (!task.Household.IsMember(user.Id))
            {
                return ChoresErrors.UnknownTask;
            }
            if (!task.Household.TryCancel(eventId, task))
            {
                return ChoresErrors.UnknownEvent;
            }
        }
        response.ResultTaskId = task.Id;
        return string.Empty;
    }

    private string UpdateTaskPoints(ChoresUser user, int taskId, int newPoints, TaskResponse response)
    {
        if (!tasks.TryGetValue(taskId, out var task))
        {
            return ChoresErrors.UnknownTask;
        }
        lock (task.Household.Gate)
        {
            if (!task.Household.IsMember(user.Id))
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
        }
        return string.Empty;
    }

    private string GetHistory(ChoresUser user, int taskId, TaskResponse response)
    {
        if (!tasks.TryGetValue(taskId, out var task))
        {
            return ChoresErrors.UnknownTask;
        }
        lock (task.Household.Gate)
        {
            if (!task.Household.IsMember(user.Id))
            {
                return ChoresErrors.UnknownTask;
            }
            response.ResultTaskId = task.Id;
            Read(task.History.FillPage(response, 0, HistoryPageSize));
        }
        return string.Empty;
    }

    private string CreateTask(ChoresUser user, int foyerId, string nom, int points, TaskResponse response)
    {
        if (!households.TryGetValue(foyerId, out var household))
        {
            return ChoresErrors.UnknownFoyer;
        }
        lock (household.Gate)
        {
            if (!household.IsMember(user.Id))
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
            // Numbered under the household's lock, so that its task list stays in the order of the ids.
            var task = new ChoresTask(Interlocked.Increment(ref lastTaskId), household, name, points);
            household.Tasks.Add(task);
            tasks[task.Id] = task;
            response.ResultTaskId = task.Id;
            response.ResultPoints = task.Points;
        }
        return string.Empty;
    }

    private string GetFoyerHistory(ChoresUser user, int foyerId, int offset, TaskResponse response)
    {
        if (!households.TryGetValue(foyerId, out var household))
        {
            return ChoresErrors.UnknownFoyer;
        }
        lock (household.Gate)
        {
            if (!household.IsMember(user.Id))
            {
                return ChoresErrors.UnknownFoyer;
            }
            if (offset < 0)
            {
                return ChoresErrors.InvalidOffset;
            }
            Read(household.History.FillPage(response, offset, HistoryPageSize));
        }
        return string.Empty;
    }

    private string GetFoyerStats(ChoresUser user, int foyerId, TaskResponse response)
    {
        if (!households.TryGetValue(foyerId, out var household))
        {
            return ChoresErrors.UnknownFoyer;
        }
        lock (household.Gate)
        {
            if (!household.IsMember(user.Id))
            {
                return ChoresErrors.UnknownFoyer;
            }
            household.FillStats(response);
        }
        return string.Empty;
    }

    private void Read(int count) => Interlocked.Add(ref eventsRead, count);
}
