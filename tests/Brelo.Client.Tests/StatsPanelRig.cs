/*
 * Sets up a statistics panel controller on the real services and lets a test play the server by
 * hand. Show makes the panel send its request, Answer replies to a chosen one, and ScoreChart and
 * StatsChart then find the chart drawn in each container. Show, Answer and Advance run the scene
 * until idle, so a test can check the result at once. Dispose puts back the thread's
 * synchronization context and culture.
 */
using System.Globalization;
using Brelo.Protocol;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client.Tests;

/// <summary>The real task service over a scripted transport, with a statistics panel in a hidden panel root.</summary>
internal sealed class StatsPanelRig : IDisposable
{
    /// <summary>
    /// Captured before the constructor body switches to fr-FR, so that Dispose can restore it.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;
    private readonly ServiceRig services = new();
    private readonly ScriptedServer server;

    public StatsPanelRig(bool withRootAndClose = true)
    {
        // It only decodes what is sent: the tests answer each request themselves.
        server = new ScriptedServer(services.Transport, services.Scene);
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        PanelRoot = Scene.CreateObject("StatsPanel");
        PanelRoot.SetActive(false);
        var panelObject = Scene.CreateObject("Controller", PanelRoot);
        ScoreContainer = Scene.CreateObject("Scores", PanelRoot, typeof(RectLayout), typeof(VerticalStack));
        ChartContainer = Scene.CreateObject("Charts", PanelRoot, typeof(RectLayout), typeof(VerticalStack));
        CloseButton = Scene.CreateObject("Close", PanelRoot, typeof(RectLayout), typeof(Button)).GetComponent<Button>()!;
        Panel = new FoyerStatsPanelController
        {
            scoreTableContainer = ScoreContainer,
            chartContainer = ChartContainer,
            panelRoot = withRootAndClose ? PanelRoot : null,
            closeButton = withRootAndClose ? CloseButton : null,
        };
        // Attached last, with its references set and its root hidden, so that no refresh starts
        // before Show.
        panelObject.AddComponent(Panel);
    }

    public Scene Scene => services.Scene;

    public SceneObject PanelRoot { get; }

    public SceneObject ScoreContainer { get; }

    public SceneObject ChartContainer { get; }

    public Button CloseButton { get; }

    public FoyerStatsPanelController Panel { get; }

    /// <summary>The statistics requests sent so far.</summary>
    public List<TaskRequest> Requests => server.TaskRequests;

    public BarChart? ScoreChart => Single(ScoreContainer, "ScoreChart");

    public BarChart? StatsChart => Single(ChartContainer, "StatsChart");

    /// <summary>Shows the panel (or hides and shows it again), which starts a refresh.</summary>
    public void Show()
    {
        // Hiding first makes a panel already on show go through a real change of state, which
        // activating it again would not.
        PanelRoot.SetActive(false);
        PanelRoot.SetActive(true);
        Scene.RunUntilIdle();
    }

    /// <summary>
    /// The index counts the recorded requests from zero in sending order, so a test can answer 1
    /// before 0 to deliver replies out of order. The chosen request's id overwrites the response's
    /// own.
    /// </summary>
    public void Answer(int request, TaskResponse response)
    {
        response.RequestId = Requests[request].RequestId;
        services.Deliver("TaskResponse", response);
        Scene.RunUntilIdle();
    }

    public void Answer(int request, params FoyerStatEntryDto[] stats) =>
        Answer(request, new TaskResponse { Success = true, Stats = [.. stats] });

    public void Disconnect() => services.Transport.Disconnect("Coupure");

    public void Advance(TimeSpan span)
    {
        services.Advance(span);
        Scene.RunUntilIdle();
    }

    public void Dispose()
    {
        services.Dispose();
        CultureInfo.CurrentCulture = culture;
    }

    private static BarChart? Single(SceneObject container, string name)
    {
        // A destroyed chart may still be listed beside its replacement, so only live children
        // count: none gives null, and two fail the test.
        var live = container.Children.Where(c => !c.IsDestroyed).ToList();
        Assert.True(live.Count <= 1, $"{live.Count} graphiques sous {container.Name}");
        if (live.Count == 0)
        {
            return null;
        }
        Assert.Equal(name, live[0].Name);
        return live[0].GetComponent<BarChart>();
    }
}
