/*
 * Makes connections fail in many ways and checks that the client reports one disconnection with
 * the right French reason. The peer is either the test server, set to misbehave or told to through
 * its connection object, or a bare TCP listener that never completes TLS. Each test starts a
 * ClientHarness, whose PumpUntil runs the scene's frames on the test's own thread; what the
 * transport posts is reported only when a frame runs. The order of steps against those frames
 * therefore matters throughout.
 */
using System.Buffers;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Brelo.Networking.Wire;
using Brelo.Runtime.Logging;
using Brelo.TestServer;
using Microsoft.Extensions.Time.Testing;

namespace Brelo.Networking.Tests;

public sealed class FailureTests
{
    /// <summary>
    /// Each row gives the script, a fragment of the reason, and the close status the server must
    /// receive from the client. A null status leaves that last point unchecked.
    /// </summary>
    public static TheoryData<string, string, WebSocketCloseStatus?> Misbehaviours => new()
    {
        { "message over the cap", "Message du serveur trop grand (plus de 1024 octets).", WebSocketCloseStatus.MessageTooBig },
        { "malformed frame", "Trame invalide reçue du serveur : longueur de charge utile invalide", WebSocketCloseStatus.ProtocolError },
        { "reserved name", "Trame invalide reçue du serveur : nom réservé", WebSocketCloseStatus.ProtocolError },
        { "text frame", "Message texte reçu du serveur", WebSocketCloseStatus.InvalidMessageType },
        { "close with a reason", "Le serveur a fermé la connexion : Maintenance en cours (code 1001).", WebSocketCloseStatus.NormalClosure },
        { "cut in the middle of a request", "Le serveur a coupé la connexion sans la fermer.", null },
        { "refused handshake", "Le serveur a refusé la connexion : Trop de clients (code 1008).", null },
        { "garbage instead of the handshake", "Poignée de main invalide : ", WebSocketCloseStatus.ProtocolError },
        { "client id 0", "Poignée de main invalide : identifiant client nul", null },
    };

    [Theory]
    [MemberData(nameof(Misbehaviours))]
    public async Task A_misbehaving_server_ends_in_one_disconnection_with_a_reason(string script, string expected, WebSocketCloseStatus? clientClose)
    {
        var recorder = new RecordingHandlerFactory();
        await using var server = await ServerFixture.StartAsync(o =>
        {
            o.RecordConnections = true;
            o.HandlerFactory = recorder;
            // "client id 0" turns the server's own handshake off so that the test can send a
            // forged one itself.
            o.Handshake = script switch
            {
                "refused handshake" => HandshakeMode.Refuse,
                "garbage instead of the handshake" => HandshakeMode.Garbage,
                "client id 0" => HandshakeMode.NoHandshake,
                _ => HandshakeMode.Accept,
            };
            o.RefusalReason = "Trop de clients";
        });
        using var client = new ClientHarness();
        client.Configure(server.Port, TestCertificates.AuthorityPublic);
        // Set before the start, and small enough for a message of 1025 bytes to be one too many.
        client.Transport.MaxMessageSize = 1024;
        // StartAndWait would not do here: with "client id 0" the outcome depends on bytes that the
        // test sends only after the server has the connection.
        Assert.True(client.Link.StartClient());
        var connection = await server.NextConnectionAsync();

        switch (script)
        {
            case "client id 0":
                // A name length of 6, the name #hello, a payload length of 9 with its low byte
                // first, then nine payload bytes of which the last eight are the zero client id.
                // The frame is well formed, so only the id can be refused.
                connection.SendRaw([6, .. "#hello"u8, 9, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0]);
                break;
            // Nothing to send: the server's handshake mode already causes the failure.
            case "refused handshake" or "garbage instead of the handshake":
                break;
            default:
                // The script must act on an established connection, or its fault would be taken
                // for a bad handshake.
                client.PumpUntil(() => client.Connected.Count == 1, "la connexion");
                Script(script, client, connection, recorder);
                break;
        }

        client.AssertDisconnectedWith(expected);
        if (clientClose is { } status)
        {
            // The client's report can come before its close frame reaches the server, so the
            // status is read only once the server side has closed.
            await connection.Closed.WaitAsync(TimeSpan.FromSeconds(20));
            Assert.Equal(status, connection.ClientCloseStatus);
        }
        // One more frame would bring out a second report of the same loss.
        client.Scene.RunFrame();
        Assert.Single(client.Disconnected);
    }

