using System.Security.Cryptography.X509Certificates;

namespace Brelo.Networking;

/// <summary>The settings a WebSocket transport takes before the client starts.</summary>
public interface IWebSocketTransportSettings
{
    /// <summary>Whether the transport speaks WebSocket.</summary>
    bool UseWebSockets { get; set; }

    /// <summary>Whether the connection is encrypted with TLS (wss://).</summary>
    bool UseEncryption { get; set; }

    /// <summary>The name the server certificate must carry, and an authority certificate that, when given, is the only trusted root.</summary>
    void SetClientTlsSettings(string serverCertificateName, X509Certificate2? authorityCertificate = null);

    /// <summary>Replaces the whole address record; its WebSocket path goes back to "/", so set the path after.</summary>
    void SetConnectionAddress(string host, ushort port, string? listenAddress = null);

    /// <summary>The path of the WebSocket URL.</summary>
    string WebSocketPath { get; set; }
}
