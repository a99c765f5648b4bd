/*
 * Tests the household screen that follows the sign-in: creating or joining a household, opening
 * the list of households, and signing out. The constructor signs "Lea" up, so each test starts on
 * that screen. The create and join tests share one path: script h.Server, fill the field, click,
 * then read the status text, the state of the two buttons and FoyerSession. Flow picks the field
 * and button, so one theory covers both actions. UserSession and FoyerSession are static, and the
 * tests set and read them directly.
 */
using Brelo.Runtime.Logging;
using Brelo.Protocol;
using Brelo.Runtime.Input;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client.Tests;

public sealed class HouseConnectionManagerTests : IDisposable
{
    private readonly ScreenHarness h = new();

    public HouseConnectionManagerTests()
    {
        h.Start();
        h.SignUp("Lea");
    }

    public void Dispose() => h.Dispose();

    private bool ButtonsUsable => h.House.CreateFoyerButton.Interactable && h.House.JoinFoyerButton.Interactable;

    /// <summary>
    /// Not the opposite of ButtonsUsable: with only one of the two buttons locked both properties
    /// are false, so a half-locked screen fails whichever one a test asserts.
    /// </summary>
    private bool ButtonsLocked => !h.House.CreateFoyerButton.Interactable && !h.House.JoinFoyerButton.Interactable;

    private (TextInput Input, Button Button) Flow(bool join) =>
        join ? (h.House.JoinFoyerCodeInput, h.House.JoinFoyerButton) : (h.House.CreateFoyerNameInput, h.House.CreateFoyerButton);

    [Fact]
    public void The_connected_panel_is_hidden_until_the_sign_in_and_then_names_the_user()
    {
        // The harness in h is already signed in, so the state before a sign-in needs a fresh one.
        using var fresh = new ScreenHarness();
        fresh.Start();
        Assert.False(fresh.House.ConnectedPanel.ActiveSelf);
        fresh.SignUp("Noé");
        Assert.True(fresh.House.ConnectedPanel.ActiveSelf);
        Assert.Equal("Connecté en tant que Noé.", fresh.House.StatusText.Text);
    }

    /// <summary>
    /// Spaces and tabs alone count as blank, just like an empty field, and each action has its own
    /// prompt.
    /// </summary>
    [Theory]
    [InlineData(false, "", "Saisis un nom de foyer.")]
    [InlineData(false, "   ", "Saisis un nom de foyer.")]
    [InlineData(true, "", "Saisis un code de foyer.")]
    [InlineData(true, " \t ", "Saisis un code de foyer.")]
    public void A_blank_input_prompts_and_sends_nothing(bool join, string typed, string prompt)
    {
        var (input, button) = Flow(join);
        input.Text = typed;
        h.Click(button);
        Assert.Equal(prompt, h.House.StatusText.Text);
        Assert.Empty(h.Server.FoyerRequests);
        Assert.True(ButtonsUsable);
    }

    [Theory]
    [InlineData(false, "  Ma  Maison ", "Ma  Maison", "Création du foyer...")]
    [InlineData(true, " AbC-12  ", "AbC-12", "Connexion au foyer...")]
    public void The_text_is_sent_trimmed_with_inner_blanks_and_case_kept(bool join, string typed, string sent, string progress)
    {
        var (input, button) = Flow(join);
        // Keeps the answer back so that the progress text and the locked buttons can be seen;
        // otherwise the click would run on to the result.
        h.Server.Hold = true;
        h.Server.OnFoyer = _ => ScreenHarness.FoyerOk(1, "x", "y");
        input.Text = typed;
        h.Click(button);
        Assert.Equal(progress, h.House.StatusText.Text);
        Assert.True(ButtonsLocked);
        var request = Assert.Single(h.Server.FoyerRequests);
        Assert.Equal(join ? FoyerRequestType.Join : FoyerRequestType.Create, request.Type);
        Assert.Equal(sent, join ? request.JoinCode : request.Nom);
        // Only the request is trimmed: "  Ma  Maison " is sent as "Ma  Maison", while the field
        // keeps what was typed, outer blanks included.
        Assert.Equal(typed, input.Text);
    }

