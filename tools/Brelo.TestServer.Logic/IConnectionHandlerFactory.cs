namespace Brelo.TestServer.Logic;

/// <summary>Makes the handler of each new connection; <paramref name="clientId"/> is the id the server gave it.</summary>
public interface IConnectionHandlerFactory
{
    IConnectionHandler Create(ulong clientId);
}
