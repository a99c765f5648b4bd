using Brelo.Networking;
using Brelo.Runtime.Logging;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;
using Microsoft.Extensions.Time.Testing;

namespace Brelo.Client.Tests;

/// <summary>
/// A scene run by hand on the test thread, with a fake clock, a scripted transport, captured log lines and fresh
/// sessions; what each harness builds in it is its own.
/// </summary>
internal abstract class HeadlessScene
{
    public const string NotConnected = "Non connecté au serveur.";
    public const string TimedOut = "Le serveur n'a pas répondu à temps.";

    private readonly bool consoleBefore = Log.WriteToConsole;

    protected HeadlessScene()
    {
        UserSession.ResetForTests();
        FoyerSession.ResetForTests();
        Log.WriteToConsole = false;
        Logs = new LogCapture();
        Scene = new Scene(Time);
    }

    public FakeTimeProvider Time { get; } = new(new DateTimeOffset(2026, 12, 26, 9, 0, 0, TimeSpan.Zero));

    public Scene Scene { get; }

    public ScriptedTransport Transport { get; } = new();

    public LogCapture Logs { get; }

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

    public IEnumerable<string> Lines(LogLevel level, string prefix) =>
        Logs.Lines(level).Where(l => l.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>The text label of the child <paramref name="child"/> of a row's or item's "Panel".</summary>
    public static TextLabel Label(SceneObject row, string child) => row.FindChild("Panel")!.FindChild(child)!.GetComponent<TextLabel>()!;

    /// <summary>The button of the child <paramref name="child"/> of a row's or item's "Panel".</summary>
    public static Button ButtonOf(SceneObject row, string child) => row.FindChild("Panel")!.FindChild(child)!.GetComponent<Button>()!;

    /// <summary>Puts the log console and the sessions back as they were before the harness.</summary>
    protected void EndSessions()
    {
        Logs.Dispose();
        Log.WriteToConsole = consoleBefore;
        UserSession.ResetForTests();
        FoyerSession.ResetForTests();
    }
}
