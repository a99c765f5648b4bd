using Brelo.Networking;
using Brelo.Protocol;

namespace Brelo.Client.Tests;

/// <summary>
/// The server's side of a <see cref="ScriptedTransport"/>: it decodes each request that the real services send and
/// answers it with the response that the test's script gives (none leaves the request unanswered). Answers are
/// delivered on the next frame, or kept back while <see cref="Hold"/> is set until <see cref="Release"/>.
/// </summary>
internal sealed class ScriptedServer
{
    private readonly ScriptedTransport transport;
    private readonly Brelo.Runtime.Scene.Scene scene;
    private readonly List<(string Name, byte[] Payload)> held = [];

    public ScriptedServer(ScriptedTransport transport, Brelo.Runtime.Scene.Scene scene)
    {
        this.transport = transport;
        this.scene = scene;
        transport.OnSent = OnSent;
    }

    public List<UserRequest> UserRequests { get; } = [];

    public List<FoyerRequest> FoyerRequests { get; } = [];

    public List<TaskRequest> TaskRequests { get; } = [];

    /// <summary>Answers a user request; the request id is filled in.</summary>
    public Func<UserRequest, UserResponse?> OnUser { get; set; } = _ => null;

    /// <summary>Answers a household request; the request id is filled in.</summary>
    public Func<FoyerRequest, FoyerResponse?> OnFoyer { get; set; } = _ => null;

    /// <summary>Answers a task request; the request id is filled in.</summary>
    public Func<TaskRequest, TaskResponse?> OnTask { get; set; } = _ => null;

    /// <summary>While set, answers wait in <see cref="HeldCount"/> until released.</summary>
    public bool Hold { get; set; }

    public int HeldCount => held.Count;

    /// <summary>Delivers the held answers on the next frame, in the order given (default: as they were made).</summary>
    public void Release(params int[] order)
    {
        var batch = held.ToArray();
        held.Clear();
        var indexes = order.Length == 0 ? Enumerable.Range(0, batch.Length) : order;
        foreach (var i in indexes)
        {
            var (name, payload) = batch[i];
            scene.Dispatcher.Post(() => transport.Deliver(name, payload));
        }
    }

    private void OnSent(string name, byte[] payload)
    {
        var reader = new PayloadReader(payload);
        switch (name)
        {
            case "UserRequest":
                var userRequest = UserRequest.ReadFrom(ref reader);
                Serve(userRequest, UserRequests, OnUser, r => r.RequestId = userRequest.RequestId, "UserResponse");
                break;
            case "FoyerRequest":
                var foyerRequest = FoyerRequest.ReadFrom(ref reader);
                Serve(foyerRequest, FoyerRequests, OnFoyer, r => r.RequestId = foyerRequest.RequestId, "FoyerResponse");
                break;
            case "TaskRequest":
                var taskRequest = TaskRequest.ReadFrom(ref reader);
                Serve(taskRequest, TaskRequests, OnTask, r => r.RequestId = taskRequest.RequestId, "TaskResponse");
                break;
        }
    }

    /// <summary>Records the request and sends the script's answer, if any, under the request's id.</summary>
    private void Serve<TRequest, TResponse>(TRequest request, List<TRequest> received, Func<TRequest, TResponse?> script,
        Action<TResponse> stampId, string responseName)
        where TResponse : class, INetworkPayload
    {
        received.Add(request);
        if (script(request) is { } response)
        {
            stampId(response);
            Answer(responseName, response);
        }
    }

    private void Answer(string name, INetworkPayload response)
    {
        using var writer = new PayloadWriter(256, 1 << 20);
        response.WriteTo(writer);
        var bytes = writer.WrittenSpan.ToArray();
        if (Hold)
        {
            held.Add((name, bytes));
        }
        else
        {
            scene.Dispatcher.Post(() => transport.Deliver(name, bytes));
        }
    }
}
