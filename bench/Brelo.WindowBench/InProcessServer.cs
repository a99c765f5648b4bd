using System.Diagnostics;
using Brelo.Networking;
using Brelo.Runtime.Scene;
using Brelo.TestServer.Logic;

namespace Brelo.WindowBench;

/// <summary>
/// The test server's chores logic behind an in-memory transport: each request is answered at once, and the answer
/// arrives through the main thread's queue, as a message from the network does. The time spent answering is kept,
/// so that the figures can leave the server's own work out.
/// </summary>
internal sealed class InProcessServer
{
    private readonly IConnectionHandler handler;
    private readonly Scene scene;
    private readonly ScriptedTransport transport = new() { ConnectOnStartAs = 1 };

    public InProcessServer(Scene scene)
    {
        this.scene = scene;
        handler = new ChoresConnectionHandler(State, 1);
        transport.OnSent = OnSent;
    }

    public ChoresState State { get; } = new();

    public ClientTransport Transport => transport;

    /// <summary>Processor time spent in the server logic so far.</summary>
    public TimeSpan ServerTime { get; private set; }

    private void OnSent(string name, byte[] payload)
    {
        var clock = Stopwatch.StartNew();
        var replies = new List<(string Name, byte[] Payload)>();
        handler.OnMessage(name, payload, (reply, bytes) => replies.Add((reply, bytes.ToArray())));
        ServerTime += clock.Elapsed;
        foreach (var (reply, bytes) in replies)
        {
            scene.Dispatcher.Post(() => transport.Deliver(reply, bytes));
        }
    }
}