    /// <summary>
    /// Commits one fault on an open connection. It runs on the thread that pumps the frames, so it
    /// may use the link directly.
    /// </summary>
    private static void Script(string script, ClientHarness client, ServerConnection connection, RecordingHandlerFactory recorder)
    {
        switch (script)
        {
            case "message over the cap":
                connection.SendRaw(new byte[1025]);
                break;
            case "malformed frame":
                // A name of one byte, A, then a payload length of 200 with only two bytes behind
                // it.
                connection.SendRaw([1, (byte)'A', 200, 0, 0, 0, 1, 2]);
                break;
            case "reserved name":
                // A valid hello frame, wrong only because it arrives after the handshake, when its
                // name is reserved.
                var buffer = new ArrayBufferWriter<byte>();
                NamedMessageFraming.WriteHello(buffer, 5);
                connection.SendRaw(buffer.WrittenSpan);
                break;
            case "text frame":
                connection.SendRaw("bonjour"u8, WebSocketMessageType.Text);
                break;
            case "close with a reason":
                // EndpointUnavailable is the code 1001 that the expected reason shows.
                connection.Close(WebSocketCloseStatus.EndpointUnavailable, "Maintenance en cours");
                break;
            case "cut in the middle of a request":
                using (var writer = NetLink.CreateWriter(8, 8))
                {
                    writer.WriteInt32(7);
                    client.Link.SendNamedMessage("UserRequest", NetLink.ServerClientId, writer);
                }
                // Waits until the server holds the request, so that the cut falls between request
                // and answer. Abort sends no close frame, hence the null status in this row.
                client.PumpUntil(() => !recorder.Received.IsEmpty, "la requête côté serveur");
                connection.Abort();
                break;
        }
    }

    [Fact]
    public async Task A_send_made_after_the_loss_but_before_its_report_is_lost_with_the_connection()
    {
        await using var server = await ServerFixture.StartAsync();
        using var client = new ClientHarness();
        client.Configure(server.Port, TestCertificates.AuthorityPublic);
        client.StartAndWait();
        var connection = Assert.Single(server.Connections);

        // No frame may run from here until the send below. RunFrame would deliver the posted end
        // and the link would no longer count as connected, which is why the wait spins on
        // HasPendingWork instead of calling PumpUntil.
        connection.Close(WebSocketCloseStatus.NormalClosure, "Au revoir");
        // The socket's thread has seen the end once it posts it; the main thread has not heard of it yet.
        Assert.True(SpinWait.SpinUntil(() => client.Scene.Dispatcher.HasPendingWork, TimeSpan.FromSeconds(20)), "la fin postée");
        Assert.True(client.Link.IsConnectedClient);

        // The send must not throw, nor may it replace the reason that is already on its way.
        using (var writer = NetLink.CreateWriter(8, 8))
        {
            writer.WriteInt32(7);
            client.Link.SendNamedMessage("UserRequest", NetLink.ServerClientId, writer);
        }

        client.AssertDisconnectedWith("Le serveur a fermé la connexion : Au revoir (code 1000).");
    }

    /// <summary>
    /// The stage at which the peer falls silent: before TLS is set up, or after it, when the
    /// server's hello is due.
    /// </summary>
    public static TheoryData<string> Stalls => new() { "TLS handshake", "server handshake" };

