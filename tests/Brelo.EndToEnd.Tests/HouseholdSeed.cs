using Brelo.Protocol;
using Brelo.TestServer.Logic;

namespace Brelo.EndToEnd.Tests;

/// <summary>
/// A large household filled through the test server's own operations (sign-up, join by code, task creation, marking
/// done), straight on its state: far quicker than one request at a time, and the server answers just the same.
/// </summary>
internal sealed record HouseholdSeed(int[] MemberIds, int[] TaskIds)
{
    /// <summary>
    /// Adds <paramref name="members"/> - 1 members to the owner's household (the owner is member 0), creates the
    /// tasks, and marks each (member, task) pair of <paramref name="completions"/> done once.
    /// </summary>
    public static HouseholdSeed Fill(ChoresState state, int ownerId, FoyerResponse foyer, int members, Func<int, string> memberName,
        int tasks, Func<int, string> taskName, IEnumerable<(int Member, int Task)> completions)
    {
        var ids = new int[members];
        ids[0] = ownerId;
        for (var m = 1; m < members; m++)
        {
            var user = state.SignUp(memberName(m));
            Check(user.Success, user.Error);
            ids[m] = user.UserId;
            var joined = state.JoinFoyer(user.UserId, foyer.JoinCode);
            Check(joined.Success, joined.Error);
        }
        var taskIds = new int[tasks];
        for (var t = 0; t < tasks; t++)
        {
            var created = state.Answer(ownerId, new TaskRequest
            {
                Type = TaskRequestType.CreateTask,
                FoyerId = foyer.FoyerId,
                Nom = taskName(t),
                NewPoints = 1 + (t % 50),
            });
            Check(created.Success, created.Error);
            taskIds[t] = created.ResultTaskId;
        }
        foreach (var (member, task) in completions)
        {
            var done = state.Answer(ids[member], new TaskRequest { Type = TaskRequestType.LogEvent, TaskId = taskIds[task] });
            Check(done.Success, done.Error);
        }
        return new HouseholdSeed(ids, taskIds);
    }

    /// <summary>Every member did every task once.</summary>
    public static IEnumerable<(int Member, int Task)> EveryPair(int members, int tasks) =>
        Enumerable.Range(0, members).SelectMany(m => Enumerable.Range(0, tasks).Select(t => (m, t)));

    private static void Check(bool success, string error)
    {
        if (!success)
        {
            throw new InvalidOperationException("Remplissage du foyer refusé : " + error);
        }
    }
}
