using Brelo.Runtime.Scene;

namespace Brelo.Networking;

/// <summary>
/// The transport component that the networking manager drives. It carries named messages to the server and
/// reports back through <see cref="ITransportEvents"/>, always on the main thread.
/// </summary>
public abstract class ClientTransport : Component
{
    /// <summary>Starts connecting. Returns whether the start was accepted; may throw. A later failure is reported as a disconnection.</summary>
    public abstract bool StartClient(ITransportEvents events);

    /// <summary>Queues one named message for the server with reliable delivery. Throws when not connected.</summary>
    public abstract void Send(string messageName, ReadOnlySpan<byte> payload);
}
