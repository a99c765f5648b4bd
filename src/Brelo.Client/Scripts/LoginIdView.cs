using Brelo.Runtime.Logging;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client;

/// <summary>
/// Offers the signed-in user's login ID, the only way back into the account: hidden until asked for, shown on
/// request and copied to the clipboard with one press. The ID is a secret: it goes to no log and no status text,
/// and it is hidden again whenever the view is shown anew or the user changes.
/// </summary>
public sealed class LoginIdView : Component
{
    /// <summary>What stands for the hidden ID.</summary>
    public const string Mask = "••••••••••••••••";

    public TextLabel idText = null!;

    public Button revealButton = null!;

    public Button copyButton = null!;

    /// <summary>Says that the ID was copied; optional.</summary>
    public TextLabel? feedbackText;

    private bool revealed;

    protected override void OnActivated()
    {
        revealButton.Clicked += OnRevealClicked;
        copyButton.Clicked += OnCopyClicked;
        UserSession.LoggedIn += OnUserChanged;
        UserSession.LoggedOut += OnUserLoggedOut;
        Hide();
    }

    protected override void OnDeactivated()
    {
        revealButton.Clicked -= OnRevealClicked;
        copyButton.Clicked -= OnCopyClicked;
        UserSession.LoggedIn -= OnUserChanged;
        UserSession.LoggedOut -= OnUserLoggedOut;
        // Shown again later, the ID starts hidden.
        Hide();
    }

    private void OnUserChanged(int userId, string nom) => Hide();

    private void OnUserLoggedOut() => Hide();

    private void OnRevealClicked()
    {
        revealed = !revealed && UserSession.LoginId is not null;
        Show();
    }

    private void OnCopyClicked()
    {
        if (UserSession.LoginId is not { } loginId || Scene is not { } scene)
        {
            return;
        }
        scene.Clipboard.SetText(loginId);
        // Short enough for the room the buttons leave in the narrowest window.
        SetFeedback("ID copié !");
        Log.Info("[LoginIdView] ID de connexion copié dans le presse-papiers.");
    }

    private void Hide()
    {
        revealed = false;
        SetFeedback(string.Empty);
        Show();
    }

    private void Show()
    {
        var loginId = UserSession.LoginId;
        idText.Text = loginId is null ? "Aucun ID de connexion." : revealed ? loginId : Mask;
        revealButton.Interactable = loginId is not null;
        copyButton.Interactable = loginId is not null;
        if (revealButton.Owner.GetComponentInChildren<TextLabel>() is { } label)
        {
            label.Text = revealed ? "Masquer" : "Afficher";
        }
    }

    private void SetFeedback(string message)
    {
        if (IsAlive(feedbackText))
        {
            feedbackText.Text = message;
        }
    }
}
