/*
 * Drives the login and household screens through a harness to check that the login ID is shown or
 * copied on request and leaks nowhere else. xUnit builds a new instance for each test case, so
 * each starts with its own harness, in-memory clipboard and started scene, and Dispose ends the
 * harness. The tests sign up or in against a scripted server answer, press buttons on the ID card,
 * then read labels, clipboard, logs and the static UserSession. The card appears both on the
 * household screen and in the sign-out confirmation.
 */
using Brelo.Runtime.Input;
using Brelo.Runtime.Logging;
using Brelo.Runtime.Widgets;

namespace Brelo.Client.Tests;

/// <summary>The login ID offered on the household screen and in the sign-out confirmation, and where it never goes.</summary>
public sealed class LoginIdTests : IDisposable
{
    /// <summary>
    /// Distinctive text, so that finding it in a log line or label can only mean the ID leaked
    /// there.
    /// </summary>
    private const string Token = "tok-SECRET-5";
    private readonly ScreenHarness h = new();
    private readonly MemoryClipboard clipboard = new();

    public LoginIdTests()
    {
        // Swapped in before the start, so a copy made by the screen can be read back from memory.
        h.Scene.Clipboard = clipboard;
        h.Start();
    }

    public void Dispose() => h.Dispose();

    private BreloSceneRefs.LoginIdRefs Card => h.House.LoginId;

    [Fact]
    public void The_id_is_hidden_until_asked_for_then_shown_and_hidden_again()
    {
        h.SignUp("Lea", 5, Token);
        Assert.True(h.Shows(Card.IdText, LoginIdView.Mask));

        h.Click(Card.RevealButton);
        Assert.True(h.Shows(Card.IdText, Token));
        h.Click(Card.RevealButton);
        Assert.Equal(LoginIdView.Mask, Card.IdText.Text);

        // Shown again later, the screen starts hidden.
        h.Click(Card.RevealButton);
        // The ID is left revealed here, so the mask found at the end can only come from the panel
        // being shown again.
        h.Click(h.House.MyFoyersButton);
        h.Click(h.List.BackButton);
        h.House.ConnectedPanel.SetActive(false);
        h.House.ConnectedPanel.SetActive(true);
        Assert.Equal(LoginIdView.Mask, Card.IdText.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void One_press_copies_the_id_to_the_clipboard_and_nothing_else_ever_holds_it(bool fromTheConfirmation)
    {
        h.SignUp("Lea", 5, Token);
        var card = Card;
        if (fromTheConfirmation)
        {
            h.Click(h.House.LogoutButton);
            card = h.House.Confirm.LoginId;
            Assert.True(h.Shows(card.IdText, LoginIdView.Mask));
        }

        h.Click(card.CopyButton);
        Assert.Equal(Token, clipboard.Text);
        Assert.True(h.Shows(card.FeedbackText, "ID copié !"));

        // Revealed just before signing out, so the label really holds the ID and the last
        // assertion proves that it is cleared.
        h.Click(card.RevealButton);
        h.SignOut();
        // Not in a log line, not in a status text, not in a field.
        Assert.DoesNotContain(h.Logs.Entries, e => e.Message.Contains(Token, StringComparison.Ordinal));
        Assert.All(new[] { h.Refs.Account.LoginStatus, h.Refs.Account.HouseStatus, h.House.UserIdText }, l => Assert.DoesNotContain(Token, l.Text, StringComparison.Ordinal));
        Assert.Equal(string.Empty, h.Login.TokenInput.Text);
        // Signed out, the cards hold no ID any more.
        Assert.All(new[] { Card, h.House.Confirm.LoginId }, c => Assert.DoesNotContain(Token, c.IdText.Text, StringComparison.Ordinal));
    }

    [Fact]
    public void A_sign_in_with_the_copied_id_empties_its_field_and_greets_where_the_user_looks()
    {
        h.SignUp("Lea", 5, Token);
        h.Click(Card.CopyButton);
        h.SignOut();

        // The scripted server accepts this exact ID and refuses any other, so a successful sign-in
        // proves that the paste kept it intact.
        h.Server.OnUser = r => r.Token == Token ? ScreenHarness.Ok(5, "Lea", Token) : ScreenHarness.Refused("ID de connexion inconnu.");
        // Pasted, the ID shows masked, and it cannot be copied back out of the field.
        var field = h.Login.TokenInput;
        TextEditor.Apply(field, KeyStroke.Of(InputKey.V, control: true), clipboard);
        // Other text replaces the ID first: if Ctrl+C took anything from the field, masked or not,
        // this text would be gone.
        clipboard.SetText("autre chose");
        TextEditor.Apply(field, KeyStroke.Of(InputKey.A, control: true), clipboard);
        TextEditor.Apply(field, KeyStroke.Of(InputKey.C, control: true), clipboard);
        // The mask has one glyph per character, 12 for this ID, while the field's own text stays
        // the real one.
        Assert.Equal(("autre chose", Token, new string(TextInput.MaskGlyph, Token.Length)), (clipboard.Text, field.Text, field.ShownText));
        h.Click(h.Login.LoginButton);

        Assert.True(UserSession.IsLoggedIn);
        Assert.Equal(5, UserSession.UserId);
        Assert.Equal(string.Empty, h.Login.TokenInput.Text);
        Assert.True(h.Shows(h.Login.StatusText, "Bienvenue Lea !"));
        Assert.True(h.Shows(h.House.StatusText, "Connecté en tant que Lea."));
        h.Click(Card.RevealButton);
        Assert.Equal(Token, Card.IdText.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Credentials_that_cannot_be_stored_are_reported_and_the_id_is_still_offered(bool signUp)
    {
        h.BlockStore();
        // Any request succeeds, so the sign-in case can use "Lea" as its ID; the token to offer
        // comes from the answer.
        h.Server.OnUser = _ => ScreenHarness.Ok(5, "Lea", Token);
        (signUp ? h.Login.NameInput : h.Login.TokenInput).Text = "Lea";
        h.Click(signUp ? h.Login.SigninButton : h.Login.LoginButton);

        Assert.True(UserSession.IsLoggedIn);
        Assert.False(UserSession.LoginIdStored);
        Assert.StartsWith("Connecté en tant que Lea. Ton ID de connexion n'a pas pu être enregistré sur cet appareil", h.House.StatusText.Text, StringComparison.Ordinal);
        // The text was checked by its prefix above; comparing the label with itself leaves just
        // the question of whether it is on screen.
        Assert.True(h.Shows(h.House.StatusText, h.House.StatusText.Text));
        h.Click(Card.CopyButton);
        Assert.Equal(Token, clipboard.Text);
        // The store's own warning is French too, and names no secret.
        var warning = Assert.Single(h.Logs.Lines(LogLevel.Warning), l => l.StartsWith("[Preferences] Impossible d'enregistrer ", StringComparison.Ordinal));
        Assert.DoesNotContain(Token, warning, StringComparison.Ordinal);
    }

    [Fact]
    public void A_stored_sign_in_says_nothing_of_the_store()
    {
        h.SignUp("Lea", 5, Token);
        Assert.True(UserSession.LoginIdStored);
        Assert.Equal("Connecté en tant que Lea.", h.House.StatusText.Text);
    }
}
