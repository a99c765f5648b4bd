namespace Brelo.TestServer.Logic;

/// <summary>One completion of a task by a member, with the points the task had then.</summary>
internal sealed class ChoresEvent(int id, ChoresTask task, ChoresUser user, int points, long doneAtUnix)
{
    public int Id { get; } = id;

    public ChoresTask Task { get; } = task;

    public ChoresUser User { get; } = user;

    public int Points { get; } = points;

    public long DoneAtUnix { get; } = doneAtUnix;
}
