namespace Brelo.TestServer.Logic;

/// <summary>Sends one named message back to the connection's client.</summary>
public delegate void ReplySender(string messageName, ReadOnlySpan<byte> payload);

/// <summary>
/// The server's side of one client connection: it receives each named message of that client, in order, and answers
/// through the reply sender. The host makes one handler per connection and calls it from one thread at a time.
/// </summary>
public interface IConnectionHandler
{
    /// <summary>One named message from the client.</summary>
    void OnMessage(string messageName, ReadOnlySpan<byte> payload, ReplySender reply);

    /// <summary>The connection has ended.</summary>
    void OnClosed();
}

/// <summary>Makes the handler of each new connection; <paramref name="clientId"/> is the id the server gave it.</summary>
public interface IConnectionHandlerFactory
{
    IConnectionHandler Create(ulong clientId);
}
