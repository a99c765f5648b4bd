/*
 * Drives a NetworkBootstrap component through a simulated scene and checks three outputs: the
 * calls its transport records, the Connected and ConnectionFailed events, and the log lines that
 * carry its tag. Build wires up the manager, a ScriptedTransport and the component; the test then
 * runs frames so that the component starts the client, and plays the server's part with
 * transport.Connect and Disconnect. The scene, log capture and event list are instance fields, and
 * xUnit creates a new instance for each test case, so nothing carries over between cases. The
 * expected French texts are compared literally, so changing a message in the component means
 * changing it here.
 */
using Brelo.Client.Networking;
using Brelo.Runtime.Logging;
using Brelo.Runtime.Scene;

namespace Brelo.Networking.Tests;

public sealed class NetworkBootstrapTests : IDisposable
{
    /// <summary>
    /// Used as a prefix, so the check that no start line was logged holds whatever host, port and
    /// path would follow.
    /// </summary>
    private const string StartLine = "[NetworkBootstrap] Connexion à wss://";
    private readonly LogCapture log = new();
    private readonly Scene scene = new();
    private readonly List<string> events = [];

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Runs no frame itself: the test decides when the component starts, after settings, transport
    /// errors and event handlers are in place.
    /// </summary>
    private (NetLink Link, ScriptedTransport Transport, NetworkBootstrap Boot) Build(Action<NetworkBootstrap>? configure = null)
    {
        var network = scene.CreateObject("Network", null, typeof(NetLink), typeof(ScriptedTransport));
        var boot = (NetworkBootstrap)scene.CreateObject("Boot").AddComponent(new NetworkBootstrap());
        // The component already exists when its settings change, so the values reach the transport
        // only because they are read when the first frame runs.
        configure?.Invoke(boot);
        boot.Connected += () => events.Add("Connected");
        boot.ConnectionFailed += reason => events.Add($"Failed({reason})");
        return (network.GetComponent<NetLink>()!, network.GetComponent<ScriptedTransport>()!, boot);
    }

    /// <summary>
    /// Keeps the component's own lines apart from others in the same capture, such as the runtime's
    /// report of an unhandled exception.
    /// </summary>
    private IEnumerable<string> BootLines(LogLevel level) => log.Lines(level).Where(l => l.StartsWith("[NetworkBootstrap]", StringComparison.Ordinal));

    [Fact]
    public void The_first_frame_configures_the_transport_in_order_starts_once_and_logs_the_address()
    {
        var (link, transport, boot) = Build();
        Assert.Equal(("localhost", (ushort)7779, "/"), (boot.serverHostname, boot.serverPort, boot.serverPath));
        Assert.Equal(("VELDRANO_TLS_CERT", "VELDRANO_TLS_KEY"), (boot.certPathEnvVar, boot.keyPathEnvVar));

        scene.RunFrame();
        // A component that started again on a later frame would add a second "Start" to the
        // recorded calls.
        scene.RunFrame();

        // The comparison covers order as well as content: "Start" comes last, once encryption,
        // certificate name, address and path are set.
        Assert.Equal(["UseWebSockets=True", "UseEncryption=True", "Tls=localhost", "Address=localhost:7779", "Path=/", "Start"], transport.SettingCalls);
        Assert.Null(transport.TlsSettings!.AuthorityCertificate);
        Assert.Null(transport.Address.ListenAddress);
        Assert.Equal(["[NetworkBootstrap] Connexion à wss://localhost:7779/ ..."], BootLines(LogLevel.Information));
        // Starting is not yet being connected: the event waits for the transport's notification
        // below.
        Assert.Empty(events);

        transport.Connect(3);

        Assert.Equal(["Connected"], events);
        Assert.True(link.IsConnectedClient);
        Assert.Equal("[NetworkBootstrap] Connecté au serveur", BootLines(LogLevel.Information).Last());
    }

