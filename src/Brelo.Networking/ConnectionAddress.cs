namespace Brelo.Networking;

/// <summary>Where the transport connects: host name (resolved by the transport), port, optional listen address (servers only) and WebSocket path.</summary>
public sealed record ConnectionAddress(string Host, ushort Port, string? ListenAddress, string WebSocketPath)
{
    /// <summary>The record before anything is set.</summary>
    public static ConnectionAddress Unset { get; } = new(string.Empty, 0, null, "/");
}
