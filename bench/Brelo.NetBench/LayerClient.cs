using System.Diagnostics;
using System.Security.Cryptography.X509Certificates;
using Brelo.Networking;

namespace Brelo.NetBench;

/// <summary>The networking layer as the app uses it: a scene with the manager and the WebSocket transport, pumped on this thread.</summary>
internal sealed class LayerClient : IDisposable
{
    private const string Name = "Bench";
    private readonly BenchScene bench;
    private readonly byte[] payload;
    private long received;
    private long sent;
    private long target;

    /// <param name="spinCount">How long the main loop spins before it sleeps while waiting for posted work.</param>
    public LayerClient(int port, X509Certificate2 authority, int payloadSize, int spinCount)
    {
        payload = new byte[payloadSize];
        bench = new BenchScene(port, authority, spinCount);
        bench.Link.RegisterNamedMessageHandler(Name, (_, _) =>
        {
            received++;
            if (sent < target)
            {
                Send();
            }
        });
        bench.Connect();
    }

    /// <summary>One request and its echo, in microseconds.</summary>
    public double RoundTrip()
    {
        var start = Stopwatch.GetTimestamp();
        target = sent + 1;
        var expected = received + 1;
        Send();
        bench.PumpUntil(() => received >= expected);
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
        bench.PumpUntil(() => received >= expected);
        return total / Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    public void Dispose() => bench.Dispose();

    private void Send()
    {
        using var writer = NetLink.CreateWriter(payload.Length, payload.Length);
        foreach (var b in payload)
        {
            writer.WriteByte(b);
        }
        bench.Link.SendNamedMessage(Name, NetLink.ServerClientId, writer);
        sent++;
    }
}
