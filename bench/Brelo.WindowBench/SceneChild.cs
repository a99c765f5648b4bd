using System.Diagnostics;
using Brelo.Client;
using Brelo.Protocol;
using Brelo.Runtime.Input;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;
using static Brelo.WindowBench.Figures;

namespace Brelo.WindowBench;

/// <summary>
/// The app's scene run by hand, without a window: the costs that do not depend on drawing, timed on the main
/// thread with the server's own work left out.
/// </summary>
internal static class SceneChild
{
    private const int Steps = 60;

    public static int Run(string scenario, int n)
    {
        using var rig = new AppRig();
        switch (scenario)
        {
            case "wheel-tasks":
                rig.SignUpWithHousehold(n);
                rig.PickHousehold();
                ChildReport.Write("wheel-layout-ms", WheelSteps(rig, rig.Tasks.TasksContainer));
                break;
            case "wheel-history":
                // The history's own list is short; the task list lies beneath it.
                OpenHistory(rig, n, 200);
                for (var i = 0; i < 10; i++)
                {
                    rig.Click(LoadMoreButton(rig));
                }
                ChildReport.Write("wheel-layout-ms", WheelSteps(rig, rig.Tasks.History.EventsContainer));
                break;
            case "clear":
                ChildReport.Write("clear-ms", Clear(rig, n));
                break;
            case "load-more":
                LoadMore(rig, n);
                break;
            case "cancel":
                ChildReport.Write("cancel-ms", Cancel(rig, n));
                break;
            case "tab":
                rig.SignUpWithHousehold(n);
                rig.PickHousehold();
                var rows = rig.Tasks.TasksContainer.Children;
                ChildReport.Write("tab-ms", Tabs(rig, rows[0].GetComponentInChildren<Button>()!, rows[0]));
                break;
            case "tab-history":
                // Tab goes round the history's own controls, past the task rows it covers.
                OpenHistory(rig, n, 200);
                ChildReport.Write("tab-ms", Tabs(rig, rig.Tasks.History.CloseButton, rig.Tasks.History.Panel));
                break;
            default:
                throw new ArgumentException($"Scénario inconnu : {scenario}");
        }
        return 0;
    }

