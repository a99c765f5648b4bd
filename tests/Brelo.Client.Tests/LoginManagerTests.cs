/*
 * Checks the login screen from start to sign-out: the state of its two buttons, its status text,
 * the request it sends and the credentials it keeps. A test usually prepares LocalUserStorage or
 * the scripted server, starts the harness, clicks, then reads the screen, the static UserSession
 * and the storage. Stored credentials and transport errors meant for the automatic sign-in must be
 * set before Start, because that request leaves as soon as the connection is up. Setting Hold on
 * the server keeps an answer back, which lets a test look at the waiting state before Release.
 */
using Brelo.Protocol;
using Brelo.Runtime.Logging;

namespace Brelo.Client.Tests;

public sealed class LoginManagerTests : IDisposable
{
    private readonly ScreenHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Not the plain opposite of ButtonsLocked: with one button usable and the other locked both
    /// are false, so asserting either one catches buttons out of step.
    /// </summary>
    private bool ButtonsUsable => h.Login.LoginButton.Interactable && h.Login.SigninButton.Interactable;

    private bool ButtonsLocked => !h.Login.LoginButton.Interactable && !h.Login.SigninButton.Interactable;

    [Fact]
    public void Before_the_connection_the_buttons_are_locked_and_the_screen_waits_for_the_server()
    {
        h.Start(connect: false);
        Assert.True(ButtonsLocked);
        Assert.Equal("Connexion au serveur...", h.Login.StatusText.Text);
        // The status text also goes to the log with a prefix, which is what lets other tests check
        // messages when no label is set.
        Assert.Contains("[LoginManager] Connexion au serveur...", h.Info("[LoginManager]"));
    }

    [Fact]
    public void Without_a_stored_token_the_connection_invites_the_user_and_sends_nothing()
    {
        h.Start();
        Assert.True(ButtonsUsable);
        Assert.Equal("Crée un compte ou connecte-toi avec ton ID.", h.Login.StatusText.Text);
        Assert.Empty(h.Server.UserRequests);
    }

    [Theory]
    [InlineData("tok-stored")]
    [InlineData("")]
    [InlineData("  padded  ")]
    public void A_stored_token_is_sent_unchanged_and_a_success_signs_the_user_in(string stored)
    {
        // An empty token still counts as stored and is sent. Padding is kept too, unlike typed
        // input, which is trimmed.
        LocalUserStorage.Save(1, "Ancien", stored);
        h.Server.Hold = true;
        h.Server.OnUser = _ => ScreenHarness.Ok(42, "Lea", "tok-new");
        h.Start();

        Assert.Equal("Connexion automatique...", h.Login.StatusText.Text);
        // The buttons stay locked while the request is pending, so the user cannot start a second
        // sign-in beside the automatic one.
        Assert.True(ButtonsLocked);
        var request = Assert.Single(h.Server.UserRequests);
        Assert.Equal(UserRequestType.Login, request.Type);
        Assert.Equal(stored, request.Token);

        h.Server.Release();
        h.Idle();
        Assert.Equal("Bienvenue Lea !", h.Login.StatusText.Text);
        Assert.False(h.Login.Panel.ActiveSelf);
        Assert.Equal("User ID : 42", h.House.UserIdText.Text);
        Assert.True(UserSession.IsLoggedIn);
        Assert.Equal(42, UserSession.UserId);
        // The token of the answer replaces the stored one, so the next start would send "tok-new".
        Assert.Equal("tok-new", LocalUserStorage.LoadToken());
        Assert.True(h.House.ConnectedPanel.ActiveSelf);
        Assert.Equal("Connecté en tant que Lea.", h.House.StatusText.Text);
    }

    [Theory]
    [InlineData("tok-stored", "Token inconnu.")]
    [InlineData("", "")]
    public void A_token_the_server_refuses_deletes_the_stored_credentials(string stored, string error)
    {
        LocalUserStorage.Save(3, "Lea", stored);
        h.Server.OnUser = _ => ScreenHarness.Refused(error);
        h.Start();

        // The refusal itself triggers the deletion, whatever its text: the case with an empty
        // error ends the same way, and the status is a fixed sentence instead of the server's.
        Assert.False(LocalUserStorage.HasToken());
        // Zero is what the storage gives once no user is stored.
        Assert.Equal(0, LocalUserStorage.LoadUserId());
        Assert.True(ButtonsUsable);
        Assert.Equal("Session expirée, connecte-toi ou crée un compte.", h.Login.StatusText.Text);
        Assert.False(UserSession.IsLoggedIn);
    }

