using Brelo.Protocol;
using Brelo.Runtime.Input;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Logging;
using Brelo.Runtime.Preferences;
using Brelo.Runtime.Widgets;

namespace Brelo.Client.Tests;

/// <summary>
/// The app's scene, headless, over a scripted transport: real services and screens, a fake clock, a fresh preference
/// folder and fresh sessions. <see cref="Start"/> runs the bootstrap's first frame and, unless told otherwise,
/// reports the connection.
/// </summary>
internal sealed class ScreenHarness : HeadlessScene, IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "brelo-screens-" + Guid.NewGuid().ToString("N"));

    public ScreenHarness()
    {
        PreferenceStore.Current = new FilePreferenceStore(folder);
        Refs = BreloScene.Build(Scene, new BreloSceneSettings { Host = "localhost" }, Transport);
        Server = new ScriptedServer(Transport, Scene);
    }

    public ScriptedServer Server { get; }

    public BreloSceneRefs Refs { get; }

    public BreloSceneRefs.LoginRefs Login => Refs.Login;

    public BreloSceneRefs.HouseRefs House => Refs.House;

    public BreloSceneRefs.FoyerListRefs List => Refs.FoyerList;

    /// <summary>Runs the first frame (the connection start) and reports the connection when asked.</summary>
    public ScreenHarness Start(bool connect = true)
    {
        Scene.RunFrame();
        if (connect)
        {
            OnMainThread(() => Transport.Connect(7));
        }
        Idle();
        return this;
    }

    /// <summary>Reports a lost connection, as the transport does: on the main thread.</summary>
    public void Disconnect(string reason) => OnMainThread(() => Transport.Disconnect(reason));

    /// <summary>Signs up through the screen with a server that accepts it.</summary>
    public void SignUp(string nom = "Lea", int userId = 5, string token = "tok-5")
    {
        Server.OnUser = r => Ok(userId, nom, token);
        Login.NameInput.Text = nom;
        Click(Login.SigninButton);
        Assert.True(UserSession.IsLoggedIn);
    }

    /// <summary>
    /// Moves the store over a folder that cannot be made (a file stands in its way): every write fails from now on, as
    /// on a full disk or a read-only folder, while the entries stay in memory.
    /// </summary>
    public void BlockStore()
    {
        Directory.CreateDirectory(folder);
        var inTheWay = Path.Combine(folder, "bloque");
        File.WriteAllText(inTheWay, string.Empty);
        PreferenceStore.Current = new FilePreferenceStore(Path.Combine(inTheWay, "brelo"));
    }

    /// <summary>Opens the household list, served with the given households, and picks the first one.</summary>
    public void PickFoyer(params (int Id, string Nom, string Code)[] foyers)
    {
        Server.OnFoyer = _ => FoyerList(foyers);
        Click(House.MyFoyersButton);
        Click(ButtonOf(List.Controller.SpawnedItems[0], "Button"));
    }

    /// <summary>Signs out through the household screen's button and its confirmation.</summary>
    public void SignOut()
    {
        Assert.True(Click(House.LogoutButton));
        Assert.True(Refs.House.Confirm.Panel.ActiveInHierarchy);
        Assert.True(Click(House.Confirm.ConfirmButton));
    }

    /// <summary>Whether a label shows its text to the user: shown, laid out in the window and covered by nothing.</summary>
    public bool Shows(TextLabel label, string text)
    {
        LayoutEngine.Arrange(Scene, new RectF(0, 0, BreloScene.Width, BreloScene.Height));
        return label.Text == text && label.Owner.ActiveInHierarchy && !HitTester.IsCovered(Scene, label.Owner);
    }

    public IEnumerable<string> Info(string prefix) => Lines(LogLevel.Information, prefix);

    public static UserResponse Ok(int userId, string nom, string token) => new() { Success = true, UserId = userId, Nom = nom, Token = token };

    public static UserResponse Refused(string error) => new() { Success = false, Error = error };

    public static FoyerResponse FoyerOk(int id, string nom, string joinCode) => new() { Success = true, FoyerId = id, Nom = nom, JoinCode = joinCode };

    public static FoyerResponse FoyerList(params (int Id, string Nom, string Code)[] foyers) =>
        new() { Success = true, Foyers = [.. foyers.Select(f => new FoyerDto { Id = f.Id, Nom = f.Nom, JoinCode = f.Code })] };

    public void Dispose()
    {
        EndSessions();
        PreferenceStore.Current = null;
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
