using Brelo.Networking;
using Brelo.Protocol;
using Brelo.Runtime.Logging;
using Brelo.Runtime.Preferences;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;
using Microsoft.Extensions.Time.Testing;

namespace Brelo.Client.Tests;

/// <summary>
/// The app's scene, headless, over a scripted transport: real services and screens, a fake clock, a fresh preference
/// folder and fresh sessions. <see cref="Start"/> runs the bootstrap's first frame and, unless told otherwise,
/// reports the connection.
/// </summary>
internal sealed class ScreenHarness : IDisposable
{
    public const string NotConnected = "Non connecté au serveur.";
    public const string TimedOut = "Le serveur n'a pas répondu à temps.";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "brelo-screens-" + Guid.NewGuid().ToString("N"));
    private readonly bool consoleBefore = Log.WriteToConsole;

    public ScreenHarness()
    {
        UserSession.ResetForTests();
        FoyerSession.ResetForTests();
        PreferenceStore.Current = new FilePreferenceStore(folder);
        Log.WriteToConsole = false;
        Logs = new LogCapture();
        Scene = new Scene(Time);
        Transport = new ScriptedTransport();
        Refs = BreloScene.Build(Scene, new BreloSceneSettings { Host = "localhost" }, Transport);
        Server = new ScriptedServer(Transport, Scene);
    }

    public FakeTimeProvider Time { get; } = new(new DateTimeOffset(2026, 12, 26, 9, 0, 0, TimeSpan.Zero));

    public Scene Scene { get; }

    public ScriptedTransport Transport { get; }

    public ScriptedServer Server { get; }

    public BreloSceneRefs Refs { get; }

    public LogCapture Logs { get; }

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

    /// <summary>Runs transport reports as the real transport does, inside a frame, so awaits resume on the main thread.</summary>
    public void OnMainThread(Action action)
    {
        Scene.Dispatcher.Post(action);
        Idle();
    }

    public void Idle() => Scene.RunUntilIdle();

    /// <summary>Clicks as a user would and lets the frames run; false when the button refused the click.</summary>
    public bool Click(Button button)
    {
        var clicked = button.Click();
        Idle();
        return clicked;
    }

    public void Advance(TimeSpan by)
    {
        Time.Advance(by);
        Idle();
    }

    /// <summary>Signs up through the screen with a server that accepts it.</summary>
    public void SignUp(string nom = "Lea", int userId = 5, string token = "tok-5")
    {
        Server.OnUser = r => Ok(userId, nom, token);
        Login.NameInput.Text = nom;
        Click(Login.SigninButton);
        Assert.True(UserSession.IsLoggedIn);
    }

    public IEnumerable<string> Info(string prefix) => Logs.Lines(LogLevel.Information).Where(l => l.StartsWith(prefix, StringComparison.Ordinal));

    public static UserResponse Ok(int userId, string nom, string token) => new() { Success = true, UserId = userId, Nom = nom, Token = token };

    public static UserResponse Refused(string error) => new() { Success = false, Error = error };

    public static FoyerResponse FoyerOk(int id, string nom, string joinCode) => new() { Success = true, FoyerId = id, Nom = nom, JoinCode = joinCode };

    public static FoyerResponse FoyerList(params (int Id, string Nom, string Code)[] foyers) =>
        new() { Success = true, Foyers = [.. foyers.Select(f => new FoyerDto { Id = f.Id, Nom = f.Nom, JoinCode = f.Code })] };

    public void Dispose()
    {
        Logs.Dispose();
        Log.WriteToConsole = consoleBefore;
        PreferenceStore.Current = null;
        UserSession.ResetForTests();
        FoyerSession.ResetForTests();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
