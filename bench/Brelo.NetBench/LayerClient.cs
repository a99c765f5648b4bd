using System.Diagnostics;
using System.Security.Cryptography.X509Certificates;
using Brelo.Networking;
using Brelo.Runtime.Scene;

namespace Brelo.NetBench;

/// <summary>The networking layer as the app uses it: a scene with the manager and the WebSocket transport, pumped on this thread.</summary>
internal sealed class LayerClient : IDisposable
{
    private const string Name = "Bench";
    private readonly Scene scene = new();
    private readonly ManualResetEventSlim posted;
    private readonly NetLink link;
    private readonly byte[] payload;
    private long received;
    private long sent;
    private long target;

    /// <param name="spinCount">How long the main loop spins before it sleeps while waiting for posted work.</param>
    public LayerClient(int port, X509Certificate2 authority, int payloadSize, int spinCount)
    {
        payload = new byte[payloadSize];
        posted = new ManualResetEventSlim(false, spinCount);
        scene.Dispatcher.WorkPosted += posted.Set;
        var network = scene.CreateObject("Network", null, typeof(NetLink), typeof(WebSocketTlsTransport));
        link = network.GetComponent<NetLink>()!;
        var transport = network.GetComponent<WebSocketTlsTransport>()!;
        transport.SetClientTlsSettings("localhost", authority);
        transport.SetConnectionAddress("localhost", (ushort)port);
        transport.WebSocketPath = "/";
        link.RegisterNamedMessageHandler(Name, (_, _) =>
        {
            received++;
            if (sent < target)
            {
                Send();
            }
        });
        link.StartClient();
        PumpUntil(() => link.IsConnectedClient || !link.IsClientStarted);
        if (!link.IsConnectedClient)
        {
            throw new InvalidOperationException("Connexion impossible : " + link.DisconnectReason);
        }
    }

    /// <summary>One request and its echo, in microseconds.</summary>
    public double RoundTrip()
    {
        var start = Stopwatch.GetTimestamp();
        target = sent + 1;
        var expected = received + 1;
        Send();
        PumpUntil(() => received >= expected);
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds;
    }

    /// <summary>Messages per second with <paramref name="inFlight"/> requests outstanding.</summary>
    public double Throughput(int inFlight, int total)
    {
        var start = Stopwatch.GetTimestamp();
        var expected = received + total;
        target = sent + total;
        for (var i = 0; i < inFlight; i++)
        {
            Send();
        }
        PumpUntil(() => received >= expected);
        return total / Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    public void Dispose()
    {
        link.Owner.Destroy();
        scene.RunFrame();
        posted.Dispose();
    }

    private void Send()
    {
        using var writer = NetLink.CreateWriter(payload.Length, payload.Length);
        foreach (var b in payload)
        {
            writer.WriteByte(b);
        }
        link.SendNamedMessage(Name, NetLink.ServerClientId, writer);
        sent++;
    }

    private void PumpUntil(Func<bool> done)
    {
        while (true)
        {
            posted.Reset();
            scene.RunFrame();
            if (done())
            {
                return;
            }
            posted.Wait(TimeSpan.FromSeconds(10));
        }
    }
}
