using Brelo.TestServer.Logic;

namespace Brelo.TestServer;

/// <summary>Answers every named message with the same name and payload.</summary>
public sealed class EchoConnectionHandler : IConnectionHandler
{
    /// <inheritdoc />
    public void OnMessage(string messageName, ReadOnlySpan<byte> payload, ReplySender reply) => reply(messageName, payload);

    /// <inheritdoc />
    public void OnClosed()
    {
    }
}