    /// <summary>Median layout time of one wheel notch, down then back up the list.</summary>
    private static double WheelSteps(AppRig rig, SceneObject list)
    {
        var area = list.GetComponent<ScrollArea>()!;
        var times = new List<double>();
        for (var i = 0; i < 2 * Steps; i++)
        {
            area.ScrollBy(i < Steps ? InputStep : -InputStep);
            var clock = Stopwatch.StartNew();
            LayoutEngine.Arrange(rig.Scene, AppRig.Window);
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        return Median(times);
    }

    private const float InputStep = Brelo.Runtime.Input.InputRouter.WheelStep;

    /// <summary>
    /// Median time to clear a list of <paramref name="rows"/> task rows: destroyed, gone at the end of the frame, laid
    /// out. The rows are built here, as the list builds them: that many tasks would not fit in one answer.
    /// </summary>
    private static double Clear(AppRig rig, int rows)
    {
        rig.SignUpWithHousehold(0);
        rig.PickHousehold();
        var container = rig.Tasks.TasksContainer;
        var times = new List<double>();
        // More runs of a short list: its first ones still run code the runtime has not optimised yet.
        var runs = rows < 10000 ? 12 : 4;
        for (var run = 0; run < runs; run++)
        {
            for (var i = 0; i < rows; i++)
            {
                var row = SceneObject.Instantiate(rig.Tasks.TaskItemTemplate, container);
                row.AddComponent<TaskItemView>().Setup(new TaskDto { Id = i + 1, Nom = $"Tâche n° {i + 1}", Points = (i % 7) + 1 });
            }
            rig.Settle();
            if (AppRig.LiveChildren(container) != rows)
            {
                throw new InvalidOperationException("Lignes non construites.");
            }
            var clock = Stopwatch.StartNew();
            foreach (var row in container.Children.ToArray())
            {
                row.Destroy();
            }
            rig.Scene.RunFrame();
            LayoutEngine.Arrange(rig.Scene, AppRig.Window);
            var ms = clock.Elapsed.TotalMilliseconds;
            if (container.Children.Count != 0)
            {
                throw new InvalidOperationException("Des lignes restent après l'effacement.");
            }
            if (run >= runs / 4)
            {
                times.Add(ms);
            }
        }
        return Median(times);
    }

    /// <summary>
    /// Pages the history in up to <paramref name="rows"/> rows, timing each « Charger plus » from the click to the
    /// laid-out list; reports the median of the pages after the first thousand rows and of the last ones.
    /// </summary>
    private static void LoadMore(AppRig rig, int rows)
    {
        var events = OpenHistory(rig, 10, rows + 100);
        var early = new List<double>();
        var late = new List<double>();
        while (AppRig.LiveChildren(events) - 1 < rows)
        {
            var loaded = AppRig.LiveChildren(events) - 1;
            var ms = TimedClick(rig, LoadMoreButton(rig));
            if (loaded >= 1000 && early.Count < 40)
            {
                early.Add(ms);
            }
            if (loaded >= rows - 400)
            {
                late.Add(ms);
            }
        }
        ChildReport.Write("load-more-1000-ms", Median(early));
        ChildReport.Write("load-more-last-ms", Median(late));
    }

    /// <summary>
    /// Median time of one Tab from <paramref name="start"/>, forward then back, each followed by the layout pass the
    /// window makes before drawing; rows scroll into view as the focus reaches them. The focus must end up back inside
    /// <paramref name="home"/>.
    /// </summary>
    private static double Tabs(AppRig rig, Button start, SceneObject home)
    {
        var router = new InputRouter(rig.Scene);
        router.Focus(start);
        var times = new List<double>();
        var tab = InputFrame.Key(InputKey.Tab);
        var back = InputFrame.Key(InputKey.Tab, shift: true);
        for (var i = 0; i < 4 * Steps; i++)
        {
            var clock = Stopwatch.StartNew();
            router.Process(i < 2 * Steps ? tab : back);
            LayoutEngine.Arrange(rig.Scene, AppRig.Window);
            var ms = clock.Elapsed.TotalMilliseconds;
            router.SceneChanged();
            times.Add(ms);
        }
        var node = router.Focused?.Owner;
        while (node is not null && node != home)
        {
            node = node.Parent;
        }
        if (node is null)
        {
            throw new InvalidOperationException("Tab s'est perdu en route.");
        }
        return Median(times);
    }

    /// <summary>
    /// Median time of one cancellation in a history of <paramref name="rows"/> loaded rows, from the click on the first
    /// row's « Annuler » to the laid-out list (the row gone at the end of the frame), the server's time left out.
    /// </summary>
    private static double Cancel(AppRig rig, int rows)
    {
        var events = OpenHistory(rig, 10, rows + 200);
        while (AppRig.LiveChildren(events) - 1 < rows)
        {
            rig.Click(LoadMoreButton(rig));
        }
        var times = new List<double>();
        for (var i = 0; i < 2 * Steps; i++)
        {
            var first = events.Children[0];
            var button = first.FindChild("Panel")!.FindChild("Annuler")!.GetComponent<Button>()!;
            times.Add(TimedClick(rig, button));
            if (events.Children[0] == first)
            {
                throw new InvalidOperationException("La ligne annulée reste.");
            }
        }
        return Median(times);
    }

    /// <summary>Signs up with a household of <paramref name="tasks"/> tasks and <paramref name="events"/> completions, opens its history.</summary>
    private static SceneObject OpenHistory(AppRig rig, int tasks, int events)
    {
        rig.SignUpWithHousehold(tasks, events);
        rig.PickHousehold();
        rig.Click(rig.Tasks.HistoryButton);
        return rig.Tasks.History.EventsContainer;
    }

    /// <summary>Milliseconds from a click to the laid-out scene, the server's own time left out.</summary>
    private static double TimedClick(AppRig rig, Button button)
    {
        var server = rig.Server.ServerTime;
        var clock = Stopwatch.StartNew();
        rig.Click(button);
        return clock.Elapsed.TotalMilliseconds - (rig.Server.ServerTime - server).TotalMilliseconds;
    }

    private static Button LoadMoreButton(AppRig rig)
    {
        var children = rig.Tasks.History.EventsContainer.Children;
        var last = children[^1];
        return last.Name == "LoadMoreRow" ? last.GetComponent<Button>()! : throw new InvalidOperationException("Pas de « Charger plus ».");
    }
}
