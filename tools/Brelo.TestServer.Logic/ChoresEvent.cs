namespace Brelo.TestServer.Logic;

/// <summary>One completion of a task by a member, with the points the task had then.</summary>
internal sealed class ChoresEvent(int id, int taskId, int userId, int points, long doneAtUnix)
{
    public int Id { get; } = id;

    public int TaskId { get; } = taskId;

    public int UserId { get; } = userId;

    public int Points { get; } = points;

    public long DoneAtUnix { get; } = doneAtUnix;

    public bool Cancelled { get; set; }
}
