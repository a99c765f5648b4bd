/*
 * Times the echo exchange with nothing but a ClientWebSocket, to give the figure the networking
 * layer is divided by. ConnectAsync is the only way in and returns a client that is already open;
 * RoundTripAsync and ThroughputAsync then share its socket and receive buffer, so one must finish
 * before the other starts.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using System.Security.Cryptography.X509Certificates;
using Brelo.Networking;

namespace Brelo.NetBench;

/// <summary>A bare ClientWebSocket against the server's raw echo path: the baseline.</summary>
internal sealed class RawClient : IDisposable
{
    private readonly ClientWebSocket socket = new();
    private readonly byte[] payload;
    private readonly byte[] incoming = new byte[4096];

    private RawClient(int payloadSize) => payload = new byte[payloadSize];

    public static async Task<RawClient> ConnectAsync(int port, X509Certificate2 authority, int payloadSize)
    {
        var client = new RawClient(payloadSize);
        // Takes the same host name and authority as BenchScene gives its transport.
        var check = new ServerCertificateCheck(new ClientTlsSettings("localhost", authority));
        using var invoker = new HttpMessageInvoker(new SocketsHttpHandler { SslOptions = check.CreateOptions() });
        await client.socket.ConnectAsync(new Uri($"wss://localhost:{port}/raw"), invoker, CancellationToken.None);
        return client;
    }

    public async Task<double> RoundTripAsync()
    {
        var start = Stopwatch.GetTimestamp();
        await socket.SendAsync(payload, WebSocketMessageType.Binary, true, CancellationToken.None);
        await ReceiveOneAsync();
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds;
    }

    /// <summary>One WebSocket message per request, <paramref name="inFlight"/> outstanding.</summary>
    public async Task<double> ThroughputAsync(int inFlight, int total)
    {
        using var window = new SemaphoreSlim(inFlight);
        var start = Stopwatch.GetTimestamp();
        // Receiving runs beside sending, one of each at a time, as a WebSocket allows. A send
        // takes a permit and an echo gives it back: with 64, the 65th send waits for the first
        // echo.
        var receiving = Task.Run(async () =>
        {
            for (var i = 0; i < total; i++)
            {
                await ReceiveOneAsync();
                window.Release();
            }
        });
        for (var i = 0; i < total; i++)
        {
            await window.WaitAsync();
            await socket.SendAsync(payload, WebSocketMessageType.Binary, true, CancellationToken.None);
        }
        await receiving;
        return total / Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    public void Dispose() => socket.Dispose();

    private async Task ReceiveOneAsync()
    {
        ValueWebSocketReceiveResult result;
        do
        {
            // Each piece overwrites the one before, since only the end of the message matters
            // here, not its content.
            result = await socket.ReceiveAsync(incoming.AsMemory(), CancellationToken.None);
        }
        while (!result.EndOfMessage);
    }
}
