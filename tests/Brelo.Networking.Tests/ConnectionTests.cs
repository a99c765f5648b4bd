/*
 * Exercises the client end to end against a real test server: connecting, sending and receiving
 * named messages, and refusing starts or sends it cannot make. A test usually starts
 * ServerFixture, configures ClientHarness and calls StartAndWait, then registers handlers and
 * sends. Answers reach the handlers only while the harness runs frames, so PumpUntil has to come
 * between a send and the assertions on its echo. Unless a recorder replaces the server's handler,
 * messages come back as echoes.
 */
namespace Brelo.Networking.Tests;

public sealed class ConnectionTests
{
    [Fact]
    public async Task Connects_over_tls_reports_once_and_delivers_answers_on_the_main_thread()
    {
        await using var server = await ServerFixture.StartAsync();
        using var client = new ClientHarness();
        client.Configure(server.Port, TestCertificates.AuthorityPublic);

        client.StartAndWait();

        Assert.Equal("", client.Link.DisconnectReason);
        var connection = Assert.Single(server.Connections);
        // The id reported by the event, the id held by the link and the id the server assigned
        // must all agree, and 0 is not a valid one.
        Assert.Equal([connection.ClientId], client.Connected);
        Assert.NotEqual(0UL, client.Link.LocalClientId);
        Assert.Equal(connection.ClientId, client.Link.LocalClientId);
        Assert.True(client.Link.IsConnectedClient);

        var received = new List<(int Thread, ulong Sender, uint Value)>();
        // Registering the same name again replaces the handler. This first one fails the test if
        // it still runs.
        client.Link.RegisterNamedMessageHandler("Ping", (_, _) => Assert.Fail("remplacé"));
        client.Link.RegisterNamedMessageHandler("Ping", (sender, reader) =>
            received.Add((Environment.CurrentManagedThreadId, sender, reader.ReadUInt32())));
        using (var writer = NetLink.CreateWriter(16, 40))
        {
            writer.WriteUInt32(42);
            client.Link.SendNamedMessage("Ping", NetLink.ServerClientId, writer);
        }
        client.PumpUntil(() => received.Count == 1, "l'écho");

        // MainThreadId is recorded by PumpUntil just before it runs a frame, so equality shows
        // that the handler ran inside a frame and not on a socket thread.
        Assert.Equal((client.MainThreadId, NetLink.ServerClientId, 42u), received[0]);
        Assert.Single(client.Connected);
        Assert.Empty(client.Disconnected);
    }

    [Fact]
    public async Task A_burst_of_messages_arrives_whole_and_in_order_across_several_websocket_messages()
    {
        // A small cap makes the send loop split the burst over several WebSocket messages.
        await using var server = await ServerFixture.StartAsync(o => o.MaxMessageSize = 300);
        using var client = new ClientHarness();
        client.Configure(server.Port, TestCertificates.AuthorityPublic);
        // The cap is set on both ends, since the client has its own limit as well as the server.
        client.Transport.MaxMessageSize = 300;
        client.StartAndWait();
        var values = new List<int>();
        client.Link.RegisterNamedMessageHandler("N", (_, reader) => values.Add(reader.ReadInt32()));

        // One frame takes 10 bytes: 1 for the name length, 1 for "N", 4 for the payload length and
        // 4 for the int. The 500 frames make 5000 bytes, so with 300 bytes per message at least 17
        // messages are needed.
        for (var i = 0; i < 500; i++)
        {
            using var writer = NetLink.CreateWriter(4, 4);
            writer.WriteInt32(i);
            client.Link.SendNamedMessage("N", NetLink.ServerClientId, writer);
        }
        client.PumpUntil(() => values.Count == 500, "les 500 échos");

        Assert.Equal(Enumerable.Range(0, 500), values);
        Assert.Empty(client.Disconnected);
    }

    [Fact]
    public async Task A_message_its_handler_cannot_read_is_dropped_and_the_next_ones_still_arrive()
    {
        await using var server = await ServerFixture.StartAsync();
        using var client = new ClientHarness();
        client.Configure(server.Port, TestCertificates.AuthorityPublic);
        client.StartAndWait();
        using var log = new Brelo.Runtime.Logging.LogCapture();
        var values = new List<int>();
        // Each echo carries one byte: even ones are unreadable as an int, odd ones carry four bytes.
        client.Link.RegisterNamedMessageHandler("N", (_, reader) => values.Add(reader.ReadInt32()));

        for (var i = 0; i < 10; i++)
        {
            using var writer = NetLink.CreateWriter(4, 4);
            if (i % 2 == 0)
            {
                writer.WriteByte(1);
            }
            else
            {
                writer.WriteInt32(i);
            }
            client.Link.SendNamedMessage("N", NetLink.ServerClientId, writer);
        }
        // Messages arrive in order, so once 9 has been read the unreadable echo sent before it has
        // been handled too. That is why waiting for the five values is enough before counting the
        // five errors.
        client.PumpUntil(() => values.Count == 5, "les échos lisibles");

        Assert.Equal([1, 3, 5, 7, 9], values);
        Assert.Equal(5, log.Lines(Brelo.Runtime.Logging.LogLevel.Error).Count(l => l.Contains("\"N\" ignoré", StringComparison.Ordinal)));
        Assert.True(client.Link.IsConnectedClient);
    }