    [Fact]
    public void While_disconnected_the_progress_text_is_at_once_replaced_by_the_not_connected_text()
    {
        h.Disconnect("coupé");
        // Drops the lines of the start and the sign-up, so the log can be compared as a whole
        // below.
        h.Logs.Clear();
        h.House.CreateFoyerNameInput.Text = "Maison";
        // Clicks the button itself and not through h.Click, which would run frames: the refusal
        // has to be complete by the time Click returns.
        h.House.CreateFoyerButton.Click();
        Assert.True(ButtonsUsable);
        Assert.Equal(ScreenHarness.NotConnected, h.House.StatusText.Text);
        // The status shows only the last text, so the log is what proves that the progress text
        // came first.
        Assert.Equal(["[HouseConnectionManager] Création du foyer...", "[HouseConnectionManager] " + ScreenHarness.NotConnected],
            h.Info("[HouseConnectionManager]"));
        Assert.False(FoyerSession.HasCurrentFoyer);
    }

    [Fact]
    public void Without_an_answer_the_buttons_stay_locked_for_eight_seconds()
    {
        h.House.JoinFoyerCodeInput.Text = "CODE";
        h.Click(h.House.JoinFoyerButton);
        // Nothing is scripted, so the request runs into its time-out: at 7.9 seconds the buttons
        // are still locked, and at 8.1 they are free again.
        h.Advance(TimeSpan.FromSeconds(7.9));
        Assert.True(ButtonsLocked);
        h.Advance(TimeSpan.FromSeconds(0.2));
        Assert.True(ButtonsUsable);
        Assert.Equal(ScreenHarness.TimedOut, h.House.StatusText.Text);
    }

    /// <summary>
    /// The error is shown word for word, without a prefix. An empty one leaves the status empty and
    /// still writes its log line, which then holds just the tag.
    /// </summary>
    [Theory]
    [InlineData(false, "Nom invalide.")]
    [InlineData(false, "")]
    [InlineData(true, "Code inconnu.")]
    [InlineData(true, "")]
    public void A_failure_shows_its_error_as_it_comes_and_changes_no_household(bool join, string error)
    {
        // With a household already current, the last check catches a failure that clears it as
        // well as one that replaces it.
        FoyerSession.SetCurrentFoyer(77, "Avant");
        var (input, button) = Flow(join);
        h.Server.OnFoyer = _ => new FoyerResponse { Success = false, Error = error };
        input.Text = "x";
        h.Logs.Clear();
        h.Click(button);
        Assert.True(ButtonsUsable);
        Assert.Equal(error, h.House.StatusText.Text);
        Assert.Equal("[HouseConnectionManager] " + error, h.Info("[HouseConnectionManager]").Last());
        Assert.Equal(77, FoyerSession.CurrentFoyerId);
    }

    [Fact]
    public void A_successful_create_makes_the_answer_current_and_shows_its_join_code()
    {
        // The answer's name differs from the typed one, which shows that the session and the
        // status take "Coloc" from the server and not "coloc tapée" from the field.
        h.Server.OnFoyer = _ => ScreenHarness.FoyerOk(12, "Coloc", "K7Q2");
        h.House.CreateFoyerNameInput.Text = "coloc tapée";
        h.Click(h.House.CreateFoyerButton);
        Assert.True(FoyerSession.HasCurrentFoyer);
        Assert.Equal(12, FoyerSession.CurrentFoyerId);
        Assert.Equal("Coloc", FoyerSession.CurrentFoyerNom);
        Assert.Equal("Foyer 'Coloc' créé. Code pour inviter : K7Q2", h.House.StatusText.Text);
        Assert.True(h.House.ConnectedPanel.ActiveSelf);
        // Creating opens neither the list nor the household's panel, so the join code stays in
        // view.
        Assert.False(h.List.Panel.ActiveSelf);
        Assert.False(h.Refs.MonFoyer.Panel.ActiveSelf);
    }

    [Fact]
    public void A_successful_join_names_the_household_but_not_its_code()
    {
        h.Server.OnFoyer = _ => ScreenHarness.FoyerOk(3, "Chez Max", "SECRET");
        h.House.JoinFoyerCodeInput.Text = "abc";
        h.Click(h.House.JoinFoyerButton);
        // The whole text is compared, so the code would be noticed anywhere in it.
        Assert.Equal("Tu as rejoint 'Chez Max'.", h.House.StatusText.Text);
        Assert.Equal(3, FoyerSession.CurrentFoyerId);
    }

    [Fact]
    public void The_sign_out_button_only_asks_and_cancelling_changes_nothing()
    {
        FoyerSession.SetCurrentFoyer(1, "F");
        h.House.CreateFoyerNameInput.Text = "Maison";
        h.Logs.Clear();

        h.Click(h.House.LogoutButton);
        // ActiveInHierarchy also needs the parents to be active, so this says that the question is
        // really up; ActiveSelf tells only the panel's own switch.
        Assert.True(h.House.Confirm.Panel.ActiveInHierarchy);
        Assert.True(h.Shows(ChildLabel(h.House.Confirm.Panel, "Explication"), BreloScene.LogoutWarning));
        AssertStillSignedIn();

        h.Click(h.House.Confirm.CancelButton);
        Assert.False(h.House.Confirm.Panel.ActiveSelf);
        AssertStillSignedIn();
        Assert.Equal("Maison", h.House.CreateFoyerNameInput.Text);
        Assert.Empty(h.Info("[HouseConnectionManager]"));
    }

