using Brelo.TestServer.Logic;

namespace Brelo.TestServer;

/// <summary>The default factory: every connection echoes.</summary>
public sealed class EchoConnectionHandlerFactory : IConnectionHandlerFactory
{
    /// <inheritdoc />
    public IConnectionHandler Create(ulong clientId) => new EchoConnectionHandler();
}