    [Fact]
    public async Task A_late_answer_arrives_and_the_client_stays_connected_meanwhile()
    {
        // The recorder takes the place of the echo handler, so nothing comes back until the test
        // sends an answer itself.
        var recorder = new RecordingHandlerFactory();
        await using var server = await ServerFixture.StartAsync(o => o.HandlerFactory = recorder);
        using var client = new ClientHarness();
        client.Configure(server.Port, TestCertificates.AuthorityPublic);
        client.StartAndWait();
        var connection = Assert.Single(server.Connections);
        var answers = new List<int>();
        client.Link.RegisterNamedMessageHandler("TaskResponse", (_, reader) => answers.Add(reader.ReadInt32()));
        using (var writer = NetLink.CreateWriter(4, 4))
        {
            writer.WriteInt32(1);
            client.Link.SendNamedMessage("TaskRequest", NetLink.ServerClientId, writer);
        }
        // Waiting for the request to reach the server makes the empty list below meaningful: the
        // request was received, yet no answer exists.
        client.PumpUntil(() => !recorder.Received.IsEmpty, "la requête côté serveur");
        client.Scene.RunFrame();
        Assert.Empty(answers);

        // The payload is the int 7 in little-endian order.
        connection.Send("TaskResponse", [7, 0, 0, 0]);
        client.PumpUntil(() => answers.Count == 1, "la réponse tardive");

        Assert.Equal([7], answers);
        Assert.Equal(["TaskRequest"], recorder.Received);
        Assert.True(client.Link.IsConnectedClient);
    }

    [Fact]
    public async Task Sending_while_not_connected_or_over_the_cap_throws_and_sends_nothing()
    {
        await using var server = await ServerFixture.StartAsync();
        using var client = new ClientHarness();
        client.Configure(server.Port, TestCertificates.AuthorityPublic);
        client.Transport.MaxMessageSize = 1024;
        using var writer = NetLink.CreateWriter(16, 4096);
        writer.WriteInt32(1);

        // The client has not been started, so this small message is refused for the connection
        // state alone.
        Assert.Throws<InvalidOperationException>(() => client.Link.SendNamedMessage("Ping", NetLink.ServerClientId, writer));
        client.StartAndWait();
        // The writer can hold 2048 bytes, so WriteString succeeds and the refusal comes from
        // SendNamedMessage, which applies the 1024-byte cap.
        using var big = NetLink.CreateWriter(2048, 2048);
        big.WriteString(new string('x', 600));
        Assert.Throws<ArgumentException>(() => client.Link.SendNamedMessage("Ping", NetLink.ServerClientId, big));
        // The payload is the small one again, which leaves the reserved "#" name as the cause.
        Assert.Throws<ArgumentException>(() => client.Link.SendNamedMessage("#hello", NetLink.ServerClientId, writer));
        Assert.True(client.Link.IsConnectedClient);
    }

    public static TheoryData<string, string, string> RefusedStarts => new()
    {
        { "WebSocket off", "localhost", "Ce transport ne parle que WebSocket" },
        { "encryption off", "brelo.example", "Connexion non chiffrée refusée vers brelo.example" },
    };

    [Theory]
    [MemberData(nameof(RefusedStarts))]
    public void A_start_the_transport_cannot_make_throws_and_leaves_nothing_started(string setting, string host, string expected)
    {
        using var client = new ClientHarness();
        client.Configure(1, null, host: host);
        client.Transport.UseWebSockets = setting != "WebSocket off";
        client.Transport.UseEncryption = setting != "encryption off";

        var error = Assert.Throws<InvalidOperationException>(() => client.Link.StartClient());

        Assert.StartsWith(expected, error.Message, StringComparison.Ordinal);
        // Both the link and the transport must be back at rest; checking one alone would miss a
        // half-started client.
        Assert.False(client.Link.IsClientStarted);
        Assert.False(client.Transport.IsRunning);
    }

    [Fact]
    public async Task Without_encryption_a_loopback_server_is_reached_over_plain_websocket()
    {
        // A null certificate makes the server speak plain WebSocket, so the client has to turn
        // encryption off to match.
        await using var server = await ServerFixture.StartAsync(o => o.Certificate = null);
        using var client = new ClientHarness();
        client.Configure(server.Port, null, host: "127.0.0.1");
        client.Transport.UseEncryption = false;

        client.StartAndWait();

        Assert.Single(client.Connected);
    }

    [Fact]
    public void The_address_record_replaces_the_path_so_the_path_is_set_after_it()
    {
        using var client = new ClientHarness();
        client.Transport.SetConnectionAddress("example.test", 7779);
        client.Transport.WebSocketPath = "/ws";
        // Encryption is not set in this test, so the wss scheme comes from the transport's
        // default.
        Assert.Equal(new Uri("wss://example.test:7779/ws"), client.Transport.BuildUri());

        // Setting the address again resets the path to "/". Code that needs another path must
        // assign it afterwards, as ClientHarness.Configure does.
        client.Transport.SetConnectionAddress("example.test", 443);

        Assert.Equal("/", client.Transport.WebSocketPath);
    }
}
