/*
 * Checks what each service operation puts on the wire by comparing the sent bytes with an expected
 * payload serialized by PayloadWriter. One table, keyed by method name, feeds the theory and also
 * gives the expected declaration order of the task service, so the order of its entries matters.
 * Each test builds its own ServiceRig and delivers no response, so the calls stay pending.
 */
using Brelo.Protocol;

namespace Brelo.Client.Tests;

public sealed class ServiceOperationTests
{
    /// <summary>
    /// RequestId is 1 throughout because the theory makes one call on a fresh rig. The two user and
    /// three foyer entries must come first and the task entries must follow in declaration order;
    /// enumeration keeps insertion order here because nothing is removed from the dictionary.
    /// </summary>
    private static readonly Dictionary<string, (Func<ServiceRig, Task> Call, string MessageName, INetworkPayload Expected)> Operations = new()
    {
        ["SignUpAsync"] = (r => r.User.SignUpAsync(" Frère "), "UserRequest",
            new UserRequest { RequestId = 1, Type = UserRequestType.SignUp, Nom = " Frère " }),
        ["LoginAsync"] = (r => r.User.LoginAsync("jeton"), "UserRequest",
            new UserRequest { RequestId = 1, Type = UserRequestType.Login, Token = "jeton" }),
        ["CreateFoyerAsync"] = (r => r.Foyer.CreateFoyerAsync("Maison"), "FoyerRequest",
            new FoyerRequest { RequestId = 1, Type = FoyerRequestType.Create, Nom = "Maison" }),
        ["JoinFoyerAsync"] = (r => r.Foyer.JoinFoyerAsync(""), "FoyerRequest",
            new FoyerRequest { RequestId = 1, Type = FoyerRequestType.Join, JoinCode = "" }),
        ["ListMyFoyersAsync"] = (r => r.Foyer.ListMyFoyersAsync(), "FoyerRequest",
            new FoyerRequest { RequestId = 1, Type = FoyerRequestType.ListMine }),
        ["ListTasksAsync"] = (r => r.Tasks.ListTasksAsync(5), "TaskRequest",
            new TaskRequest { RequestId = 1, Type = TaskRequestType.ListTasks, FoyerId = 5 }),
        ["LogEventAsync"] = (r => r.Tasks.LogEventAsync(6), "TaskRequest",
            new TaskRequest { RequestId = 1, Type = TaskRequestType.LogEvent, TaskId = 6 }),
        ["CancelEventAsync"] = (r => r.Tasks.CancelEventAsync(6, 12), "TaskRequest",
            new TaskRequest { RequestId = 1, Type = TaskRequestType.CancelEvent, TaskId = 6, EventId = 12 }),
        ["UpdateTaskPointsAsync"] = (r => r.Tasks.UpdateTaskPointsAsync(6, -3), "TaskRequest",
            new TaskRequest { RequestId = 1, Type = TaskRequestType.UpdateTaskPoints, TaskId = 6, NewPoints = -3 }),
        ["GetHistoryAsync"] = (r => r.Tasks.GetHistoryAsync(6), "TaskRequest",
            new TaskRequest { RequestId = 1, Type = TaskRequestType.GetHistory, TaskId = 6 }),
        ["CreateTaskAsync"] = (r => r.Tasks.CreateTaskAsync(5, "Linge", 10), "TaskRequest",
            new TaskRequest { RequestId = 1, Type = TaskRequestType.CreateTask, FoyerId = 5, Nom = "Linge", NewPoints = 10 }),
        ["GetFoyerHistoryAsync"] = (r => r.Tasks.GetFoyerHistoryAsync(5, 20), "TaskRequest",
            new TaskRequest { RequestId = 1, Type = TaskRequestType.GetFoyerHistory, FoyerId = 5, Offset = 20 }),
        ["GetFoyerStatsAsync"] = (r => r.Tasks.GetFoyerStatsAsync(5), "TaskRequest",
            new TaskRequest { RequestId = 1, Type = TaskRequestType.GetFoyerStats, FoyerId = 5 }),
    };

    public static TheoryData<string> OperationNames => [.. Operations.Keys];

    [Theory]
    [MemberData(nameof(OperationNames))]
    public void Each_operation_sends_its_type_and_its_fields_and_defaults_elsewhere(string operation)
    {
        var (call, messageName, expected) = Operations[operation];
        using var rig = new ServiceRig();

        var pending = call(rig);

        // The message has left by the time the call returns, though nothing has answered it yet.
        Assert.False(pending.IsCompleted);
        var sent = Assert.Single(rig.Transport.Sent);
        Assert.Equal(messageName, sent.Name);
        using var writer = new PayloadWriter(64, 8192);
        expected.WriteTo(writer);
        // Comparing whole payloads also covers what the expected object leaves at its default: a
        // stray value in another written field changes the bytes.
        Assert.Equal(writer.WrittenSpan.ToArray(), sent.Payload);
    }

    [Fact]
    public void The_operations_are_declared_in_the_order_of_their_request_types()
    {
        // Reflection promises no order, so the methods are sorted by metadata token, which follows
        // their declaration. A new public method or property accessor declared on a service would
        // show up here too.
        static string[] Declared(Type type) => type
            .GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.DeclaredOnly)
            .OrderBy(m => m.MetadataToken)
            .Select(m => m.Name)
            .ToArray();

        Assert.Equal(["SignUpAsync", "LoginAsync"], Declared(typeof(UserNetworkService)));
        Assert.Equal(["CreateFoyerAsync", "JoinFoyerAsync", "ListMyFoyersAsync"], Declared(typeof(FoyerNetworkService)));
        // Skipping 2 user keys and 3 foyer keys leaves the task operations.
        Assert.Equal(Operations.Keys.Skip(5), Declared(typeof(TaskNetworkService)));
    }

    [Fact]
    public void Two_identical_calls_send_two_requests()
    {
        using var rig = new ServiceRig();
        _ = rig.Tasks.LogEventAsync(6);
        _ = rig.Tasks.LogEventAsync(6);
        // Equal arguments are not merged: each call takes the next id, starting from 1.
        Assert.Equal([1u, 2u], rig.SentIds("TaskRequest"));
    }
}
