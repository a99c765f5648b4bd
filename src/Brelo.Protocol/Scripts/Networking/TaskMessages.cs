using System.Runtime.InteropServices;

namespace Brelo.Protocol;

/// <summary>The kind of a <see cref="TaskRequest"/>.</summary>
public enum TaskRequestType : byte
{
    /// <summary>List a household's tasks.</summary>
    ListTasks = 0,

    /// <summary>Mark a task done, which records an event.</summary>
    LogEvent = 1,

    /// <summary>Cancel a recorded event.</summary>
    CancelEvent = 2,

    /// <summary>Set a task's points.</summary>
    UpdateTaskPoints = 3,

    /// <summary>The history of one task.</summary>
    GetHistory = 4,

    /// <summary>Create a task in a household.</summary>
    CreateTask = 5,

    /// <summary>One page of a household's history of events.</summary>
    GetFoyerHistory = 6,

    /// <summary>A household's statistics.</summary>
    GetFoyerStats = 7,
}

/// <summary>One task.</summary>
public struct TaskDto
{
    /// <summary>The task's id.</summary>
    public int Id;

    /// <summary>The task's name.</summary>
    public string Nom;

    /// <summary>The task's points.</summary>
    public int Points;
}

/// <summary>One recorded completion of a task.</summary>
public struct TaskEventDto
{
    /// <summary>The event's id.</summary>
    public int Id;

    /// <summary>The id of the task that was done.</summary>
    public int TaskId;

    /// <summary>The name of the member who did it.</summary>
    public string UtilisateurNom;

    /// <summary>The task's name.</summary>
    public string TaskNom;

    /// <summary>The task's points.</summary>
    public int TaskPoints;

    /// <summary>When it was done, in seconds since 1970-01-01 00:00:00 UTC.</summary>
    public long FaitLeUnix;
}

/// <summary>One statistics entry for one member and one task.</summary>
public struct FoyerStatEntryDto
{
    /// <summary>The member's id.</summary>
    public int UtilisateurId;

    /// <summary>The member's name.</summary>
    public string UtilisateurNom;

    /// <summary>The task's id.</summary>
    public int TaskId;

    /// <summary>The task's name.</summary>
    public string TaskNom;

    /// <summary>How many times the member has done the task.</summary>
    public int Count;

    /// <summary>The task's points for one completion.</summary>
    public int Points;
}

/// <summary>The task service's request.</summary>
public sealed class TaskRequest : INetworkPayload
{
    /// <summary>The request's id, set just before it is written.</summary>
    public uint RequestId;

    /// <summary>What is asked; a byte read from the wire is kept even when it names no value.</summary>
    public TaskRequestType Type;

    /// <summary>The household.</summary>
    public int FoyerId;

    /// <summary>The task, or the task of the event to cancel.</summary>
    public int TaskId;

    /// <summary>The event to cancel.</summary>
    public int EventId;

    /// <summary>The task's new points, or the new task's points.</summary>
    public int NewPoints;

    /// <summary>The new task's name.</summary>
    public string Nom = string.Empty;

    /// <summary>How many events of the history the client already has.</summary>
    public int Offset;

    /// <inheritdoc/>
    public void WriteTo(PayloadWriter writer)
    {
        var cursor = writer.OpenCursor();
        cursor.UInt32(RequestId);
        cursor.Byte((byte)Type);
        cursor.Int32(FoyerId);
        cursor.Int32(TaskId);
        cursor.Int32(EventId);
        cursor.Int32(NewPoints);
        cursor.Text(Nom);
        cursor.Int32(Offset);
        cursor.Commit();
    }

    /// <summary>Reads a request from the reader's position; the reader moves past it, trailing bytes are left.</summary>
    /// <exception cref="PayloadException">The message ends inside the record or holds an impossible text length.</exception>
    public static TaskRequest ReadFrom(ref PayloadReader reader)
    {
        // Read through a local copy so that the position stays in a register between fields.
        var local = reader;
        var record = new TaskRequest();
        record.RequestId = local.ReadUInt32();
        record.Type = (TaskRequestType)local.ReadByte();
        record.FoyerId = local.ReadInt32();
        record.TaskId = local.ReadInt32();
        record.EventId = local.ReadInt32();
        record.NewPoints = local.ReadInt32();
        record.Nom = local.ReadString();
        record.Offset = local.ReadInt32();
        reader = local;
        return record;
    }
}

/// <summary>
/// The task service's answer to every request type. On the wire the single values come first and the three lists
/// last: RequestId, Success, Error, ResultTaskId, ResultPoints, HasMore, Tasks, Events, Stats.
/// </summary>
public sealed class TaskResponse : INetworkPayload
{
    /// <summary>The id of the request answered.</summary>
    public uint RequestId;

