using System.Security.Cryptography.X509Certificates;
using Brelo.Runtime.Scene;

namespace Brelo.Networking.Tests;

/// <summary>A scene holding a networking manager with the WebSocket transport, and what it reported.</summary>
internal sealed class ClientHarness : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);
    private readonly ManualResetEventSlim posted = new();

    public ClientHarness(TimeProvider? time = null)
    {
        Scene = new Scene(time);
        Scene.Dispatcher.WorkPosted += posted.Set;
        Object = Scene.CreateObject("Network", null, typeof(NetLink), typeof(WebSocketTlsTransport));
        Link = Object.GetComponent<NetLink>()!;
        Transport = Object.GetComponent<WebSocketTlsTransport>()!;
        Link.ClientConnected += id => Connected.Add(id);
        Link.ClientDisconnected += id => Disconnected.Add(id);
    }

    public Scene Scene { get; }

    public SceneObject Object { get; }

    public NetLink Link { get; }

    public WebSocketTlsTransport Transport { get; }

    public List<ulong> Connected { get; } = [];

    public List<ulong> Disconnected { get; } = [];

    /// <summary>The thread that runs the frames: the main thread.</summary>
    public int MainThreadId { get; private set; }

    public void Configure(int port, X509Certificate2? authority, string certificateName = "localhost", string host = "localhost", string path = "/")
    {
        Transport.UseWebSockets = true;
        Transport.UseEncryption = true;
        Transport.SetClientTlsSettings(certificateName, authority);
        Transport.SetConnectionAddress(host, (ushort)port);
        Transport.WebSocketPath = path;
    }

    /// <summary>Starts the client and runs frames until it is connected or disconnected.</summary>
    public void StartAndWait()
    {
        Assert.True(Link.StartClient());
        PumpUntil(() => Connected.Count + Disconnected.Count > 0, "le résultat de la connexion");
    }

    /// <summary>Runs frames until the condition holds; waits only for posted work, within a generous bound.</summary>
    public void PumpUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Bound;
        while (true)
        {
            posted.Reset();
            MainThreadId = Environment.CurrentManagedThreadId;
            Scene.RunFrame();
            if (condition())
            {
                return;
            }
            if (DateTime.UtcNow > deadline)
            {
                Assert.Fail($"Attendu en vain : {what}. Raison de déconnexion : « {Link.DisconnectReason} ».");
            }
            posted.Wait(TimeSpan.FromMilliseconds(50));
        }
    }

    public void AssertDisconnectedWith(string fragment)
    {
        PumpUntil(() => Disconnected.Count > 0, "la déconnexion");
        Assert.Single(Disconnected);
        Assert.False(Link.IsConnectedClient);
        Assert.Contains(fragment, Link.DisconnectReason, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        Object.Destroy();
        Scene.RunFrame();
        // The transport's loops may still post while they wind down, so the wake-up event is left undisposed
        // (it holds no handle unless one is asked for).
        Scene.Dispatcher.WorkPosted -= posted.Set;
    }
}
