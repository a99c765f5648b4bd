using System.Net.WebSockets;
using System.Security.Cryptography.X509Certificates;
using Brelo.Networking.Wire;

namespace Brelo.Networking;

/// <summary>
/// The client transport over one WebSocket, encrypted with TLS by default. A background receive loop reads whole
/// messages (up to <see cref="MaxMessageSize"/>) and a send loop packs every queued named message into one WebSocket
/// message; everything they report is posted to the scene's main thread. A silent server, a hung connection attempt,
/// a refused certificate or a broken frame all end in one disconnection with a reason.
/// </summary>
public sealed partial class WebSocketTlsTransport : ClientTransport, IWebSocketTransportSettings
{
    // How long an ending connection waits for its close frame to go and for the server's answer.
    private static readonly TimeSpan CloseBound = TimeSpan.FromSeconds(1);
    private Connection? connection;

    /// <inheritdoc />
    public bool UseWebSockets { get; set; } = true;

    /// <summary>Whether the connection is encrypted with TLS (wss://); without it only loopback hosts are accepted.</summary>
    public bool UseEncryption { get; set; } = true;

    /// <summary>The TLS settings; when unset, the certificate must carry the host name.</summary>
    public ClientTlsSettings? TlsSettings { get; private set; }

    /// <summary>The address record: host, port, listen address, WebSocket path.</summary>
    public ConnectionAddress Address { get; private set; } = ConnectionAddress.Unset;

    /// <inheritdoc />
    public string WebSocketPath
    {
        get => Address.WebSocketPath;
        set => Address = Address with { WebSocketPath = value ?? "/" };
    }

    /// <summary>How long the TCP connection, the TLS handshake, the upgrade and the server's handshake may take together.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>How often a ping goes to the server.</summary>
    public TimeSpan KeepAliveInterval { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>How long a ping may wait for its answer before the connection counts as lost.</summary>
    public TimeSpan KeepAliveTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The cap of one WebSocket message in either direction, in bytes.</summary>
    public int MaxMessageSize { get; set; } = NamedMessageFraming.DefaultMaxMessageSize;

    /// <summary>
    /// How many received bytes may wait for the main thread: past it the receive loop stops reading the socket until
    /// the main thread has taken half of them. One message, up to <see cref="MaxMessageSize"/>, may go beyond it.
    /// </summary>
    public long MaxReceiveQueueBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>The received bytes waiting for the main thread on the current connection.</summary>
    public long ReceiveQueueBytes => connection?.QueuedBytes ?? 0;

    /// <summary>Whether the receive loop of the current connection waits for the main thread to take what it holds.</summary>
    public bool IsReceivePaused => connection?.IsReceivePaused ?? false;

    /// <summary>The clock of the connect time-out; the scene's clock when unset.</summary>
    public TimeProvider? Time { get; set; }

    /// <summary>Whether a connection is being made or stands.</summary>
    public bool IsRunning => connection is not null;

    /// <inheritdoc />
    public void SetClientTlsSettings(string serverCertificateName, X509Certificate2? authorityCertificate = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(serverCertificateName);
        TlsSettings = new ClientTlsSettings(serverCertificateName, authorityCertificate);
    }

    /// <inheritdoc />
    public void SetConnectionAddress(string host, ushort port, string? listenAddress = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(host);
        Address = new ConnectionAddress(host, port, listenAddress, "/");
    }

    /// <summary>The URL the transport connects to.</summary>
    public Uri BuildUri()
    {
        if (string.IsNullOrEmpty(Address.Host))
        {
            throw new InvalidOperationException("Adresse du serveur non définie.");
        }
        var builder = new UriBuilder(UseEncryption ? "wss" : "ws", Address.Host, Address.Port, Address.WebSocketPath);
        return builder.Uri;
    }

    /// <inheritdoc />
    public override bool StartClient(ITransportEvents events)
    {
        ArgumentNullException.ThrowIfNull(events);
        if (!UseWebSockets)
        {
            throw new InvalidOperationException("Ce transport ne parle que WebSocket : activez UseWebSockets.");
        }
        if (!UseEncryption && !IsLoopback(Address.Host))
        {
            // Tokens travel on this connection: never in clear beyond this machine.
            throw new InvalidOperationException($"Connexion non chiffrée refusée vers {Address.Host} : seule la boucle locale l'admet.");
        }
        if (connection is not null)
        {
            return false;
        }
        var scene = Scene ?? throw new InvalidOperationException("Le transport n'est pas dans une scène.");
        var plan = new ConnectionPlan(
            BuildUri(),
            UseEncryption ? new ServerCertificateCheck(TlsSettings ?? new ClientTlsSettings(Address.Host, null)) : null,
            ConnectTimeout,
            KeepAliveInterval,
            KeepAliveTimeout,
            MaxMessageSize,
            MaxReceiveQueueBytes,
            Time ?? scene.Time);
        var started = new Connection(this, plan, events, scene.Dispatcher);
        connection = started;
        started.Start();
        return true;
    }

    /// <inheritdoc />
    public override void Send(string messageName, ReadOnlySpan<byte> payload)
    {
        var outbox = connection?.Outbox ?? throw new InvalidOperationException("Non connecté au serveur.");
        // The socket's thread may have ended the connection before its end is reported here: the message is lost
        // with it, as one queued a moment earlier would be, and its request ends by its time-out.
        _ = outbox.TryEnqueue(messageName, payload);
    }

    /// <summary>Ends the connection without reporting it (the component is going away).</summary>
    protected override void OnDestroyed()
    {
        connection?.Stop();
        connection = null;
    }

    private static bool IsLoopback(string host) =>
        string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
        || (System.Net.IPAddress.TryParse(host, out var address) && System.Net.IPAddress.IsLoopback(address));

    private void Ended(Connection ended)
    {
        if (ReferenceEquals(connection, ended))
        {
            connection = null;
        }
    }

    private sealed record ConnectionPlan(
        Uri Uri,
        ServerCertificateCheck? CertificateCheck,
        TimeSpan ConnectTimeout,
        TimeSpan KeepAliveInterval,
        TimeSpan KeepAliveTimeout,
        int MaxMessageSize,
        long MaxReceiveQueueBytes,
        TimeProvider Time);

    private readonly record struct Ending(string Reason, WebSocketCloseStatus? CloseStatus, string CloseText, Exception? Cause = null);
}
