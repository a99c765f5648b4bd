using System.Security.Cryptography.X509Certificates;
using Brelo.Networking;
using Brelo.Runtime.Scene;

namespace Brelo.NetBench;

/// <summary>A client scene with the networking manager and the WebSocket transport, connected and pumped on the calling thread.</summary>
internal sealed class BenchScene : IDisposable
{
    private readonly Dictionary<int, ManualResetEventSlim> events = [];
    private volatile ManualResetEventSlim posted = null!;

    /// <param name="spinCount">How long the main loop spins before it sleeps while waiting for posted work.</param>
    public BenchScene(int port, X509Certificate2 authority, int spinCount)
    {
        SpinCount = spinCount;
        Scene.Dispatcher.WorkPosted += OnWorkPosted;
        var network = Scene.CreateObject("Network", null, typeof(NetLink), typeof(WebSocketTlsTransport));
        Link = network.GetComponent<NetLink>()!;
        var transport = network.GetComponent<WebSocketTlsTransport>()!;
        transport.SetClientTlsSettings("localhost", authority);
        transport.SetConnectionAddress("localhost", (ushort)port);
        transport.WebSocketPath = "/";
    }

    public Scene Scene { get; } = new();

    public NetLink Link { get; }

    /// <summary>How long the main loop spins before it sleeps while waiting for posted work; change it only between pumps.</summary>
    public int SpinCount
    {
        get => posted.SpinCount;
        set
        {
            if (!events.TryGetValue(value, out var chosen))
            {
                chosen = new ManualResetEventSlim(false, value);
                events.Add(value, chosen);
            }
            posted = chosen;
        }
    }

    /// <summary>Starts the client and runs frames until it is connected; what must hear of the connection is added before.</summary>
    public void Connect()
    {
        Link.StartClient();
        PumpUntil(() => Link.IsConnectedClient || !Link.IsClientStarted);
        if (!Link.IsConnectedClient)
        {
            throw new InvalidOperationException("Connexion impossible : " + Link.DisconnectReason);
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, waiting for posted work in between.</summary>
    public void PumpUntil(Func<bool> done)
    {
        while (true)
        {
            posted.Reset();
            Scene.RunFrame();
            if (done())
            {
                return;
            }
            posted.Wait(TimeSpan.FromSeconds(10));
        }
    }

    public void Dispose()
    {
        Link.Owner.Destroy();
        Scene.RunFrame();
        Scene.Dispatcher.WorkPosted -= OnWorkPosted;
    }

    private void OnWorkPosted() => posted.Set();
}
