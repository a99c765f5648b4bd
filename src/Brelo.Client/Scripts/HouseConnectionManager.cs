using Brelo.Protocol;
using Brelo.Runtime.Logging;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Settings;
using Brelo.Runtime.Widgets;

namespace Brelo.Client;

/// <summary>
/// The household screen: shows its connected panel while a user is signed in, creates a household, joins one by
/// its code, opens the list of the user's households and signs out once the user has confirmed it (the account is
/// lost for good without its login ID).
/// </summary>
public sealed class HouseConnectionManager : Component
{
    // Bumped by each sign-out, so that a create or join sent before it is not applied after it.
    private int signOutCount;

    [SettingHeader("Panels")]
    public SceneObject? connectedPanel;

    public SceneObject? loginPanel;

    public SceneObject? myFoyersPanel;

    /// <summary>The confirmation shown by the sign-out button; without it the button signs out at once.</summary>
    public SceneObject? logoutConfirmPanel;

    [SettingHeader("Créer un foyer")]
    public TextInput createFoyerNameInput = null!;

    public Button createFoyerButton = null!;

    [SettingHeader("Rejoindre un foyer")]
    public TextInput joinFoyerCodeInput = null!;

    public Button joinFoyerButton = null!;

    [SettingHeader("Autres actions")]
    public Button myFoyersButton = null!;

    public Button logoutButton = null!;

    /// <summary>The confirmation's button that signs out.</summary>
    public Button confirmLogoutButton = null!;

    /// <summary>The confirmation's button that changes nothing.</summary>
    public Button cancelLogoutButton = null!;

    [SettingHeader("Feedback")]
    public TextLabel? statusText;

    protected override void OnActivated()
    {
        createFoyerButton.Clicked += OnCreateFoyerClicked;
        joinFoyerButton.Clicked += OnJoinFoyerClicked;
        myFoyersButton.Clicked += OnMyFoyersClicked;
        logoutButton.Clicked += OnLogoutClicked;
        confirmLogoutButton.Clicked += OnLogoutConfirmed;
        cancelLogoutButton.Clicked += OnLogoutCancelled;
        UserSession.LoggedIn += OnUserLoggedIn;
        UserSession.LoggedOut += OnUserLoggedOut;
        if (SceneObject.IsAlive(connectedPanel))
        {
            connectedPanel.SetActive(UserSession.IsLoggedIn);
        }
        if (!UserSession.IsLoggedIn)
        {
            HideLogoutConfirmation();
        }
    }

    protected override void OnDeactivated()
    {
        createFoyerButton.Clicked -= OnCreateFoyerClicked;
        joinFoyerButton.Clicked -= OnJoinFoyerClicked;
        myFoyersButton.Clicked -= OnMyFoyersClicked;
        logoutButton.Clicked -= OnLogoutClicked;
        confirmLogoutButton.Clicked -= OnLogoutConfirmed;
        cancelLogoutButton.Clicked -= OnLogoutCancelled;
        UserSession.LoggedIn -= OnUserLoggedIn;
        UserSession.LoggedOut -= OnUserLoggedOut;
    }

    private void OnUserLoggedIn(int userId, string nom)
    {
        if (SceneObject.IsAlive(connectedPanel))
        {
            connectedPanel.SetActive(true);
        }
        HideLogoutConfirmation();
        var status = "Connecté en tant que " + nom + ".";
        if (UserSession.LoginId is not null && !UserSession.LoginIdStored)
        {
            status += " Ton ID de connexion n'a pas pu être enregistré sur cet appareil : copie-le et garde-le, sans lui tu ne pourras pas revenir dans ce compte.";
        }
        SetStatus(status);
    }

    private void OnUserLoggedOut()
    {
        if (SceneObject.IsAlive(connectedPanel))
        {
            connectedPanel.SetActive(false);
        }
        HideLogoutConfirmation();
    }

    private async void OnCreateFoyerClicked()
    {
        var nom = createFoyerNameInput.Text.Trim();
        if (nom.Length == 0)
        {
            SetStatus("Saisis un nom de foyer.");
            return;
        }
        await SendAsync("Création du foyer...", () => FoyerNetworkService.Instance.CreateFoyerAsync(nom), "Nom de foyer trop long.",
            static r => "Foyer '" + r.Nom + "' créé. Code pour inviter : " + r.JoinCode);
    }

    private async void OnJoinFoyerClicked()
    {
        var joinCode = joinFoyerCodeInput.Text.Trim();
        if (joinCode.Length == 0)
        {
            SetStatus("Saisis un code de foyer.");
            return;
        }
        await SendAsync("Connexion au foyer...", () => FoyerNetworkService.Instance.JoinFoyerAsync(joinCode), "Code de foyer trop long.",
            static r => "Tu as rejoint '" + r.Nom + "'.");
    }

    /// <summary>
    /// The common end of a create and a join: lock, send, unlock as soon as the result is there, then make the
    /// answer's household current with its success text, or show the failure text.
    /// </summary>
    private async Task SendAsync(string progress, Func<Task<FoyerResponse>> send, string tooLongStatus, Func<FoyerResponse, string> successStatus)
    {
        SetInteractable(false);
        SetStatus(progress);
        var sentBefore = signOutCount;
        var response = await FormRequest.SendAsync(send, tooLongStatus, Unlock, nameof(HouseConnectionManager));
        if (response is null)
        {
            return;
        }
        SetInteractable(true);
        if (sentBefore != signOutCount)
        {
            return;
        }
        if (response.Success)
        {
            FoyerSession.SetCurrentFoyer(response.FoyerId, response.Nom);
            SetStatus(successStatus(response));
        }
        else
        {
            SetStatus(response.Error);
        }
    }

    private void OnMyFoyersClicked()
    {
        if (SceneObject.IsAlive(myFoyersPanel))
        {
            myFoyersPanel.SetActive(true);
        }
    }

    private void OnLogoutClicked()
    {
        if (SceneObject.IsAlive(logoutConfirmPanel))
        {
            logoutConfirmPanel.SetActive(true);
            return;
        }
        SignOut();
    }

    private void OnLogoutCancelled() => HideLogoutConfirmation();

    private void OnLogoutConfirmed()
    {
        HideLogoutConfirmation();
        SignOut();
    }

    private void HideLogoutConfirmation()
    {
        if (SceneObject.IsAlive(logoutConfirmPanel))
        {
            logoutConfirmPanel.SetActive(false);
        }
    }

    private void SignOut()
    {
        signOutCount++;
        var cleared = LocalUserStorage.Clear();
        UserSession.Clear();
        FoyerSession.Clear();
        // The next person at this computer sees nothing of this account.
        createFoyerNameInput.Text = string.Empty;
        joinFoyerCodeInput.Text = string.Empty;
        if (SceneObject.IsAlive(loginPanel))
        {
            loginPanel.SetActive(true);
        }
        SetStatus(cleared ? "Déconnecté." : "Déconnecté. Attention : tes identifiants n'ont pas pu être effacés de cet appareil, Brelo te reconnectera à sa prochaine ouverture.");
    }

    private void SetStatus(string message)
    {
        StatusLine.Show(statusText, message);
        Log.Info("[HouseConnectionManager] " + message);
    }

    private void SetInteractable(bool interactable)
    {
        createFoyerButton.Interactable = interactable;
        joinFoyerButton.Interactable = interactable;
    }

    private void Unlock(string status)
    {
        SetInteractable(true);
        SetStatus(status);
    }
}
