namespace Brelo.TestServer.Logic;

/// <summary>Makes the handler of each new connection.</summary>
public interface IConnectionHandlerFactory
{
    /// <summary>The handler of a new connection; <paramref name="clientId"/> is the id the server gave it.</summary>
    IConnectionHandler Create(ulong clientId);
}
