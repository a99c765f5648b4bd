namespace Brelo.Networking;

/// <summary>What a transport reports to the networking manager. Every call is made on the main thread.</summary>
public interface ITransportEvents
{
    /// <summary>The connection stands; the server gave this client its id.</summary>
    void OnTransportConnected(ulong localClientId);

    /// <summary>A named message arrived.</summary>
    void OnTransportMessage(string messageName, ReadOnlySpan<byte> payload);

    /// <summary>The attempt failed or the connection was lost; the reason may be empty.</summary>
    void OnTransportDisconnected(string reason);
}
