namespace Brelo.TestServer.Logic;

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
