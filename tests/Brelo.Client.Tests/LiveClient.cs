using Brelo.Runtime.Preferences;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client.Tests;

/// <summary>
/// One start of the app against a real server: the app's scene with the WebSocket/TLS transport, the preference
/// folder of one device and fresh sessions (they are process-wide, so only one client runs at a time). Frames run on
/// the test thread, waiting for posted work within a generous bound.
/// </summary>
internal sealed class LiveClient : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);
    private readonly ManualResetEventSlim posted = new();

    public LiveClient(string preferenceFolder, int port, string authorityPath)
    {
        UserSession.ResetForTests();
        FoyerSession.ResetForTests();
        PreferenceStore.Current = new FilePreferenceStore(preferenceFolder);
        Scene = new Scene();
        Scene.Dispatcher.WorkPosted += posted.Set;
        Refs = BreloScene.Build(Scene, new BreloSceneSettings { Host = "localhost", Port = (ushort)port, AuthorityCertificatePath = authorityPath });
    }

    public Scene Scene { get; }

    public BreloSceneRefs Refs { get; }

    /// <summary>Runs frames until the condition holds.</summary>
    public void PumpUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Bound;
        while (true)
        {
            posted.Reset();
            Scene.RunFrame();
            if (condition())
            {
                return;
            }
            if (DateTime.UtcNow > deadline)
            {
                Assert.Fail($"Attendu en vain : {what}. Statuts : « {Refs.Login.StatusText.Text} » / « {Refs.House.StatusText.Text} ».");
            }
            posted.Wait(TimeSpan.FromMilliseconds(50));
        }
    }

    public void PumpUntilStatus(TextLabel label, Func<string, bool> match, string what) => PumpUntil(() => match(label.Text), what);

    public void Click(Button button) => Assert.True(button.Click(), $"le bouton {button.Owner.Name} refuse le clic");

    /// <summary>Ends the connection, as closing the app does.</summary>
    public void Dispose()
    {
        foreach (var child in Scene.Root.Children.ToArray())
        {
            child.Destroy();
        }
        Scene.RunFrame();
        posted.Dispose();
        PreferenceStore.Current = null;
    }
}