    [Theory]
    [MemberData(nameof(Stalls))]
    public async Task A_stalled_attempt_fails_when_the_connect_time_out_elapses(string stall)
    {
        // The connect time-out follows this clock and elapses only through Advance. The harness's
        // own 20-second bound still uses real time.
        var time = new FakeTimeProvider(DateTimeOffset.UtcNow);
        // Started only for the TLS stall. Port 0 lets the system choose a free one.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        await using var server = stall == "server handshake" ? await ServerFixture.StartAsync(o =>
        {
            o.RecordConnections = true;
            o.Handshake = HandshakeMode.NoHandshake;
        }) : null;
        // Completes once the client has arrived at the silent peer, whichever of the two it is.
        Task reached;
        Task<TcpClient>? accepted = null;
        int port;
        if (server is null)
        {
            listener.Start();
            port = ((IPEndPoint)listener.LocalEndpoint).Port;
            // Accepts the TCP connection and never speaks TLS.
            reached = accepted = listener.AcceptTcpClientAsync();
        }
        else
        {
            port = server.Port;
            reached = server.NextConnectionAsync();
        }
        using var client = new ClientHarness(time);
        client.Configure(port, TestCertificates.AuthorityPublic);
        client.Transport.ConnectTimeout = TimeSpan.FromSeconds(2);

        Assert.True(client.Link.StartClient());
        // The clock must not move before the attempt is under way, or the time-out would not be
        // tested at the intended stage.
        client.PumpUntil(() => reached.IsCompleted, "l'arrivée du client chez le pair muet");
        // At 1.9 s nothing may be reported; the further 0.1 s reaches exactly 2 s, and the
        // time-out must fire at that moment.
        time.Advance(TimeSpan.FromSeconds(1.9));
        client.Scene.RunFrame();
        Assert.Empty(client.Disconnected);
        time.Advance(TimeSpan.FromSeconds(0.1));