    /// <summary>
    /// Looks at what a sign-out changes: the stored token, both sessions and the two panels. It
    /// runs once while the question is open and again after it was cancelled.
    /// </summary>
    private void AssertStillSignedIn()
    {
        Assert.True(LocalUserStorage.HasToken());
        Assert.True(UserSession.IsLoggedIn);
        Assert.True(FoyerSession.HasCurrentFoyer);
        Assert.True(h.House.ConnectedPanel.ActiveSelf);
        Assert.False(h.Login.Panel.ActiveSelf);
    }

    /// <summary>
    /// Searches from the panel itself, while the harness's Label first steps into a child named
    /// "Panel", as rows and items have.
    /// </summary>
    private static TextLabel ChildLabel(SceneObject panel, string child) => panel.FindChild(child)!.GetComponent<TextLabel>()!;

    [Fact]
    public void A_confirmed_sign_out_deletes_the_credentials_then_clears_both_sessions_then_shows_the_sign_in_panel()
    {
        FoyerSession.SetCurrentFoyer(1, "F");
        // LoggedOut is raised in the middle of the sign-out, so values taken in its handler tell
        // which steps were done by then. Comparing the whole list also shows that the event came
        // exactly once.
        var atLoggedOut = new List<(bool Token, bool Foyer, bool LoginPanel)>();
        void Record() => atLoggedOut.Add((LocalUserStorage.HasToken(), FoyerSession.HasCurrentFoyer, h.Login.Panel.ActiveSelf));
        UserSession.LoggedOut += Record;
        try
        {
            h.SignOut();
        }
        finally
        {
            // The event is static, so a handler left on it could outlive this test and run during
            // another test's sign-out.
            UserSession.LoggedOut -= Record;
        }
        // The credentials went first; the household and the sign-in panel came after the event.
        Assert.Equal([(false, true, false)], atLoggedOut);
        Assert.False(UserSession.IsLoggedIn);
        Assert.Null(UserSession.LoginId);
        Assert.False(FoyerSession.HasCurrentFoyer);
        Assert.False(h.House.ConnectedPanel.ActiveSelf);
        Assert.False(h.House.Confirm.Panel.ActiveSelf);
        Assert.True(h.Login.Panel.ActiveSelf);
        Assert.Empty(h.Server.FoyerRequests);
        // Its word reaches the sign-in screen that follows.
        Assert.True(h.Shows(h.House.StatusText, "Déconnecté."));
    }

    [Fact]
    public void After_a_sign_out_nothing_of_the_account_stays_in_the_fields()
    {
        h.House.CreateFoyerNameInput.Text = "Chez Lea";
        h.House.JoinFoyerCodeInput.Text = "K7Q2";
        h.SignOut();
        Assert.Equal(["", "", "", ""], new[] { h.House.CreateFoyerNameInput, h.House.JoinFoyerCodeInput, h.Login.TokenInput, h.Login.NameInput }.Select(i => i.Text));
    }

