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
}
