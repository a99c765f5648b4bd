using Brelo.Protocol;
using Brelo.Runtime.Scene;

namespace Brelo.Networking;

/// <summary>
/// The networking manager: one per process, reached through <see cref="Current"/>. It starts the client through the
/// transport component on its own object, keeps the connected flag, the local client id and the last disconnect reason,
/// raises the client notifications and dispatches named messages to their handlers, all on the main thread.
/// </summary>
public sealed class NetLink : Component, ITransportEvents
{
    /// <summary>The id that stands for the server as a message target.</summary>
    public const ulong ServerClientId = 0;

    private readonly Dictionary<string, NamedMessageHandler> handlers = new(StringComparer.Ordinal);

    /// <summary>The networking manager created last; test it with <see cref="Exists"/>.</summary>
    public static NetLink? Current { get; private set; }

    /// <summary>Whether the networking manager is set and its object not destroyed.</summary>
    public static bool Exists => IsAlive(Current);

    /// <summary>Raised when a server starts in this process (never for a client-only process).</summary>
    public event Action? ServerStarted;

    /// <summary>Raised with the client id when a client connects (here: the local client).</summary>
    public event Action<ulong>? ClientConnected;

    /// <summary>Raised with the client id when a client is disconnected or its attempt failed.</summary>
    public event Action<ulong>? ClientDisconnected;

    /// <summary>The id that the server gave this client; 0 until connected.</summary>
    public ulong LocalClientId { get; private set; }

    /// <summary>Whether the local client is connected.</summary>
    public bool IsConnectedClient { get; private set; }

    /// <summary>Whether a start was made and not yet ended by a disconnection.</summary>
    public bool IsClientStarted { get; private set; }

    /// <summary>The text describing the last disconnection; may be empty.</summary>
    public string DisconnectReason { get; private set; } = string.Empty;

    /// <summary>The transport component on the manager's object.</summary>
    public ClientTransport Transport => Owner.GetComponent<ClientTransport>()
        ?? throw new InvalidOperationException("Le gestionnaire réseau n'a pas de transport.");

    /// <summary>Starts the client connection; answers whether the start was accepted; errors of the transport go to the caller.</summary>
    public bool StartClient()
    {
        var transport = Transport;
        IsClientStarted = true;
        DisconnectReason = string.Empty;
        bool accepted;
        try
        {
            accepted = transport.StartClient(this);
        }
        catch
        {
            // A start that throws leaves nothing started.
            IsClientStarted = false;
            throw;
        }
        if (!accepted && IsClientStarted && !IsConnectedClient)
        {
            // A refused start is reported like a failed attempt, after the start call has returned (as a transport
            // reports one), so that the caller's own account of the start comes first.
            if (Scene is { } scene)
            {
                scene.Dispatcher.Post(() => OnTransportDisconnected(ConnectionFailureText.StartRefused));
            }
            else
            {
                OnTransportDisconnected(ConnectionFailureText.StartRefused);
            }
        }
        return accepted;
    }

    /// <summary>Registers the handler of a message name; a later registration replaces the earlier one.</summary>
    public void RegisterNamedMessageHandler(string messageName, NamedMessageHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        handlers[messageName] = handler;
    }

    /// <summary>Removes the handler of a message name, if any.</summary>
    public void UnregisterNamedMessageHandler(string messageName) => handlers.Remove(messageName);

    /// <summary>Sends the writer's content as a named message to a client id (the server is <see cref="ServerClientId"/>).</summary>
    public void SendNamedMessage(string messageName, ulong targetClientId, PayloadWriter writer, Delivery delivery = Delivery.Reliable)
    {
        ArgumentNullException.ThrowIfNull(writer);
        _ = delivery;
        if (targetClientId != ServerClientId)
        {
            throw new InvalidOperationException($"Un client ne peut envoyer qu'au serveur (cible {targetClientId}).");
        }
        if (!IsConnectedClient)
        {
            throw new InvalidOperationException("Non connecté au serveur.");
        }
        Transport.Send(messageName, writer.WrittenSpan);
    }

    /// <summary>Makes an outgoing buffer; release it with Dispose right after the send.</summary>
    public static PayloadWriter CreateWriter(int initialCapacity, int maxSize) => new(initialCapacity, maxSize);

    void ITransportEvents.OnTransportConnected(ulong localClientId)
    {
        // The client counts as connected before anyone hears of it.
        LocalClientId = localClientId;
        IsConnectedClient = true;
        ClientConnected?.Invoke(localClientId);
    }

    void ITransportEvents.OnTransportMessage(string messageName, ReadOnlySpan<byte> payload)
    {
        if (handlers.TryGetValue(messageName, out var handler))
        {
            handler(ServerClientId, new PayloadReader(payload));
        }
    }

    /// <inheritdoc cref="ITransportEvents.OnTransportDisconnected"/>
    public void OnTransportDisconnected(string reason)
    {
        if (!IsClientStarted)
        {
            return;
        }
        IsConnectedClient = false;
        IsClientStarted = false;
        DisconnectReason = reason ?? string.Empty;
        ClientDisconnected?.Invoke(LocalClientId);
    }

    /// <summary>Raises the server-started notification (kept for peers that host a server).</summary>
    public void RaiseServerStarted() => ServerStarted?.Invoke();

    /// <summary>Becomes <see cref="Current"/>.</summary>
    protected override void OnCreated() => Current = this;
}
