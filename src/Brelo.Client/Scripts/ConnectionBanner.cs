using Brelo.Client.Networking;
using Brelo.Networking;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client;

/// <summary>
/// The banner above every screen that says, once the connection is lost or could not be made, why and what to do.
/// Nothing reconnects, so it stays until the app ends. Its component must lie outside the banner it shows.
/// </summary>
public sealed class ConnectionBanner : Component
{
    /// <summary>The banner, hidden until the connection fails.</summary>
    public SceneObject? bannerPanel;

    public TextLabel bannerText = null!;

    protected override void OnActivated()
    {
        if (NetworkBootstrap.TryGetAlive(out var bootstrap))
        {
            bootstrap.ConnectionFailed += OnConnectionFailed;
        }
        // Made active after the loss, it catches up: the report is not repeated.
        if (NetLink.Exists && NetLink.Current! is { IsClientStarted: false, DisconnectReason.Length: > 0 } link)
        {
            OnConnectionFailed(link.DisconnectReason);
        }
    }

    protected override void OnDeactivated()
    {
        if (NetworkBootstrap.TryGetAlive(out var bootstrap))
        {
            bootstrap.ConnectionFailed -= OnConnectionFailed;
        }
    }

    /// <summary>The banner's text for a failure with <paramref name="reason"/>, after a connection or without one.</summary>
    public static string Text(string reason, bool wasConnected)
    {
        var head = wasConnected ? "Connexion au serveur perdue." : "Connexion au serveur impossible.";
        var tail = wasConnected ? "Redémarre Brelo pour te reconnecter." : "Redémarre Brelo une fois ce point réglé.";
        return reason.Length == 0 ? head + " " + tail : head + " " + reason + " " + tail;
    }

    private void OnConnectionFailed(string reason)
    {
        // The server gives an id only once connected; it is kept after the loss.
        var wasConnected = NetLink.Exists && NetLink.Current!.LocalClientId != 0;
        StatusLine.Show(bannerText, Text(reason, wasConnected));
        if (SceneObject.IsAlive(bannerPanel))
        {
            bannerPanel.SetActive(true);
        }
    }
}
