/*
 * Drives the chores handler from tests without a network. The typed methods build a request and
 * pass it to Exchange, which stamps the next id, encodes the request, sends it through Raw and
 * decodes the reply. Exchange asserts as it goes, so a missing reply, a second reply, a wrong
 * message name or a foreign id fails the test at the call itself. A refusal comes back as an
 * ordinary response for the test to inspect.
 */
using Brelo.Protocol;
using Brelo.TestServer.Logic;

namespace Brelo.Client.Tests;

/// <summary>One connection to the chores handler, in process: it encodes requests and decodes the single reply.</summary>
internal sealed class ChoresClient(IConnectionHandler handler)
{
    /// <summary>
    /// Func cannot carry a ref parameter, so the decoding methods need a delegate type of their
    /// own.
    /// </summary>
    private delegate T Reader<out T>(ref PayloadReader reader);

    /// <summary>
    /// Starts at 1, so a reply whose id stayed at the uint default of 0 fails the check in
    /// Exchange.
    /// </summary>
    private uint nextId = 1;

    public ChoresClient(ChoresConnectionHandlerFactory factory, ulong clientId)
        : this(factory.Create(clientId))
    {
    }

    public UserResponse SignUp(string nom) =>
        Exchange(new UserRequest { Type = UserRequestType.SignUp, Nom = nom }, r => r.RequestId = nextId, "UserRequest", "UserResponse", UserResponse.ReadFrom, r => r.RequestId);

    public UserResponse Login(string token) =>
        Exchange(new UserRequest { Type = UserRequestType.Login, Token = token }, r => r.RequestId = nextId, "UserRequest", "UserResponse", UserResponse.ReadFrom, r => r.RequestId);

    public FoyerResponse Foyer(FoyerRequest request) =>
        Exchange(request, r => r.RequestId = nextId, "FoyerRequest", "FoyerResponse", FoyerResponse.ReadFrom, r => r.RequestId);

    public TaskResponse Task(TaskRequest request) =>
        Exchange(request, r => r.RequestId = nextId, "TaskRequest", "TaskResponse", TaskResponse.ReadFrom, r => r.RequestId);

    public FoyerResponse CreateFoyer(string nom) => Foyer(new FoyerRequest { Type = FoyerRequestType.Create, Nom = nom });

    public FoyerResponse Join(string code) => Foyer(new FoyerRequest { Type = FoyerRequestType.Join, JoinCode = code });

    public TaskResponse CreateTask(int foyerId, string nom, int points) =>
        Task(new TaskRequest { Type = TaskRequestType.CreateTask, FoyerId = foyerId, Nom = nom, NewPoints = points });

    public TaskResponse LogEvent(int taskId) => Task(new TaskRequest { Type = TaskRequestType.LogEvent, TaskId = taskId });

    public TaskResponse History(int foyerId, int offset) =>
        Task(new TaskRequest { Type = TaskRequestType.GetFoyerHistory, FoyerId = foyerId, Offset = offset });

    public TaskResponse Stats(int foyerId) => Task(new TaskRequest { Type = TaskRequestType.GetFoyerStats, FoyerId = foyerId });

    /// <summary>The replies to a raw message, as they came.</summary>
    public List<(string Name, byte[] Payload)> Raw(string messageName, byte[] payload)
    {
        var replies = new List<(string, byte[])>();
        // The bytes are copied inside the callback, so the list does not depend on the handler's
        // buffer afterwards.
        handler.OnMessage(messageName, payload, (name, bytes) => replies.Add((name, bytes.ToArray())));
        return replies;
    }

    private TResponse Exchange<TRequest, TResponse>(TRequest request, Action<TRequest> stamp, string requestName,
        string responseName, Reader<TResponse> read, Func<TResponse, uint> idOf)
        where TRequest : INetworkPayload
    {
        // The stamp writes into the caller's own request object; sending the same object again
        // gives it a new id.
        stamp(request);
        using var writer = new PayloadWriter(64, 8192);
        request.WriteTo(writer);
        var (name, payload) = Assert.Single(Raw(requestName, writer.WrittenSpan.ToArray()));
        Assert.Equal(responseName, name);
        var reader = new PayloadReader(payload);
        var response = read(ref reader);
        // The stamp lambdas read nextId when they run, so it advances only here, after the send:
        // the first call sends 1, expects 1 and leaves 2.
        Assert.Equal(nextId++, idOf(response));
        return response;
    }
}