    [Fact]
    public void An_automatic_sign_in_that_times_out_keeps_the_credentials_and_shows_the_failure()
    {
        LocalUserStorage.Save(3, "Lea", "tok-3");
        h.Start();
        // The connection goes down meanwhile: the request still ends by its time-out.
        h.Disconnect("perdu");
        // Losing the connection does not complete the pending request, so the buttons are still
        // locked until the time-out answers it.
        Assert.True(ButtonsLocked);

        h.Advance(TimeSpan.FromSeconds(8));
        // A time-out says nothing about whether the token is valid. Deleting it here would cost
        // the user their ID after a mere network failure.
        Assert.True(LocalUserStorage.HasToken());
        Assert.Equal("tok-3", LocalUserStorage.LoadToken());
        Assert.Equal(3, LocalUserStorage.LoadUserId());
        Assert.True(ButtonsUsable);
        Assert.Equal(ScreenHarness.TimedOut, h.Login.StatusText.Text);
    }

    /// <summary>
    /// The case with a tab and a no-break space shows that blank means any white space, not just
    /// ordinary spaces.
    /// </summary>
    [Theory]
    [InlineData(false, "", "Saisis ton ID de connexion.")]
    [InlineData(false, "   ", "Saisis ton ID de connexion.")]
    [InlineData(false, "\t \u00a0", "Saisis ton ID de connexion.")]
    [InlineData(true, "", "Saisis un nom d'utilisateur.")]
    [InlineData(true, "  ", "Saisis un nom d'utilisateur.")]
    public void A_blank_input_prompts_and_sends_nothing(bool signUp, string typed, string prompt)
    {
        h.Start();
        (signUp ? h.Login.NameInput : h.Login.TokenInput).Text = typed;
        h.Click(signUp ? h.Login.SigninButton : h.Login.LoginButton);
        Assert.Equal(prompt, h.Login.StatusText.Text);
        Assert.Empty(h.Server.UserRequests);
        Assert.True(ButtonsUsable);
    }

    [Fact]
    public void A_sign_in_sends_the_trimmed_id_and_stores_the_token_of_the_answer()
    {
        h.Start();
        h.Server.Hold = true;
        h.Server.OnUser = _ => ScreenHarness.Ok(9, "Sam", "tok-from-server");
        h.Login.TokenInput.Text = "  typed-token ";
        h.Click(h.Login.LoginButton);

        Assert.Equal("Connexion...", h.Login.StatusText.Text);
        Assert.True(ButtonsLocked);
        var request = Assert.Single(h.Server.UserRequests);
        Assert.Equal(UserRequestType.Login, request.Type);
        Assert.Equal("typed-token", request.Token);
        // Trimming applies to the request alone; the field keeps what the user typed.
        Assert.Equal("  typed-token ", h.Login.TokenInput.Text);

        h.Server.Release();
        h.Idle();
        // What gets stored is the server's token and not the typed one, which differs here on
        // purpose.
        Assert.Equal("tok-from-server", LocalUserStorage.LoadToken());
        Assert.Equal("Sam", LocalUserStorage.LoadNom());
        Assert.Equal(9, LocalUserStorage.LoadUserId());
    }

    [Fact]
    public void A_sign_up_sends_the_trimmed_name_and_keeps_the_field_as_typed()
    {
        h.Start();
        h.Server.Hold = true;
        h.Server.OnUser = _ => ScreenHarness.Ok(11, "Ana Lou", "t");
        h.Login.NameInput.Text = "  Ana Lou  ";
        h.Click(h.Login.SigninButton);
        Assert.Equal("Création du compte...", h.Login.StatusText.Text);
        var request = Assert.Single(h.Server.UserRequests);
        Assert.Equal(UserRequestType.SignUp, request.Type);
        Assert.Equal("Ana Lou", request.Nom);
        Assert.Equal("  Ana Lou  ", h.Login.NameInput.Text);
        h.Server.Release();
        h.Idle();
        Assert.Equal("Bienvenue Ana Lou !", h.Login.StatusText.Text);
    }

    [Theory]
    [InlineData(true, "Nom déjà pris.")]
    [InlineData(true, "")]
    [InlineData(false, "Token inconnu.")]
    [InlineData(false, "")]
    public void A_failed_request_unlocks_the_buttons_and_shows_the_error_as_it_comes(bool signUp, string error)
    {
        h.Start();
        h.Server.OnUser = _ => ScreenHarness.Refused(error);
        h.Login.NameInput.Text = "Lea";
        h.Login.TokenInput.Text = "tok";
        // Cleared so that the last line read below must come from this click and not from the
        // start.
        h.Logs.Clear();
        h.Click(signUp ? h.Login.SigninButton : h.Login.LoginButton);
        Assert.True(ButtonsUsable);
        // The server's error is shown without a fallback, so an empty error leaves an empty
        // status.
        Assert.Equal(error, h.Login.StatusText.Text);
        Assert.Equal("[LoginManager] " + error, h.Info("[LoginManager]").Last());
        Assert.False(UserSession.IsLoggedIn);
    }