    [Fact]
    public void A_sign_out_whose_credentials_cannot_be_deleted_says_that_the_next_start_signs_in_again()
    {
        h.BlockStore();
        h.SignOut();
        // A failed deletion doesn't stop the sign-out: the session ends all the same, and the
        // warning is added to the status.
        Assert.False(UserSession.IsLoggedIn);
        Assert.StartsWith("Déconnecté. Attention : tes identifiants n'ont pas pu être effacés", h.House.StatusText.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Sign_out_with_the_optional_references_unset_and_nobody_signed_in_still_runs_every_step()
    {
        var manager = h.House.Manager;
        manager.connectedPanel = null;
        manager.loginPanel = null;
        manager.myFoyersPanel = null;
        manager.logoutConfirmPanel = null;
        manager.statusText = null;
        // Without its confirmation the button signs out at once.
        h.Click(h.House.LogoutButton);
        h.Logs.Clear();
        // The first click has signed "Lea" out. Saving credentials and a household again gives the
        // second click something to remove while nobody is signed in.
        LocalUserStorage.Save(1, "x", "y");
        FoyerSession.SetCurrentFoyer(2, "F");
        h.Click(h.House.LogoutButton);
        Assert.False(LocalUserStorage.HasToken());
        Assert.False(FoyerSession.HasCurrentFoyer);
        // With statusText unset the log is the only place left where the text can be read.
        Assert.Equal(["[HouseConnectionManager] Déconnecté."], h.Info("[HouseConnectionManager]"));
    }

    [Fact]
    public void Becoming_active_while_signed_in_shows_the_connected_panel_without_a_status()
    {
        var holder = h.House.Manager.Owner;
        holder.SetActive(false);
        // Switched off by hand while the manager is inactive, so only the manager's own activation
        // can bring the panel back.
        h.House.ConnectedPanel.SetActive(false);
        h.Logs.Clear();
        holder.SetActive(true);
        Assert.True(h.House.ConnectedPanel.ActiveSelf);
        Assert.Empty(h.Info("[HouseConnectionManager]"));
    }

    [Fact]
    public void The_my_households_button_shows_the_list_once_and_does_not_reload_it()
    {
        h.Server.OnFoyer = _ => ScreenHarness.FoyerList();
        h.Click(h.House.MyFoyersButton);
        Assert.True(h.List.Panel.ActiveSelf);
        h.Click(h.House.MyFoyersButton);
        // The second click finds the list already active, so there is no new activation and no
        // second load: two clicks, one request.
        Assert.Single(h.Server.FoyerRequests);
        Assert.Equal("Connecté en tant que Lea.", h.House.StatusText.Text);
    }

    [Fact]
    public void Under_the_household_list_the_household_screen_takes_no_keys()
    {
        h.Server.OnFoyer = _ => ScreenHarness.FoyerList((1, "A", "a"));
        h.Click(h.House.MyFoyersButton);
        LayoutEngine.Arrange(h.Scene, new RectF(0, 0, BreloScene.Width, BreloScene.Height));

        // Tab then Enter must not sign out through the covered button.
        var order = InputRouter.FocusOrder(h.Scene);
        Assert.DoesNotContain(h.House.LogoutButton, order);
        Assert.DoesNotContain(h.House.CreateFoyerNameInput, order);
        // The list's own button has to be in the order, or an empty order would pass the two
        // checks above.
        Assert.Contains(h.List.BackButton, order);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_result_that_arrives_after_a_sign_out_is_not_applied(bool join)
    {
        var (input, button) = Flow(join);
        h.Server.Hold = true;
        h.Server.OnFoyer = _ => ScreenHarness.FoyerOk(8, "Vieux", "OLD");
        input.Text = "x";
        h.Click(button);
        h.SignOut();

        // The held answer is a success, but it arrives for an account that has left. It must
        // neither set a household nor write over "Déconnecté.", yet it must still leave the
        // buttons usable for the next sign-in.
        h.Server.Release();
        h.Idle();
        Assert.False(FoyerSession.HasCurrentFoyer);
        Assert.Equal("Déconnecté.", h.House.StatusText.Text);
        Assert.True(ButtonsUsable);
    }

    [Theory]
    [InlineData(false, "Nom de foyer trop long.")]
    [InlineData(true, "Code de foyer trop long.")]
    public void A_text_too_long_to_send_unlocks_the_buttons_with_a_status_that_says_so(bool join, string status)
    {
        var (input, button) = Flow(join);
        input.Type(new string('a', 5000));
        Assert.Equal(InputLimits.RequestText, input.Text.Length);
        // Type stops at the limit, cutting 5000 characters down to InputLimits.RequestText,
        // whereas setting Text does not. Only this way can the field hold one character too many
        // and the check made before sending be reached.
        input.Text = new string('a', InputLimits.RequestText + 1);
        h.Click(button);
        Assert.Empty(h.Server.FoyerRequests);
        Assert.True(ButtonsUsable);
        Assert.Equal(status, h.House.StatusText.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_request_the_networking_layer_cannot_send_gives_the_buttons_back_and_reaches_the_log(bool join)
    {
        var (input, button) = Flow(join);
        input.Text = "Les Lilas";
        // Makes the transport fail on sending. The exception's own words belong in the error log,
        // while the user gets a general sentence and can press the button again.
        h.Transport.SendError = new InvalidOperationException("câble coupé");
        h.Click(button);
        Assert.True(ButtonsUsable);
        Assert.Equal("La requête n'a pas pu être envoyée.", h.House.StatusText.Text);
        Assert.Contains(h.Logs.Lines(LogLevel.Error), l => l.Contains("câble coupé", StringComparison.Ordinal));
        Assert.False(FoyerSession.HasCurrentFoyer);
    }
}