    /// <summary>Whether the request succeeded.</summary>
    public bool Success;

    /// <summary>Why it failed, as a text for the user.</summary>
    public string Error = string.Empty;

    /// <summary>The household's tasks (<see cref="TaskRequestType.ListTasks"/>).</summary>
    public List<TaskDto> Tasks = [];

    /// <summary>A task id returned with the result.</summary>
    public int ResultTaskId;

    /// <summary>The task's points after the change (<see cref="TaskRequestType.UpdateTaskPoints"/>).</summary>
    public int ResultPoints;

    /// <summary>One page of the household's history, in the order to show (<see cref="TaskRequestType.GetFoyerHistory"/>).</summary>
    public List<TaskEventDto> Events = [];

    /// <summary>Whether further events follow this page.</summary>
    public bool HasMore;

    /// <summary>The household's statistics entries (<see cref="TaskRequestType.GetFoyerStats"/>).</summary>
    public List<FoyerStatEntryDto> Stats = [];

    /// <inheritdoc/>
    public void WriteTo(PayloadWriter writer)
    {
        var cursor = writer.OpenCursor();
        cursor.UInt32(RequestId);
        cursor.Bool(Success);
        cursor.Text(Error);
        cursor.Int32(ResultTaskId);
        cursor.Int32(ResultPoints);
        cursor.Bool(HasMore);

        cursor.Count(Tasks);
        foreach (ref readonly var task in CollectionsMarshal.AsSpan(Tasks))
        {
            cursor.Int32(task.Id);
            cursor.Text(task.Nom);
            cursor.Int32(task.Points);
        }

        cursor.Count(Events);
        foreach (ref readonly var evt in CollectionsMarshal.AsSpan(Events))
        {
            cursor.Int32(evt.Id);
            cursor.Int32(evt.TaskId);
            cursor.Text(evt.UtilisateurNom);
            cursor.Text(evt.TaskNom);
            cursor.Int32(evt.TaskPoints);
            cursor.Int64(evt.FaitLeUnix);
        }

        cursor.Count(Stats);
        foreach (ref readonly var stat in CollectionsMarshal.AsSpan(Stats))
        {
            cursor.Int32(stat.UtilisateurId);
            cursor.Text(stat.UtilisateurNom);
            cursor.Int32(stat.TaskId);
            cursor.Text(stat.TaskNom);
            cursor.Int32(stat.Count);
            cursor.Int32(stat.Points);
        }
        cursor.Commit();
    }

    /// <summary>
    /// Reads a response from the reader's position; the reader moves past it, trailing bytes are left.
    /// A list count of 0 or less gives an empty list; no room is reserved from a count.
    /// </summary>
    /// <exception cref="PayloadException">The message ends inside the record or holds an impossible text length.</exception>
    public static TaskResponse ReadFrom(ref PayloadReader reader)
    {
        // Read through a local copy so that the position stays in a register between fields.
        var local = reader;
        var record = new TaskResponse();
        record.RequestId = local.ReadUInt32();
        record.Success = local.ReadBool();
        record.Error = local.ReadString();
        record.ResultTaskId = local.ReadInt32();
        record.ResultPoints = local.ReadInt32();
        record.HasMore = local.ReadBool();

        var count = local.ReadInt32();
        for (var i = 0; i < count; i++)
        {
            var task = new TaskDto();
            task.Id = local.ReadInt32();
            task.Nom = local.ReadString();
            task.Points = local.ReadInt32();
            record.Tasks.Add(task);
        }

        count = local.ReadInt32();
        for (var i = 0; i < count; i++)
        {
            var evt = new TaskEventDto();
            evt.Id = local.ReadInt32();
            evt.TaskId = local.ReadInt32();
            evt.UtilisateurNom = local.ReadString();
            evt.TaskNom = local.ReadString();
            evt.TaskPoints = local.ReadInt32();
            evt.FaitLeUnix = local.ReadInt64();
            record.Events.Add(evt);
        }

        count = local.ReadInt32();
        for (var i = 0; i < count; i++)
        {
            var stat = new FoyerStatEntryDto();
            stat.UtilisateurId = local.ReadInt32();
            stat.UtilisateurNom = local.ReadString();
            stat.TaskId = local.ReadInt32();
            stat.TaskNom = local.ReadString();
            stat.Count = local.ReadInt32();
            stat.Points = local.ReadInt32();
            record.Stats.Add(stat);
        }
        reader = local;
        return record;
    }
}