    [Fact]
    public void A_request_while_disconnected_shows_the_not_connected_text_at_once()
    {
        h.Start();
        h.Disconnect("coupé");
        // The disconnection has locked the button, so it is unlocked by hand to reach the path
        // that sends a request.
        h.Login.LoginButton.Interactable = true;
        h.Login.TokenInput.Text = "tok";
        // Clicked directly, with no harness step afterwards: the answer must already be on screen
        // when the call returns.
        h.Login.LoginButton.Click();
        Assert.True(ButtonsUsable);
        Assert.Equal(ScreenHarness.NotConnected, h.Login.StatusText.Text);
    }

    [Fact]
    public void A_success_with_the_optional_references_unset_still_stores_greets_and_publishes()
    {
        h.Start();
        // With these three references unset, the sign-in must skip the label, the panel and the ID
        // text without failing before the storage and the session are updated.
        h.Login.Manager.statusText = null;
        h.Login.Manager.loginPanel = null;
        h.Login.Manager.userIdText = null;
        h.Server.OnUser = _ => ScreenHarness.Ok(4, "", "tok-4");
        h.Login.TokenInput.Text = "tok";
        h.Click(h.Login.LoginButton);

        Assert.Equal("tok-4", LocalUserStorage.LoadToken());
        // Two spaces, because the empty name sits between "Bienvenue " and " !".
        Assert.Contains("[LoginManager] Bienvenue  !", h.Info("[LoginManager]"));
        Assert.True(UserSession.IsLoggedIn);
        Assert.Equal(string.Empty, UserSession.Nom);
        // Without its reference the manager cannot hide the panel, so it stays active; the user ID
        // text below stays empty for the same reason.
        Assert.True(h.Login.Panel.ActiveSelf);
        Assert.Equal(string.Empty, h.House.UserIdText.Text);
    }

    /// <summary>
    /// The reason is appended as it comes, so an empty one leaves the colon and its trailing space.
    /// </summary>
    [Theory]
    [InlineData("", "Connexion au serveur impossible : ")]
    [InlineData("refusé", "Connexion au serveur impossible : refusé")]
    public void A_connection_failure_locks_the_buttons_and_shows_the_reason(string reason, string status)
    {
        h.Start();
        h.Disconnect(reason);
        Assert.True(ButtonsLocked);
        Assert.Equal(status, h.Login.StatusText.Text);
        Assert.Contains("[LoginManager] " + status, h.Info("[LoginManager]"));
    }

    [Fact]
    public void After_a_sign_in_inside_the_hidden_panel_a_connection_failure_does_not_reach_the_screen()
    {
        h.Start();
        h.SignUp();
        // Signing up hides the login panel. The text is noted now to show that the failure below
        // does not touch it.
        var before = h.Login.StatusText.Text;
        h.Disconnect("perdu");
        Assert.Equal(before, h.Login.StatusText.Text);
        Assert.DoesNotContain(h.Info("[LoginManager]"), l => l.Contains("impossible", StringComparison.Ordinal));
    }

    [Fact]
    public void After_a_sign_in_with_the_screen_still_active_a_connection_failure_locks_it_again()
    {
        h.Start();
        // With no panel to hide, the login screen stays active after the sign-up and still reacts
        // to the connection, unlike in the test above.
        h.Login.Manager.loginPanel = null;
        h.SignUp();
        h.Disconnect("perdu");
        Assert.True(ButtonsLocked);
        Assert.Equal("Connexion au serveur impossible : perdu", h.Login.StatusText.Text);
        // Losing the connection locks the screen but does not sign the user out.
        Assert.True(UserSession.IsLoggedIn);
    }

    [Fact]
    public void After_a_sign_out_the_screen_is_usable_again_and_a_new_sign_in_works()
    {
        h.Start();
        h.SignUp("Lea", 5, "tok-5");
        h.SignOut();

        Assert.True(h.Login.Panel.ActiveSelf);
        Assert.True(ButtonsUsable);
        Assert.Equal("Crée un compte ou connecte-toi avec ton ID.", h.Login.StatusText.Text);
        // Signing out removes the stored token, so the new sign-in below has to use a typed ID.
        Assert.False(LocalUserStorage.HasToken());

        h.Server.OnUser = _ => ScreenHarness.Ok(5, "Lea", "tok-5");
        h.Login.TokenInput.Text = "tok-5";
        Assert.True(h.Click(h.Login.LoginButton));
        Assert.True(UserSession.IsLoggedIn);
        Assert.Equal("tok-5", LocalUserStorage.LoadToken());
        Assert.True(h.House.ConnectedPanel.ActiveSelf);
    }

