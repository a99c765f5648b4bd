using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Brelo.Networking;
using Brelo.Runtime.Logging;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Settings;

namespace Brelo.Client.Networking;

/// <summary>
/// Opens the client's one connection to the server on its first frame and turns the networking layer's reports
/// about the local client into <see cref="Connected"/> and <see cref="ConnectionFailed"/>. It never reconnects.
/// </summary>
public sealed class NetworkBootstrap : Component
{
    [SettingHeader("Connexion (client + serveur)")]
    [SettingTooltip("Nom de domaine du serveur ; doit correspondre au CN du certificat")]
    public string serverHostname = "localhost";

    [SettingTooltip("Port wss:// du serveur dédié")]
    public ushort serverPort = 7779;

    [SettingTooltip("Chemin de l'URL WebSocket")]
    public string? serverPath = "/";

    // Read by the server, never by the client.
    [SettingHeader("Serveur — certificat TLS")]
    [SettingTooltip("Variable d'env pointant vers le certificat fullchain PEM")]
    public string certPathEnvVar = "VELDRANO_TLS_CERT";

    [SettingTooltip("Variable d'env pointant vers la clé privée PEM")]
    public string keyPathEnvVar = "VELDRANO_TLS_KEY";

    /// <summary>The component created last; never cleared, so test that its object still exists.</summary>
    public static NetworkBootstrap? Instance { get; private set; }

    /// <summary>Gives <see cref="Instance"/> when it is set and its object not destroyed.</summary>
    public static bool TryGetAlive([NotNullWhen(true)] out NetworkBootstrap? bootstrap)
    {
        bootstrap = Instance;
        return IsAlive(bootstrap);
    }

    /// <summary>The local client has connected to the server.</summary>
    public event Action? Connected;

    /// <summary>Starting the connection failed, or the local client was disconnected; carries the reason.</summary>
    public event Action<string>? ConnectionFailed;

    public void OnClientConnected(ulong clientId)
    {
        if (clientId != NetLink.Current!.LocalClientId)
        {
            return;
        }
        Log.Info("[NetworkBootstrap] Connecté au serveur");
        Connected?.Invoke();
    }

    public void OnClientDisconnected(ulong clientId)
    {
        var link = NetLink.Current!;
        if (clientId != link.LocalClientId)
        {
            return;
        }
        var reason = link.DisconnectReason;
        Log.Info("[NetworkBootstrap] Déconnecté. Raison: " + reason);
        ConnectionFailed?.Invoke(reason);
    }

    protected override void OnCreated() => Instance = this;

    protected override void OnFirstFrame()
    {
        // A scene without the manager or its WebSocket transport is a scene error: it goes to the log as it stands.
        var link = NetLink.Exists ? NetLink.Current! : throw new InvalidOperationException("La scène n'a pas de gestionnaire réseau.");
        var transport = link.Transport as IWebSocketTransportSettings
            ?? throw new InvalidOperationException("Le gestionnaire réseau n'a pas de transport WebSocket.");
        transport.UseWebSockets = true;
        transport.UseEncryption = true;
        link.ClientConnected += OnClientConnected;
        link.ClientDisconnected += OnClientDisconnected;
        var path = string.IsNullOrEmpty(serverPath) ? "/" : serverPath;
        try
        {
            transport.SetClientTlsSettings(serverHostname);
            transport.SetConnectionAddress(serverHostname, serverPort);
            transport.WebSocketPath = path;
            link.StartClient();
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[NetworkBootstrap] Connexion à wss://{0}:{1}{2} ...", serverHostname, serverPort, path));
        }
        catch (Exception e)
        {
            Log.Error("[NetworkBootstrap] Échec de connexion à '" + serverHostname + "': " + e.Message);
            ConnectionFailed?.Invoke(e.Message);
        }
    }

    protected override void OnDestroyed()
    {
        if (!NetLink.Exists)
        {
            return;
        }
        var link = NetLink.Current!;
        link.ClientConnected -= OnClientConnected;
        link.ClientDisconnected -= OnClientDisconnected;
    }
}
