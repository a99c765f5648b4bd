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
        writer.WriteUInt32(RequestId);
        writer.WriteByte((byte)Type);
        writer.WriteInt32(FoyerId);
        writer.WriteInt32(TaskId);
        writer.WriteInt32(EventId);
        writer.WriteInt32(NewPoints);
        writer.WriteString(Nom);
        writer.WriteInt32(Offset);
    }

    /// <summary>Reads a request from the reader's position; the reader moves past it, trailing bytes are left.</summary>
    /// <exception cref="PayloadException">The message ends inside the record or holds an impossible text length.</exception>
    public static TaskRequest ReadFrom(ref PayloadReader reader)
    {
        var record = new TaskRequest();
        record.RequestId = reader.ReadUInt32();
        record.Type = (TaskRequestType)reader.ReadByte();
        record.FoyerId = reader.ReadInt32();
        record.TaskId = reader.ReadInt32();
        record.EventId = reader.ReadInt32();
        record.NewPoints = reader.ReadInt32();
        record.Nom = reader.ReadString();
        record.Offset = reader.ReadInt32();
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
        writer.WriteUInt32(RequestId);
        writer.WriteBool(Success);
        writer.WriteString(Error);
        writer.WriteInt32(ResultTaskId);
        writer.WriteInt32(ResultPoints);
        writer.WriteBool(HasMore);

        ArgumentNullException.ThrowIfNull(Tasks);
        writer.WriteInt32(Tasks.Count);
        foreach (var task in Tasks)
        {
            writer.WriteInt32(task.Id);
            writer.WriteString(task.Nom);
            writer.WriteInt32(task.Points);
        }

        ArgumentNullException.ThrowIfNull(Events);
        writer.WriteInt32(Events.Count);
        foreach (var evt in Events)
        {
            writer.WriteInt32(evt.Id);
            writer.WriteInt32(evt.TaskId);
            writer.WriteString(evt.UtilisateurNom);
            writer.WriteString(evt.TaskNom);
            writer.WriteInt32(evt.TaskPoints);
            writer.WriteInt64(evt.FaitLeUnix);
        }

        ArgumentNullException.ThrowIfNull(Stats);
        writer.WriteInt32(Stats.Count);
        foreach (var stat in Stats)
        {
            writer.WriteInt32(stat.UtilisateurId);
            writer.WriteString(stat.UtilisateurNom);
            writer.WriteInt32(stat.TaskId);
            writer.WriteString(stat.TaskNom);
            writer.WriteInt32(stat.Count);
            writer.WriteInt32(stat.Points);
        }
    }

    /// <summary>
    /// Reads a response from the reader's position; the reader moves past it, trailing bytes are left.
    /// A list count of 0 or less gives an empty list; no room is reserved from a count.
    /// </summary>
    /// <exception cref="PayloadException">The message ends inside the record or holds an impossible text length.</exception>
    public static TaskResponse ReadFrom(ref PayloadReader reader)
    {
        var record = new TaskResponse();
        record.RequestId = reader.ReadUInt32();
        record.Success = reader.ReadBool();
        record.Error = reader.ReadString();
        record.ResultTaskId = reader.ReadInt32();
        record.ResultPoints = reader.ReadInt32();
        record.HasMore = reader.ReadBool();

        var count = reader.ReadInt32();
        for (var i = 0; i < count; i++)
        {
            var task = new TaskDto();
            task.Id = reader.ReadInt32();
            task.Nom = reader.ReadString();
            task.Points = reader.ReadInt32();
            record.Tasks.Add(task);
        }

        count = reader.ReadInt32();
        for (var i = 0; i < count; i++)
        {
            var evt = new TaskEventDto();
            evt.Id = reader.ReadInt32();
            evt.TaskId = reader.ReadInt32();
            evt.UtilisateurNom = reader.ReadString();
            evt.TaskNom = reader.ReadString();
            evt.TaskPoints = reader.ReadInt32();
            evt.FaitLeUnix = reader.ReadInt64();
            record.Events.Add(evt);
        }

        count = reader.ReadInt32();
        for (var i = 0; i < count; i++)
        {
            var stat = new FoyerStatEntryDto();
            stat.UtilisateurId = reader.ReadInt32();
            stat.UtilisateurNom = reader.ReadString();
            stat.TaskId = reader.ReadInt32();
            stat.TaskNom = reader.ReadString();
            stat.Count = reader.ReadInt32();
            stat.Points = reader.ReadInt32();
            record.Stats.Add(stat);
        }
        return record;
    }
}
