using System.Net.WebSockets;
using System.Runtime.CompilerServices;
using Brelo.Networking.Wire;
using Brelo.TestServer;
using Microsoft.Extensions.Time.Testing;

namespace Brelo.Networking.Tests;

/// <summary>Neither side can be made to hold more than its bound by a peer that floods it or never reads.</summary>
public sealed class PeerBoundTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task Connections_that_have_ended_are_kept_by_nothing_on_the_server()
    {
        await using var server = await ServerFixture.StartAsync(o => o.Certificate = null);
        var ended = new List<WeakReference>();
        for (var i = 0; i < 20; i++)
        {
            ended.Add(await ConnectAndCloseAsync(server));
        }
        Assert.True(SpinWait.SpinUntil(() => server.Connections.Count == 0, Bound), "la fin des connexions côté serveur");
        // This code may run inside the last helper's frame, whose stack slot still holds its connection: unwind it.
        await Task.Yield();

        // The last request may still be unwinding on a pool thread when the list empties; it lets go of its connection then.
        var released = SpinWait.SpinUntil(() =>
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            return !ended.Exists(connection => connection.IsAlive);
        }, Bound);

        Assert.True(released, $"{ended.Count(connection => connection.IsAlive)} connexions encore en mémoire");
    }

    // Apart, so that no strong reference outlives the call in a local of the test.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static async Task<WeakReference> ConnectAndCloseAsync(TestServerHost server)
    {
        using var peer = await RawPeer.ConnectAsync(server.Port);
        var connection = Assert.Single(server.Connections);
        await peer.Socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "Au revoir", CancellationToken.None);
        await connection.Closed.WaitAsync(Bound);
        return new WeakReference(connection);
    }

    [Fact]
    public async Task A_client_that_never_reads_is_no_longer_read_past_the_bound_and_is_closed_with_the_reason()
    {
        const int bound = 256 * 1024;
        var payload = new byte[16 * 1024];
        var time = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var server = await ServerFixture.StartAsync(o =>
        {
            o.Certificate = null;
            o.MaxUnsentBytes = bound;
            o.UnreadAnswersTimeout = TimeSpan.FromSeconds(30);
            o.Time = time;
        });
        using var peer = await RawPeer.ConnectAsync(server.Port);
        var connection = Assert.Single(server.Connections);
        // Echo requests until the server stops taking them; the socket's buffers fill, then the server's queue.
        using var stop = new CancellationTokenSource();
        var flood = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                await peer.SendAsync("Echo", payload);
            }
        });

        Assert.True(SpinWait.SpinUntil(() => connection.IsReadingPaused || flood.IsCompleted, Bound), "la pause de lecture du serveur");
        Assert.False(flood.IsCompleted, flood.Exception?.ToString());
        var oneAnswer = NamedMessageFraming.FrameSize(4, payload.Length);
        Assert.InRange(connection.PeakUnsentBytes, bound, bound + oneAnswer);
        time.Advance(TimeSpan.FromSeconds(29));
        Assert.Null(connection.CloseReason);
        // Early pauses end as the sockets' buffers take the answers; the one that lasts is the one the clock ends.
        while (connection.CloseReason is null)
        {
            Assert.True(SpinWait.SpinUntil(() => connection.IsReadingPaused || connection.CloseReason is not null, Bound), "une pause de lecture");
            time.Advance(TimeSpan.FromSeconds(1));
        }

        var (status, text) = await peer.ReadUntilCloseAsync().WaitAsync(Bound);
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, status);
        Assert.Equal($"Réponses non lues : plus de {bound} octets en attente pendant 30 s.", text);
        await stop.CancelAsync();
        peer.Socket.Abort();
        await connection.Closed.WaitAsync(Bound);
        Assert.InRange(connection.PeakUnsentBytes, bound, bound + oneAnswer);
    }

    [Fact]
    public async Task A_flood_while_the_main_thread_is_held_is_left_in_the_socket_past_the_bound_and_then_arrives_whole()
    {
        const int messageCap = 16 * 1024;
        const int bound = 64 * 1024;
        const int count = 8000;
        await using var server = await ServerFixture.StartAsync(o =>
        {
            o.RecordConnections = true;
            o.MaxMessageSize = messageCap;
        });
        using var client = new ClientHarness();
        client.Configure(server.Port, TestCertificates.AuthorityPublic);
        client.Transport.MaxMessageSize = messageCap;
        client.Transport.MaxReceiveQueueBytes = bound;
        var received = new List<int>();
        client.Link.RegisterNamedMessageHandler("Flot", (_, reader) => received.Add(reader.ReadInt32()));
        client.StartAndWait();
        var connection = await server.NextConnectionAsync().WaitAsync(Bound);

        // 32 MB, far more than the sockets' buffers; no frame runs until the loop has stopped reading.
        var payload = new byte[4096];
        for (var i = 0; i < count; i++)
        {
            BitConverter.TryWriteBytes(payload, i);
            connection.Send("Flot", payload);
        }
        Assert.True(SpinWait.SpinUntil(() => client.Transport.IsReceivePaused, Bound), "la pause de la boucle de réception");

        Assert.InRange(client.Transport.ReceiveQueueBytes, bound, bound + messageCap);
        Assert.True(connection.UnsentBytes > 0, "le reste du flot attend chez le serveur");
        Assert.Empty(received);
        client.PumpUntil(() => received.Count == count, "tout le flot");
        Assert.Equal(Enumerable.Range(0, count), received);
        Assert.True(client.Link.IsConnectedClient);
    }
}
