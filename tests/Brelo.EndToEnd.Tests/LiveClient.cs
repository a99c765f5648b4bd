using System.Security.Cryptography.X509Certificates;
using Brelo.Client;
using Brelo.Networking;
using Brelo.Runtime.Scene;
using Microsoft.Extensions.Time.Testing;

namespace Brelo.EndToEnd.Tests;

/// <summary>
/// A client scene as the app builds it: the networking manager with the WebSocket/TLS transport and the three
/// services, active before the connection is reported. The thread that makes it is its main thread: it runs the
/// scene's frames while waiting for real network events, and it calls the services with the scene's dispatcher as
/// its context, so that what the services await resumes on that thread, as in the app.
/// </summary>
public sealed class LiveClient : IDisposable
{
    /// <summary>How long a wait for a real event may take before the test fails; never waited out on success.</summary>
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    private readonly ManualResetEventSlim posted = new();
    private readonly SynchronizationContext? previousContext = SynchronizationContext.Current;
    private bool disposed;

    internal LiveClient(int port, X509Certificate2 authority, string path = "/")
    {
        MainThreadId = Environment.CurrentManagedThreadId;
        Scene = new Scene(Time);
        Scene.Dispatcher.WorkPosted += posted.Set;
        SynchronizationContext.SetSynchronizationContext(Scene.Dispatcher);
        try
        {
            var network = Scene.CreateObject("Network", null, typeof(NetLink), typeof(WebSocketTlsTransport));
            Link = network.GetComponent<NetLink>()!;
            Transport = network.GetComponent<WebSocketTlsTransport>()!;
            Services = Scene.CreateObject("Services", null,
                typeof(UserNetworkService), typeof(FoyerNetworkService), typeof(TaskNetworkService));
            User = Services.GetComponent<UserNetworkService>()!;
            Foyer = Services.GetComponent<FoyerNetworkService>()!;
            Tasks = Services.GetComponent<TaskNetworkService>()!;

            // The connection's own time-out stays on real time; only the services' time-outs are injected.
            Transport.Time = TimeProvider.System;
            Transport.UseWebSockets = true;
            Transport.UseEncryption = true;
            Transport.SetClientTlsSettings("localhost", authority);
            Transport.SetConnectionAddress("localhost", (ushort)port);
            Transport.WebSocketPath = path;
            if (!Link.StartClient())
            {
                throw new InvalidOperationException("Démarrage du client refusé : " + Link.DisconnectReason);
            }
            PumpUntil(() => Link.IsConnectedClient, "la connexion au serveur");
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>
    /// The scene's clock, which the services' 8-second time-outs run on: a slow machine never turns a late answer
    /// into a time-out, and a test that wants one advances it.
    /// </summary>
    public FakeTimeProvider Time { get; } = new(DateTimeOffset.UtcNow);

    public Scene Scene { get; }

    /// <summary>The thread that made the client and runs its frames.</summary>
    public int MainThreadId { get; }

    public NetLink Link { get; } = null!;

    public WebSocketTlsTransport Transport { get; } = null!;

    /// <summary>The object holding the three services.</summary>
    public SceneObject Services { get; } = null!;

    public UserNetworkService User { get; } = null!;

    public FoyerNetworkService Foyer { get; } = null!;

    public TaskNetworkService Tasks { get; } = null!;

    /// <summary>Runs frames until the pending result completes, and returns its value.</summary>
    public T Pump<T>(Task<T> pending, string what = "la réponse du serveur")
    {
        ArgumentNullException.ThrowIfNull(pending);
        PumpUntil(() => pending.IsCompleted, what);
        return pending.GetAwaiter().GetResult();
    }

    /// <summary>Runs frames until the pending work completes; its error, if any, is thrown.</summary>
    public void Pump(Task pending, string what = "la fin de l'opération")
    {
        ArgumentNullException.ThrowIfNull(pending);
        PumpUntil(() => pending.IsCompleted, what);
        pending.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Runs frames until the condition holds, sleeping only until work is posted to the main thread, within
    /// <see cref="Bound"/>. A client that has lost its connection fails at once once nothing is left to run.
    /// </summary>
    public void PumpUntil(Func<bool> condition, string what)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var deadline = DateTime.UtcNow + Bound;
        while (true)
        {
            posted.Reset();
            Scene.RunFrame();
            if (condition())
            {
                return;
            }
            if (!Link.IsClientStarted && !Scene.HasPendingWork)
            {
                Assert.Fail($"Attendu en vain : {what}. Client déconnecté : « {Link.DisconnectReason} ».");
            }
            if (DateTime.UtcNow > deadline)
            {
                Assert.Fail($"Attendu en vain pendant {Bound.TotalSeconds} s : {what}.");
            }
            posted.Wait(TimeSpan.FromMilliseconds(50));
        }
    }

    /// <summary>Closes the connection and the scene, and gives the thread its context back.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        Services?.Destroy();
        Link?.Owner.Destroy();
        Scene.RunFrame();
        // The transport's loops may still post while they wind down, so the wake-up event is left undisposed
        // (it holds no handle unless one is asked for).
        Scene.Dispatcher.WorkPosted -= posted.Set;
        SynchronizationContext.SetSynchronizationContext(previousContext);
    }
}
