using System.Security.Cryptography.X509Certificates;

namespace Brelo.Networking;

/// <summary>
/// The WebSocket/TLS transport made to trust one given authority (a development CA) whenever its caller names
/// none, instead of the platform's authorities. It forwards everything to the <see cref="WebSocketTlsTransport"/>
/// that must sit on the same object after it; being first, it is the one the networking manager drives.
/// </summary>
public sealed class AuthorityTrustingTransport : ClientTransport, IWebSocketTransportSettings
{
    /// <summary>The authority trusted when the TLS settings name none; required before the client starts.</summary>
    public X509Certificate2? Authority { get; set; }

    private WebSocketTlsTransport Inner => Owner.GetComponent<WebSocketTlsTransport>()
        ?? throw new InvalidOperationException("Pas de transport WebSocket sur l'objet du gestionnaire réseau.");

    /// <inheritdoc />
    public bool UseWebSockets
    {
        get => Inner.UseWebSockets;
        set => Inner.UseWebSockets = value;
    }

    /// <inheritdoc />
    public bool UseEncryption
    {
        get => Inner.UseEncryption;
        set => Inner.UseEncryption = value;
    }

    /// <inheritdoc />
    public string WebSocketPath
    {
        get => Inner.WebSocketPath;
        set => Inner.WebSocketPath = value;
    }

    /// <inheritdoc />
    public void SetClientTlsSettings(string serverCertificateName, X509Certificate2? authorityCertificate = null) =>
        Inner.SetClientTlsSettings(serverCertificateName, authorityCertificate ?? Authority);

    /// <inheritdoc />
    public void SetConnectionAddress(string host, ushort port, string? listenAddress = null) =>
        Inner.SetConnectionAddress(host, port, listenAddress);

    /// <inheritdoc />
    public override bool StartClient(ITransportEvents events) => Inner.StartClient(events);

    /// <inheritdoc />
    public override void Send(string messageName, ReadOnlySpan<byte> payload) => Inner.Send(messageName, payload);
}