    /// <summary>
    /// Null and empty both become "/", while any other text passes unchanged, blanks included. The
    /// log adds no separator, so "jeu" reads "8443jeu", and two blanks plus the one before the dots
    /// give three.
    /// </summary>
    public static TheoryData<string?, string, string> Paths => new()
    {
        { null, "/", "wss://serveur.example:8443/ ..." },
        { "", "/", "wss://serveur.example:8443/ ..." },
        { "jeu", "jeu", "wss://serveur.example:8443jeu ..." },
        { "  ", "  ", "wss://serveur.example:8443   ..." },
        { "/ws", "/ws", "wss://serveur.example:8443/ws ..." },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void The_effective_path_goes_to_the_transport_and_right_after_the_port_in_the_log(string? setting, string path, string logged)
    {
        var (_, transport, _) = Build(b =>
        {
            b.serverHostname = "serveur.example";
            b.serverPort = 8443;
            b.serverPath = setting;
        });

        scene.RunFrame();

        Assert.Equal(path, transport.Address.WebSocketPath);
        Assert.Equal(("serveur.example", (ushort)8443), (transport.Address.Host, transport.Address.Port));
        Assert.Equal("serveur.example", transport.TlsSettings!.ServerCertificateName);
        Assert.Equal(["[NetworkBootstrap] Connexion à " + logged], BootLines(LogLevel.Information));
    }

    /// <summary>
    /// Both steps sit under the same guard, so a failure while configuring and one while starting
    /// must give the same line and event.
    /// </summary>
    public static TheoryData<string> Throwers => new() { "start", "TLS settings" };

    [Theory]
    [MemberData(nameof(Throwers))]
    public void A_step_that_throws_logs_one_error_raises_failed_and_keeps_the_subscriptions(string thrower)
    {
        var (link, transport, _) = Build();
        if (thrower == "start")
        {
            transport.StartError = new InvalidOperationException("port occupé");
        }
        else
        {
            transport.TlsSettingsError = new InvalidOperationException("port occupé");
        }

        scene.RunFrame();

        Assert.Equal(["[NetworkBootstrap] Échec de connexion à 'localhost': port occupé"], BootLines(LogLevel.Error));
        // The start line is written only after the start call returns, so a throw leaves the error
        // line alone.
        Assert.DoesNotContain(BootLines(LogLevel.Information), l => l.StartsWith(StartLine, StringComparison.Ordinal));
        Assert.Equal(["Failed(port occupé)"], events);

        // The notifications subscribed before the guard still reach the component.
        transport.StartError = null;
        // The link is started directly here, so the second "Failed" can only come through the
        // handlers the component subscribed during the failed frame.
        link.StartClient();
        transport.Disconnect("plus tard");
        Assert.Equal(["Failed(port occupé)", "Failed(plus tard)"], events);
    }

    [Fact]
    public void A_start_refused_without_an_error_is_reported_as_a_disconnection_after_the_start_line()
    {
        var (link, transport, _) = Build();
        // A refusal returns without throwing, so it bypasses the error guard: the start line still
        // appears, and the failure arrives as a disconnection at information level.
        transport.AcceptStart = false;

        // Runs until idle instead of for one frame, so that a refusal delivered on a later frame
        // is seen too.
        scene.RunUntilIdle();

        Assert.Equal(["Failed(Démarrage du client refusé par le transport.)"], events);
        Assert.False(link.IsConnectedClient);
        Assert.Equal(
            ["[NetworkBootstrap] Connexion à wss://localhost:7779/ ...", "[NetworkBootstrap] Déconnecté. Raison: Démarrage du client refusé par le transport."],
            BootLines(LogLevel.Information));
    }

    [Fact]
    public void A_disconnection_passes_the_reason_on_unchanged_even_when_empty()
    {
        var (link, transport, _) = Build();
        scene.RunFrame();
        transport.Connect(5);

        transport.Disconnect("");

        // "Failed()" shows that no default text replaces an empty reason; the log line likewise
        // ends right after "Raison: ".
        Assert.Equal(["Connected", "Failed()"], events);
        Assert.False(link.IsConnectedClient);
        Assert.Equal("[NetworkBootstrap] Déconnecté. Raison: ", BootLines(LogLevel.Information).Last());
    }

    [Fact]
    public void Notifications_about_another_client_are_ignored()
    {
        var (_, transport, boot) = Build();
        scene.RunFrame();
        transport.Connect(5);
        // Drops the traces of the client's own connection, so that the empty results below speak
        // only for ids 6 and 4, on either side of the local id 5.
        log.Clear();
        events.Clear();

        boot.OnClientConnected(6);
        boot.OnClientDisconnected(4);

        Assert.Empty(events);
        Assert.Empty(BootLines(LogLevel.Information));
    }

    [Fact]
    public void Destroyed_it_unsubscribes_and_leaves_instance_and_connection_alone()
    {
        var (link, transport, boot) = Build();
        scene.RunFrame();
        boot.Owner.Destroy();
        // The frame lets the destruction take effect before the connection is reported.
        scene.RunFrame();

        transport.Connect(5);

        Assert.Empty(events);
        Assert.True(link.IsConnectedClient);
        // Instance keeps pointing at the destroyed component, so a non-null Instance does not mean
        // a live one.
        Assert.Same(boot, NetworkBootstrap.Instance);
    }

    [Fact]
    public void Destroyed_after_the_manager_it_does_nothing_and_raises_no_error()
    {
        var (link, _, boot) = Build();
        scene.RunFrame();
        link.Owner.Destroy();
        scene.RunFrame();
        // Confirms the precondition: when the component is destroyed next, there is no manager
        // left to unsubscribe from.
        Assert.False(NetLink.Exists);

        boot.Owner.Destroy();
        scene.RunFrame();

        Assert.Empty(log.Lines(LogLevel.Error));
        Assert.False(SceneObject.IsAlive(boot.Owner));
    }

    [Fact]
    public void The_last_component_created_is_the_instance()
    {
        var first = (NetworkBootstrap)scene.CreateObject("A").AddComponent(new NetworkBootstrap());
        // No frame runs in this test, so Instance is already set when the component is added, and
        // a later one replaces it.
        var second = (NetworkBootstrap)scene.CreateObject("B").AddComponent(new NetworkBootstrap());

        Assert.NotSame(first, second);
        Assert.Same(second, NetworkBootstrap.Instance);
    }

    public static TheoryData<string> BrokenScenes => new() { "no manager", "a transport that is not WebSocket" };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void A_scene_without_manager_or_websocket_transport_stops_before_anything_with_no_line_of_its_own(string broken)
    {
        // Build is not used because it would add a ScriptedTransport; PlainTransport gives the
        // link a transport of the wrong kind.
        var network = scene.CreateObject("Network", null, typeof(NetLink), typeof(PlainTransport));
        var link = network.GetComponent<NetLink>()!;
        if (broken == "no manager")
        {
            network.Destroy();
            scene.RunFrame();
        }
        var boot = (NetworkBootstrap)scene.CreateObject("Boot").AddComponent(new NetworkBootstrap());
        boot.ConnectionFailed += reason => events.Add(reason);

        scene.RunFrame();

        Assert.Empty(BootLines(LogLevel.Information));
        Assert.Empty(BootLines(LogLevel.Error));
        // The exception escapes to the runtime, which logs it once; the component's own guard is
        // not reached, hence no tagged line and no ConnectionFailed.
        Assert.Single(log.Lines(LogLevel.Error), l => l.StartsWith("[Runtime] Exception non gérée", StringComparison.Ordinal));
        Assert.Empty(events);
        Assert.False(link.IsClientStarted);
    }
}
