using System.Net;
using System.Security.Cryptography.X509Certificates;
using Brelo.Networking.Wire;
using Brelo.TestServer.Logic;

namespace Brelo.TestServer;

/// <summary>How a <see cref="TestServerHost"/> listens and behaves.</summary>
public sealed class TestServerOptions
{
    /// <summary>The port; 0 picks a free one (read it from <see cref="TestServerHost.Port"/>).</summary>
    public int Port { get; set; }

    /// <summary>The address to listen on; loopback by default.</summary>
    public IPAddress ListenAddress { get; set; } = IPAddress.Loopback;

    /// <summary>The WebSocket path.</summary>
    public string Path { get; set; } = "/";

    /// <summary>The server certificate with its private key; null serves plain ws:// (tests only).</summary>
    public X509Certificate2? Certificate { get; set; }

    /// <summary>The certificates sent after the server certificate (intermediates).</summary>
    public X509Certificate2Collection Chain { get; set; } = [];

    /// <summary>Makes the handler of each connection; echo by default.</summary>
    public IConnectionHandlerFactory HandlerFactory { get; set; } = new EchoConnectionHandlerFactory();

    /// <summary>The handshake behaviour.</summary>
    public HandshakeMode Handshake { get; set; } = HandshakeMode.Accept;

    /// <summary>The close text of <see cref="HandshakeMode.Refuse"/>.</summary>
    public string RefusalReason { get; set; } = "Connexion refusée par le serveur de test.";

    /// <summary>A second path that echoes every WebSocket message as it stands, without the framing (for comparisons); none when null.</summary>
    public string? RawEchoPath { get; set; }

    /// <summary>The cap of one WebSocket message in either direction.</summary>
    public int MaxMessageSize { get; set; } = NamedMessageFraming.DefaultMaxMessageSize;

    /// <summary>
    /// How many bytes of answers may wait for a client that does not read them: past it the server stops reading that
    /// client's requests. One answer, up to the message cap, may go beyond it.
    /// </summary>
    public long MaxUnsentBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>How long a client may leave more than <see cref="MaxUnsentBytes"/> unread before it is closed with a reason.</summary>
    public TimeSpan UnreadAnswersTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>How long the server's close frame may wait behind unsent data before the connection is cut.</summary>
    public TimeSpan CloseTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>The clock of <see cref="UnreadAnswersTimeout"/> and <see cref="CloseTimeout"/>.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>
    /// Whether the host keeps every connection that opens for <see cref="TestServerHost.NextConnectionAsync"/>, until a
    /// test takes it. Off by default: a server that runs for days must not keep what nobody reads.
    /// </summary>
    public bool RecordConnections { get; set; }
}
