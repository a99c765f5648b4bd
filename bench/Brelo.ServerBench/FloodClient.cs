/*
 * Connects a scene-hosted network client to a local server, asks it for a flood and counts the
 * answers in Received. Connect must come before AskForFlood, because it registers the "Flot"
 * handler that does the counting. The class runs frames only in PumpUntil and Dispose, so between
 * those calls the scene does not advance.
 */
using System.Security.Cryptography.X509Certificates;
using Brelo.Networking;
using Brelo.Runtime.Scene;

namespace Brelo.ServerBench;

/// <summary>The client as the app runs it (a scene with the networking manager and the WebSocket transport), pumped on this thread.</summary>
internal sealed class FloodClient : IDisposable
{
    private readonly ManualResetEventSlim posted = new(false, 100);
    private readonly SceneObject network;

    public FloodClient(int port, X509Certificate2 authority)
    {
        Scene.Dispatcher.WorkPosted += posted.Set;
        network = Scene.CreateObject("Network", null, typeof(NetLink), typeof(WebSocketTlsTransport));
        Link = network.GetComponent<NetLink>()!;
        Transport = network.GetComponent<WebSocketTlsTransport>()!;
        Transport.SetClientTlsSettings("localhost", authority);
        Transport.SetConnectionAddress("localhost", (ushort)port);
        Transport.WebSocketPath = "/";
    }

    public Scene Scene { get; } = new();

    public NetLink Link { get; }

    public WebSocketTlsTransport Transport { get; }

    public int Received { get; private set; }

    public void Connect()
    {
        Link.StartClient();
        PumpUntil(() => Link.IsConnectedClient || !Link.IsClientStarted);
        if (!Link.IsConnectedClient)
        {
            throw new InvalidOperationException("Connexion impossible : " + Link.DisconnectReason);
        }
        Link.RegisterNamedMessageHandler("Flot", (_, _) => Received++);
    }

    public void AskForFlood()
    {
        using var writer = NetLink.CreateWriter(4, 4);
        Link.SendNamedMessage("Flood", NetLink.ServerClientId, writer);
    }

    public void PumpUntil(Func<bool> done)
    {
        while (true)
        {
            // The reset comes before the frame, so work posted while the frame runs sets the event
            // again and the wait below returns at once. Resetting after the frame could lose that
            // signal and stall for up to ten seconds.
            posted.Reset();
            Scene.RunFrame();
            if (done())
            {
                return;
            }
            // Tested after done, so that Connect, whose condition also accepts a stopped client,
            // gets control back and reports the failure itself.
            if (!Link.IsClientStarted)
            {
                throw new InvalidOperationException("Connexion perdue : " + Link.DisconnectReason);
            }
            posted.Wait(TimeSpan.FromSeconds(10));
        }
    }

    public void Dispose()
    {
        network.Destroy();
        Scene.RunFrame();
        Scene.Dispatcher.WorkPosted -= posted.Set;
    }
}
