using System.Security.Cryptography.X509Certificates;

namespace Brelo.Networking;

/// <summary>
/// An in-memory transport for tests and tools: it records what is sent and lets the caller connect, deliver
/// messages and disconnect by hand, on the main thread.
/// </summary>
public sealed class ScriptedTransport : ClientTransport, IWebSocketTransportSettings
{
    private readonly List<(string Name, byte[] Payload)> sent = [];
    private readonly List<string> settingCalls = [];
    private ITransportEvents? events;
    private bool useWebSockets;
    private bool useEncryption;

    /// <summary>The settings calls made so far, in order, as "UseWebSockets=True", "Tls=name", "Address=host:port", "Path=/"...</summary>
    public IReadOnlyList<string> SettingCalls => settingCalls;

    /// <summary>When set, setting the TLS settings throws it.</summary>
    public Exception? TlsSettingsError { get; set; }

    /// <summary>The TLS settings last given.</summary>
    public ClientTlsSettings? TlsSettings { get; private set; }

    /// <summary>The address record last set.</summary>
    public ConnectionAddress Address { get; private set; } = ConnectionAddress.Unset;

    /// <inheritdoc />
    public bool UseWebSockets
    {
        get => useWebSockets;
        set
        {
            useWebSockets = value;
            settingCalls.Add($"UseWebSockets={value}");
        }
    }

    /// <inheritdoc />
    public bool UseEncryption
    {
        get => useEncryption;
        set
        {
            useEncryption = value;
            settingCalls.Add($"UseEncryption={value}");
        }
    }

    /// <inheritdoc />
    public string WebSocketPath
    {
        get => Address.WebSocketPath;
        set
        {
            Address = Address with { WebSocketPath = value };
            settingCalls.Add($"Path={value}");
        }
    }

    /// <inheritdoc />
    public void SetClientTlsSettings(string serverCertificateName, X509Certificate2? authorityCertificate = null)
    {
        settingCalls.Add($"Tls={serverCertificateName}");
        if (TlsSettingsError is { } error)
        {
            throw error;
        }
        TlsSettings = new ClientTlsSettings(serverCertificateName, authorityCertificate);
    }

    /// <inheritdoc />
    public void SetConnectionAddress(string host, ushort port, string? listenAddress = null)
    {
        settingCalls.Add($"Address={host}:{port}");
        Address = new ConnectionAddress(host, port, listenAddress, "/");
    }

    /// <summary>The messages sent so far, in order.</summary>
    public IReadOnlyList<(string Name, byte[] Payload)> Sent => sent;

    /// <summary>Number of start calls.</summary>
    public int StartCount { get; private set; }

    /// <summary>What the next start answers.</summary>
    public bool AcceptStart { get; set; } = true;

    /// <summary>When set, the next start throws it.</summary>
    public Exception? StartError { get; set; }

    /// <summary>When set, a send throws it.</summary>
    public Exception? SendError { get; set; }

    /// <summary>Connects at once on start, with this client id, when set.</summary>
    public ulong? ConnectOnStartAs { get; set; }

    /// <summary>Called for every message sent (for example to answer it).</summary>
    public Action<string, byte[]>? OnSent { get; set; }

    /// <inheritdoc />
    public override bool StartClient(ITransportEvents transportEvents)
    {
        StartCount++;
        settingCalls.Add("Start");
        if (StartError is { } error)
        {
            throw error;
        }
        events = transportEvents;
        if (AcceptStart && ConnectOnStartAs is { } id)
        {
            transportEvents.OnTransportConnected(id);
        }
        return AcceptStart;
    }

    /// <inheritdoc />
    public override void Send(string messageName, ReadOnlySpan<byte> payload)
    {
        if (SendError is { } error)
        {
            throw error;
        }
        var copy = payload.ToArray();
        sent.Add((messageName, copy));
        OnSent?.Invoke(messageName, copy);
    }

    /// <summary>Reports the connection of the local client.</summary>
    public void Connect(ulong localClientId = 1) => Events.OnTransportConnected(localClientId);

    /// <summary>Delivers a named message from the server.</summary>
    public void Deliver(string messageName, ReadOnlySpan<byte> payload) => Events.OnTransportMessage(messageName, payload);

    /// <summary>Reports a disconnection with a reason.</summary>
    public void Disconnect(string reason) => Events.OnTransportDisconnected(reason);

    /// <summary>Forgets the messages sent so far.</summary>
    public void ClearSent() => sent.Clear();

    private ITransportEvents Events => events ?? throw new InvalidOperationException("Le client n'a pas démarré.");
}
