/*
 * Plays one long user story through the real screens: Alice creates a household, Bruno joins it
 * with her code, and Bruno's device later signs in by itself, signs out and signs in again.
 * InitializeAsync starts the server before the test body, and each LiveClient then runs the app
 * for one named device folder. The test types and clicks, then pumps the app until the expected
 * state appears. UserSession and FoyerSession are static, so one client is closed before the next
 * starts.
 */
using Brelo.Runtime.Logging;
using Brelo.Runtime.Preferences;

namespace Brelo.Client.Tests;

/// <summary>The screens against the in-process test server, over TLS with a development authority, on loopback.</summary>
public sealed class EndToEndTests : IAsyncLifetime, IDisposable
{
    /// <summary>
    /// Shown once the app is connected with nobody signed in; the test expects it at the first
    /// start and again after signing out.
    /// </summary>
    private const string Invite = "Crée un compte ou connecte-toi avec ton ID.";
    /// <summary>
    /// The random part keeps runs apart; certificates and device folders live below it and are
    /// deleted together.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "brelo-e2e-" + Guid.NewGuid().ToString("N"));
    private LiveServer server = null!;

    /// <summary>
    /// The same name gives the same folder, and so the same stored preferences. The automatic
    /// sign-in depends on that.
    /// </summary>
    private string Device(string name) => Path.Combine(root, name);

    public async Task InitializeAsync()
    {
        server = await LiveServer.StartAsync(Path.Combine(root, "certs"));
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    public void Dispose()
    {
        // The static sessions would otherwise carry the signed-in user and the household into the
        // next test.
        UserSession.ResetForTests();
        FoyerSession.ResetForTests();
        // xUnit calls this after DisposeAsync, so the server has stopped before its folder goes.
        // The folder may be missing if the start failed early.
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private LiveClient Start(string device) => new(Device(device), server.Port, server.AuthorityPath);

    private static void SignUp(LiveClient app, string nom)
    {
        var login = app.Refs.Login;
        // The invitation marks the end of connecting, so nothing is typed before the app is ready.
        app.PumpUntilStatus(login.StatusText, s => s == Invite, "l'invitation après la connexion");
        login.NameInput.Type(nom);
        app.Click(login.SigninButton);
        app.PumpUntil(() => UserSession.IsLoggedIn, "l'inscription");
        Assert.Equal($"Bienvenue {nom} !", login.StatusText.Text);
        Assert.Equal($"Connecté en tant que {nom}.", app.Refs.House.StatusText.Text);
        Assert.False(login.Panel.ActiveSelf);
        Assert.True(app.Refs.House.ConnectedPanel.ActiveSelf);
    }

    [Fact]
    public void Sign_up_create_join_list_pick_then_automatic_sign_in_sign_out_and_sign_in_again()
    {
        string joinCode;
        int foyerId;
        // The block closes Alice's app before Bruno's starts. Her household stays on the server,
        // and the code and id are kept outside for the later steps.
        using (var alice = Start("alice"))
        {
            SignUp(alice, "Alice");
            var house = alice.Refs.House;
            house.CreateFoyerNameInput.Type("  Coloc des Lilas ");
            alice.Click(house.CreateFoyerButton);
            // The wait matches just the start of the message because the code is random; the text
            // after the full prefix is then taken as the code.
            alice.PumpUntilStatus(house.StatusText, s => s.StartsWith("Foyer '", StringComparison.Ordinal), "la création du foyer");
            const string prefix = "Foyer 'Coloc des Lilas' créé. Code pour inviter : ";
            Assert.StartsWith(prefix, house.StatusText.Text, StringComparison.Ordinal);
            joinCode = house.StatusText.Text[prefix.Length..];
            Assert.NotEmpty(joinCode);
            Assert.True(FoyerSession.HasCurrentFoyer);
            foyerId = FoyerSession.CurrentFoyerId;
            Assert.True(house.CreateFoyerButton.Interactable);
        }

        string token;
        using (var bruno = Start("bruno"))
        {
            SignUp(bruno, "Bruno");
            var house = bruno.Refs.House;
            house.JoinFoyerCodeInput.Type(joinCode);
            bruno.Click(house.JoinFoyerButton);
            bruno.PumpUntilStatus(house.StatusText, s => s == "Tu as rejoint 'Coloc des Lilas'.", "l'entrée dans le foyer");
            Assert.Equal(foyerId, FoyerSession.CurrentFoyerId);
            // Joining already set the current household. Clearing it lets the checks after the
            // click prove that picking from the list sets it.
            FoyerSession.Clear();

            bruno.Click(house.MyFoyersButton);
            var list = bruno.Refs.FoyerList;
            bruno.PumpUntil(() => list.Controller.SpawnedItems.Count == 1, "la liste des foyers");
            var item = list.Controller.SpawnedItems[0].GetComponent<FoyerItemView>()!;
            Assert.Equal(("Coloc des Lilas", foyerId), (item.Nom, item.FoyerId));
            var spawned = list.Controller.SpawnedItems[0];
            Assert.Equal("Code : " + joinCode, ScreenHarness.Label(spawned, "foyerID").Text);

            bruno.Click(ScreenHarness.ButtonOf(spawned, "Button"));
            Assert.True(FoyerSession.HasCurrentFoyer);
            Assert.Equal(foyerId, FoyerSession.CurrentFoyerId);
            Assert.False(list.Panel.ActiveSelf);
            Assert.True(bruno.Refs.MonFoyer.Panel.ActiveSelf);
            // Read while Bruno's app is running, to compare with what the later sign-ins use.
            token = LocalUserStorage.LoadToken()!;
            Assert.False(string.IsNullOrEmpty(token));
        }

        // The next start on the same device signs in with the stored token.
        using var logs = new LogCapture();
        using var again = Start("bruno");
        again.PumpUntil(() => UserSession.IsLoggedIn, "la connexion automatique");
        Assert.Contains("[LoginManager] Connexion automatique...", logs.Lines(LogLevel.Information));
        Assert.Equal("Bienvenue Bruno !", again.Refs.Login.StatusText.Text);
        Assert.True(again.Refs.House.ConnectedPanel.ActiveSelf);

        // The ID is copied from the screen, as its owner would keep it, then the sign-out is confirmed.
        again.Click(again.Refs.House.LoginId.CopyButton);
        Assert.Equal(token, again.Scene.Clipboard.GetText());
        again.Click(again.Refs.House.LogoutButton);
        again.Click(again.Refs.House.Confirm.ConfirmButton);
        Assert.False(LocalUserStorage.HasToken());
        // A new store reads the device folder afresh, which shows that the token is gone from disk
        // and not just from memory.
        Assert.False(new FilePreferenceStore(Device("bruno")).HasKey("brelo.user.token"));
        var login = again.Refs.Login;
        Assert.True(login.Panel.ActiveSelf);
        Assert.Equal(Invite, login.StatusText.Text);

        login.TokenInput.Type(again.Scene.Clipboard.GetText()!);
        again.Click(login.LoginButton);
        again.PumpUntil(() => UserSession.IsLoggedIn, "la nouvelle connexion");
        Assert.Equal("Bienvenue Bruno !", login.StatusText.Text);
        // Signing out erased the token, so signing in by hand must have stored it again.
        Assert.Equal(token, LocalUserStorage.LoadToken());
    }
}
