namespace Brelo.TestServer;

/// <summary>What the server does when a client has opened its WebSocket.</summary>
public enum HandshakeMode
{
    /// <summary>Gives the client its id, then serves its messages.</summary>
    Accept,

    /// <summary>Closes at once (policy violation) with <see cref="TestServerOptions.RefusalReason"/>.</summary>
    Refuse,

    /// <summary>Never sends the handshake, never reads.</summary>
    NoHandshake,

    /// <summary>Sends bytes that are no handshake.</summary>
    Garbage,

    /// <summary>Gives the client its id, then never reads again (so pings go unanswered).</summary>
    SilentAfterHandshake,
}
