using System.Globalization;
using Brelo.Client.Networking;
using Brelo.Networking;
using Brelo.Protocol;
using Brelo.Runtime.Logging;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Settings;
using Brelo.Runtime.Widgets;

namespace Brelo.Client;

/// <summary>
/// The sign-in panel: waits for the server, signs in automatically with the stored token, or lets the user sign in
/// with a login ID or create an account with a name.
/// </summary>
public sealed class LoginManager : Component
{
    private const string InviteText = "Crée un compte ou connecte-toi avec ton ID.";

    [SettingHeader("Connexion par ID existant")]
    public TextInput tokenInput = null!;

    public Button loginButton = null!;

    [SettingHeader("Création de compte")]
    public TextInput nameInput = null!;

    public Button signinButton = null!;

    [SettingHeader("Feedback")]
    public TextLabel? statusText;

    public SceneObject? loginPanel;

    public TextLabel? userIdText;

    protected override void OnActivated()
    {
        loginButton.Clicked += OnLoginClicked;
        signinButton.Clicked += OnSigninClicked;
        var link = NetLink.Exists ? NetLink.Current : null;
        if (link is { IsConnectedClient: true })
        {
            // Shown again after a sign-out: the connection is already made and its report will not come again.
            SetInteractable(true);
            SetStatus(InviteText);
        }
        else if (link is { IsClientStarted: false, DisconnectReason.Length: > 0 })
        {
            // Shown again after the connection was lost: nothing reconnects, so waiting for the server would never end.
            OnServerConnectionFailed(link.DisconnectReason);
        }
        else
        {
            SetInteractable(false);
            SetStatus("Connexion au serveur...");
        }
        if (NetworkBootstrap.TryGetAlive(out var bootstrap))
        {
            bootstrap.Connected += OnServerConnected;
            bootstrap.ConnectionFailed += OnServerConnectionFailed;
        }
    }

    protected override void OnDeactivated()
    {
        loginButton.Clicked -= OnLoginClicked;
        signinButton.Clicked -= OnSigninClicked;
        if (NetworkBootstrap.TryGetAlive(out var bootstrap))
        {
            bootstrap.Connected -= OnServerConnected;
            bootstrap.ConnectionFailed -= OnServerConnectionFailed;
        }
    }

    private void OnServerConnected()
    {
        SetInteractable(true);
        TryAutoLogin();
    }

    private void OnServerConnectionFailed(string reason)
    {
        SetInteractable(false);
        SetStatus("Connexion au serveur impossible : " + reason);
    }

    private async void TryAutoLogin()
    {
        if (!LocalUserStorage.HasToken())
        {
            SetStatus(InviteText);
            return;
        }
        SetStatus("Connexion automatique...");
        SetInteractable(false);
        // A request that never left keeps the stored credentials: they are the only way back into the account.
        var response = await FormRequest.SendAsync(
            () => UserNetworkService.Instance.LoginAsync(LocalUserStorage.LoadToken() ?? string.Empty),
            "ID de connexion enregistré trop long pour être envoyé.",
            Unlock,
            nameof(LoginManager));
        if (response is null)
        {
            return;
        }
        if (response.Success)
        {
            OnLoginSuccess(response);
            return;
        }
        if (IsLinkFailure(response))
        {
            // The server never judged the token: keep it for the next start, since it is shown nowhere.
            SetInteractable(true);
            SetStatus(response.Error);
            return;
        }
        LocalUserStorage.Clear();
        SetInteractable(true);
        SetStatus("Session expirée, connecte-toi ou crée un compte.");
    }

    /// <summary>Whether the failure came from the link (not connected, no answer in time) rather than from the server.</summary>
    private static bool IsLinkFailure(UserResponse response) =>
        string.Equals(response.Error, UserNetworkService.NotConnectedError, StringComparison.Ordinal)
        || string.Equals(response.Error, UserNetworkService.TimeoutError, StringComparison.Ordinal);

    private async void OnLoginClicked()
    {
        var token = tokenInput.Text.Trim();
        if (token.Length == 0)
        {
            SetStatus("Saisis ton ID de connexion.");
            return;
        }
        await SendAsync("Connexion...", () => UserNetworkService.Instance.LoginAsync(token), "ID de connexion trop long.");
    }

    private async void OnSigninClicked()
    {
        var nom = nameInput.Text.Trim();
        if (nom.Length == 0)
        {
            SetStatus("Saisis un nom d'utilisateur.");
            return;
        }
        await SendAsync("Création du compte...", () => UserNetworkService.Instance.SignUpAsync(nom), "Nom d'utilisateur trop long.");
    }

    /// <summary>The common end of a sign-in and a sign-up: lock, send, then the success step or the failure text.</summary>
    private async Task SendAsync(string progress, Func<Task<UserResponse>> send, string tooLongStatus)
    {
        SetInteractable(false);
        SetStatus(progress);
        var response = await FormRequest.SendAsync(send, tooLongStatus, Unlock, nameof(LoginManager));
        if (response is null)
        {
            return;
        }
        if (response.Success)
        {
            OnLoginSuccess(response);
            return;
        }
        SetInteractable(true);
        SetStatus(response.Error);
    }

    private void OnLoginSuccess(UserResponse response)
    {
        var stored = LocalUserStorage.Save(response.UserId, response.Nom, response.Token);
        SetStatus("Bienvenue " + response.Nom + " !");
        // The login ID is a secret and the name the previous user's: once in, neither stays on the screen.
        tokenInput.Text = string.Empty;
        nameInput.Text = string.Empty;
        if (SceneObject.IsAlive(loginPanel))
        {
            loginPanel.SetActive(false);
        }
        if (IsAlive(userIdText))
        {
            userIdText.Text = string.Format(CultureInfo.InvariantCulture, "User ID : {0}", response.UserId);
        }
        UserSession.SetCurrentUser(response.UserId, response.Nom, response.Token, stored);
    }

    /// <summary>A request that could not be sent: the error goes to the log, the buttons come back.</summary>
    private void Unlock(string status)
    {
        SetInteractable(true);
        SetStatus(status);
    }

    private void SetStatus(string message)
    {
        StatusLine.Show(statusText, message);
        Log.Info("[LoginManager] " + message);
    }

    private void SetInteractable(bool interactable)
    {
        loginButton.Interactable = interactable;
        signinButton.Interactable = interactable;
    }
}