        client.AssertDisconnectedWith("Délai de connexion dépassé : le serveur n'a pas répondu en 2 s.");
        Assert.Empty(client.Connected);
        // The accepted socket is held open until now, because closing it earlier would end the
        // attempt for another reason than the time-out.
        if (accepted is not null)
        {
            (await accepted).Dispose();
        }
    }

    [Fact]
    public async Task A_server_that_stops_answering_is_found_by_the_keep_alive()
    {
        // The handshake succeeds first, so the silence falls on a working connection and the
        // keep-alive has to discover it.
        await using var server = await ServerFixture.StartAsync(o => o.Handshake = HandshakeMode.SilentAfterHandshake);
        using var client = new ClientHarness();
        client.Configure(server.Port, TestCertificates.AuthorityPublic);
        // This test runs on the real clock, so both spans are short. They are set before the
        // client starts.
        client.Transport.KeepAliveInterval = TimeSpan.FromMilliseconds(100);
        client.Transport.KeepAliveTimeout = TimeSpan.FromMilliseconds(200);

        client.StartAndWait();
        Assert.Single(client.Connected);

        client.AssertDisconnectedWith("Le serveur ne répond plus : délai de maintien de la connexion dépassé.");
    }

    /// <summary>
    /// {port} is plain text here, replaced in the test once the port is known. The last row says
    /// localhost because it uses the test server; the others reach the bare listener by address.
    /// </summary>
    public static TheoryData<string, string> LoopbackFailures => new()
    {
        { "closed port", "Serveur 127.0.0.1:{port} injoignable : la connexion est refusée. Vérifie que le serveur est démarré et que l'adresse et le port sont les bons." },
        { "accepts then closes", "Le serveur 127.0.0.1:{port} a fermé la connexion avant la fin de la négociation TLS. Vérifie le port : il ne mène peut-être pas à un serveur Brelo." },
        { "reads then resets", "Le serveur 127.0.0.1:{port} a coupé la connexion dès son ouverture. Vérifie le port : il ne mène peut-être pas à un serveur Brelo." },
        { "answers plain HTTP", "Échec de la négociation TLS avec 127.0.0.1:{port} : le serveur ne parle pas TLS sur ce port, ou pas une version admise. Vérifie le port." },
        { "wrong path", "Le serveur localhost:{port} a répondu par une page HTTP (statut 404) au lieu d'ouvrir la connexion WebSocket : le chemin « /autre » ou le port est sans doute faux." },
    };

    [Theory]
    [MemberData(nameof(LoopbackFailures))]
    public async Task A_failed_attempt_says_in_french_what_to_check_and_leaves_the_system_text_to_the_log(string peer, string expected)
    {
        // Created before the client so that it catches the detail line logged during the attempt.
        using var log = new LogCapture();
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        // Started in every row, even "closed port", where it serves to obtain a port number that
        // is then given up.
        listener.Start();
        await using var server = peer == "wrong path" ? await ServerFixture.StartAsync(o => o.Path = "/jeu") : null;
        // Must be read before the switch below, since a stopped listener no longer tells the port
        // it was given.
        var port = server?.Port ?? ((IPEndPoint)listener.LocalEndpoint).Port;
        using var stop = new CancellationTokenSource();
        var serving = peer switch
        {
            "closed port" => StopListening(listener),
            "accepts then closes" => ServeRaw(listener, stop.Token, static async (c, _) => { c.Close(); await Task.CompletedTask; }),
            "reads then resets" => ServeRaw(listener, stop.Token, static async (c, t) =>
            {
                // Taking in the client's first bytes ensures that the TLS negotiation has begun
                // before the cut.
                _ = await c.GetStream().ReadAsync(new byte[4096], t);
                // A linger time of zero makes the close send a reset instead of an orderly end,
                // which sets this row apart from "accepts then closes".
                c.Client.LingerState = new LingerOption(true, 0);
                c.Client.Close();
            }),
            "answers plain HTTP" => ServeRaw(listener, stop.Token, static async (c, t) =>
            {
                _ = await c.GetStream().ReadAsync(new byte[4096], t);
                // Plain text where the client expects a TLS record, so the negotiation itself
                // fails and the status 400 is never read as HTTP.
                await c.GetStream().WriteAsync("HTTP/1.1 400 Bad Request\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray(), t);
                c.Close();
            }),
            _ => Task.CompletedTask,
        };
        using var client = new ClientHarness();
        // The path matters only to the test server, which serves /jeu and answers 404 here. The
        // other rows fail before any path is sent.
        client.Configure(port, TestCertificates.AuthorityPublic, host: server is null ? "127.0.0.1" : "localhost", path: "/autre");

        client.StartAndWait();

        client.AssertDisconnectedWith(expected.Replace("{port}", port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        // The check above looks for a fragment; equality also proves that nothing, such as a
        // system message, was added around it.
        Assert.Equal(expected.Replace("{port}", port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal), client.Link.DisconnectReason);
        // The system's own words go to the log only.
        var detail = Assert.Single(log.Lines(LogLevel.Information), l => l.StartsWith("[WebSocketTlsTransport] Détail système : ", StringComparison.Ordinal));
        Assert.Contains("Exception", detail, StringComparison.Ordinal);
        // Cancelling ends the pending accept, and awaiting the task then brings out any error that
        // ServeRaw does not catch.
        await stop.CancelAsync();
        await serving;
    }

    /// <summary>
    /// Returns a finished task so that this row fits the same switch as the serving ones.
    /// </summary>
    private static Task StopListening(TcpListener listener)
    {
        listener.Stop();
        return Task.CompletedTask;
    }

    // Answers each connection with the script until stopped.
    private static async Task ServeRaw(TcpListener listener, CancellationToken stop, Func<TcpClient, CancellationToken, Task> script)
    {
        // The try surrounds the whole loop, so a cancellation or a broken connection ends the
        // serving altogether instead of moving on to the next client.
        try
        {
            while (true)
            {
                // Clients are served one at a time, and each is disposed before the next is
                // accepted, even if the script has closed it already.
                using var connection = await listener.AcceptTcpClientAsync(stop);
                await script(connection, stop);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException)
        {
            // Stopped, or the client went first.
        }
    }
}
