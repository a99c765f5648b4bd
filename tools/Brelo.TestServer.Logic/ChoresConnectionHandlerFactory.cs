namespace Brelo.TestServer.Logic;

/// <summary>Makes one chores handler per connection, all over the same in-memory state.</summary>
public sealed class ChoresConnectionHandlerFactory : IConnectionHandlerFactory
{
    private readonly Action<string>? log;

    /// <param name="state">The shared data; a fresh one on the system clock when omitted.</param>
    /// <param name="log">Receives one line per request answered; never a token.</param>
    public ChoresConnectionHandlerFactory(ChoresState? state = null, Action<string>? log = null)
    {
        State = state ?? new ChoresState();
        this.log = log;
    }

    public ChoresState State { get; }

    public IConnectionHandler Create(ulong clientId) => new ChoresConnectionHandler(State, clientId, log);
}