    [Fact]
    public void Shown_again_after_the_connection_was_lost_the_screen_says_so_instead_of_waiting()
    {
        h.Start();
        h.SignUp();
        h.Disconnect("perdu");
        // The connection was lost while the login screen was hidden. When shown again it must pick
        // up the present state and its reason, since no new event will tell it.
        h.SignOut();

        Assert.True(h.Login.Panel.ActiveSelf);
        Assert.True(ButtonsLocked);
        Assert.Equal("Connexion au serveur impossible : perdu", h.Login.StatusText.Text);
    }

    [Fact]
    public void The_fields_take_at_most_the_longest_text_that_fits_in_a_request()
    {
        h.Start();
        h.Login.TokenInput.Type(new string('x', 2000));
        Assert.Equal(InputLimits.RequestText, h.Login.TokenInput.Text.Length);
        // Each 'é' takes two bytes in UTF-8 yet the same length is accepted as for 'x': the limit
        // counts characters, not bytes.
        h.Login.NameInput.Type(new string('é', 1500));
        Assert.Equal(InputLimits.RequestText, h.Login.NameInput.Text.Length);

        h.Server.OnUser = r => ScreenHarness.Refused("non");
        h.Click(h.Login.LoginButton);
        // An ID cut at the limit is sent whole, so whatever can be typed also fits in a request.
        Assert.Equal(InputLimits.RequestText, Assert.Single(h.Server.UserRequests).Token.Length);
    }

    [Theory]
    [InlineData(false, "ID de connexion trop long.")]
    [InlineData(true, "Nom d'utilisateur trop long.")]
    public void A_text_too_long_to_send_unlocks_the_buttons_with_a_status_that_says_so(bool signUp, string status)
    {
        h.Start();
        // Set in code, past the typing limit.
        h.Login.TokenInput.Text = new string('x', InputLimits.RequestText + 1);
        // One character past the limit is enough: the request is refused before it reaches the
        // server, and the buttons must not stay locked by the attempt.
        h.Login.NameInput.Text = new string('x', InputLimits.RequestText + 1);
        h.Click(signUp ? h.Login.SigninButton : h.Login.LoginButton);
        Assert.Empty(h.Server.UserRequests);
        Assert.True(ButtonsUsable);
        Assert.Equal(status, h.Login.StatusText.Text);
    }

    [Fact]
    public void A_stored_token_too_long_to_send_is_kept_and_the_buttons_are_unlocked()
    {
        LocalUserStorage.Save(1, "Lea", new string('t', InputLimits.RequestText + 1));
        h.Start();
        Assert.Empty(h.Server.UserRequests);
        Assert.True(ButtonsUsable);
        // The token was never judged by the server, so it is kept, as after a time-out.
        Assert.True(LocalUserStorage.HasToken());
        Assert.Contains("trop long", h.Login.StatusText.Text, StringComparison.Ordinal);
        // The length is handled as an expected case with its own status, not as a sending failure
        // that ends up in the error log.
        Assert.DoesNotContain(h.Logs.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_request_the_networking_layer_cannot_send_gives_the_buttons_back_and_reaches_the_log(bool signUp)
    {
        h.Start();
        h.Login.TokenInput.Text = "jeton";
        h.Login.NameInput.Text = "Léa";
        // The transport throws while sending. The user gets a general sentence, and the
        // exception's own text goes to the error log.
        h.Transport.SendError = new InvalidOperationException("câble coupé");
        h.Click(signUp ? h.Login.SigninButton : h.Login.LoginButton);
        Assert.True(ButtonsUsable);
        Assert.Equal("La requête n'a pas pu être envoyée.", h.Login.StatusText.Text);
        Assert.Contains(h.Logs.Lines(LogLevel.Error), l => l.Contains("câble coupé", StringComparison.Ordinal));
    }

    [Fact]
    public void An_automatic_sign_in_that_cannot_be_sent_keeps_the_credentials_and_gives_the_buttons_back()
    {
        LocalUserStorage.Save(1, "Lea", "jeton");
        // Set before the start, because the automatic sign-in sends its request during it.
        h.Transport.SendError = new InvalidOperationException("câble coupé");
        h.Start();
        Assert.True(ButtonsUsable);
        Assert.True(LocalUserStorage.HasToken());
        Assert.Equal("La requête n'a pas pu être envoyée.", h.Login.StatusText.Text);
    }
}
