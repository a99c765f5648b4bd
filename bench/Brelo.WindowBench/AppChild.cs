using System.Diagnostics;
using Brelo.Client;
using Brelo.Desktop;
using Brelo.Runtime.Widgets;

namespace Brelo.WindowBench;

/// <summary>
/// The app's scene in a real window against the in-process server: a household picked again and again with the
/// time until its task list is drawn, or one of the main screens left idle for the parent to measure.
/// </summary>
internal static class AppChild
{
    private const int IdleTasks = 1000;

    public static int Run(string scenario, int n)
    {
        using var rig = new AppRig();
        var host = new WindowHost(rig.Scene, new WindowOptions { Width = BreloScene.Width, Height = BreloScene.Height });
        var driver = new Driver(rig, host);
        Func<Task> script = scenario switch
        {
            "pick" => () => driver.PickAsync(n),
            "idle-signin" => () => driver.IdleAsync(),
            "idle-household" => () => driver.IdleAsync(() => rig.SignUpWithHousehold(0)),
            "idle-tasks" => () => driver.IdleAsync(() => { rig.SignUpWithHousehold(IdleTasks); rig.PickHousehold(); }),
            "idle-history" => () => driver.IdleAsync(() =>
            {
                rig.SignUpWithHousehold(IdleTasks, IdleTasks);
                rig.PickHousehold();
                rig.Click(rig.Tasks.HistoryButton);
            }),
            "idle-stats" => () => driver.IdleAsync(() =>
            {
                rig.SignUpWithHousehold(IdleTasks, IdleTasks);
                rig.PickHousehold();
                rig.Click(rig.Tasks.StatsButton);
            }),
            "answer" => () => driver.AfterAnswerAsync(),
            _ => throw new ArgumentException($"Scénario inconnu : {scenario}"),
        };
        var started = false;
        host.FrameDrawn += _ =>
        {
            if (!started)
            {
                started = true;
                rig.Scene.Dispatcher.Post(() => driver.Start(script));
            }
        };
        return host.Run();
    }

    private sealed class Driver(AppRig rig, WindowHost host)
    {
        private (Stopwatch Clock, Func<bool> Done, TaskCompletionSource<double> Result)? waiting;

        public void Start(Func<Task> script) => _ = RunAsync(script);

        private async Task RunAsync(Func<Task> script)
        {
            try
            {
                await script();
            }
            catch (Exception e)
            {
                Console.WriteLine($"bench-error {e}");
                host.Stop();
            }
        }

        /// <summary>Picks to warm up, then more, each timed from the click to the frame that shows the rows.</summary>
        public async Task PickAsync(int tasks)
        {
            host.FrameDrawn += OnFrameDrawn;
            rig.SignUpWithHousehold(tasks);
            var times = new List<double>();
            var runs = tasks < 10000 ? 12 : 9;
            for (var run = 0; run < runs; run++)
            {
                rig.Click(rig.Refs.House.MyFoyersButton);
                var server = rig.Server.ServerTime;
                var drawn = await ClickUntilDrawn(rig.PickButton(), () => rig.TaskRows() == tasks);
                var ms = drawn - (rig.Server.ServerTime - server).TotalMilliseconds;
                Console.WriteLine($"bench-run pick {ms:F1}");
                if (run >= runs / 3)
                {
                    times.Add(ms);
                }
                rig.Click(rig.Refs.MonFoyer.BackButton);
                await Task.Delay(200);
            }
            ChildReport.Write("pick-drawn-ms", Figures.Median(times));
            host.Stop();
        }

        public async Task IdleAsync(Action? setup = null)
        {
            setup?.Invoke();
            // Past the screen's first frames before the parent starts counting.
            await Task.Delay(500);
            Console.WriteLine("bench ready");
        }

        /// <summary>
        /// Confirms a task's points on the task list, then counts the frames drawn and the processor time used from one
        /// second after the answer until past the request's time-out. (« Fait » would show its acknowledgement for a few
        /// seconds, a change the window must draw.)
        /// </summary>
        public async Task AfterAnswerAsync()
        {
            rig.SignUpWithHousehold(IdleTasks);
            rig.PickHousehold();
            await Task.Delay(3000);
            var confirm = rig.Tasks.TasksContainer.Children[0].FindChild("Panel")!.FindChild("OK (1)")!.GetComponent<Button>()!;
            confirm.Click();
            while (!confirm.Interactable)
            {
                await Task.Delay(1);
            }
            await Task.Delay(1000);
            var frames = host.FramesDrawn;
            var cpu = ChildReport.Cpu();
            var clock = Stopwatch.StartNew();
            await Task.Delay(9000);
            ChildReport.Write("answer-frames-after-1s", host.FramesDrawn - frames);
            ChildReport.Write("answer-cpu-pct", 100 * (ChildReport.Cpu() - cpu).TotalSeconds / clock.Elapsed.TotalSeconds);
            host.Stop();
        }

        private Task<double> ClickUntilDrawn(Button button, Func<bool> done)
        {
            var result = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
            waiting = (Stopwatch.StartNew(), done, result);
            if (!button.Click())
            {
                throw new InvalidOperationException($"Le bouton {button.Owner.Name} refuse le clic.");
            }
            return result.Task;
        }

        private void OnFrameDrawn(long frame)
        {
            if (waiting is { } w && w.Done())
            {
                waiting = null;
                w.Result.SetResult(w.Clock.Elapsed.TotalMilliseconds);
            }
        }
    }
}
