/*
 * Checks how a scene brings awaited delays, posted actions and their errors back to the thread
 * that runs its frames, and when a frame asks for a redraw. xUnit builds a new instance for each
 * test, so every test has its own scene on its own fake clock. Time moves only when a test
 * advances that clock, and posted work waits until the test calls RunFrame or RunUntilIdle. The
 * tests therefore queue work or click, move the clock, pump, and assert before and after the pump.
 */
using System.Collections.Concurrent;
using Brelo.Runtime.Logging;
using Brelo.Runtime.Widgets;
using Microsoft.Extensions.Time.Testing;

namespace Brelo.Runtime.Tests;

public sealed class MainThreadTests
{
    private readonly FakeTimeProvider time = new();
    private readonly Scene.Scene scene;
    /// <summary>
    /// Read while the instance is constructed. Comparisons with it hold only if the test body pumps
    /// frames on this same thread, so the tests stay synchronous: an await before RunFrame could
    /// move them to another one.
    /// </summary>
    private readonly int mainThread = Environment.CurrentManagedThreadId;

    public MainThreadTests()
    {
        scene = new Scene.Scene(time);
    }

    /// <summary>
    /// Two kinds of delay, each with its timer fired on the pumping thread and on another one, make
    /// four cases. The text also picks the branch in the handler: anything but "scene delay" takes
    /// Task.Delay.
    /// </summary>
    public static TheoryData<string, bool> Delays => new()
    {
        { "scene delay", false },
        { "scene delay", true },
        { "task delay on the scene clock", false },
        { "task delay on the scene clock", true },
    };

    [Theory]
    [MemberData(nameof(Delays))]
    public void An_await_in_a_handler_resumes_on_the_main_thread_at_the_first_frame_after_the_delay(string kind, bool timerOnOtherThread)
    {
        var steps = new List<string>();
        int? resumedOn = null;
        SynchronizationContext? resumedIn = null;
        var button = scene.CreateObject("B", null, typeof(Button)).GetComponent<Button>()!;
        // The click gives the test no task to await, so progress shows only through steps and the
        // two captured variables.
        button.Clicked += async () =>
        {
            steps.Add("clicked");
            switch (kind)
            {
                case "scene delay":
                    await scene.Delay(500);
                    break;
                default:
                    await Task.Delay(TimeSpan.FromMilliseconds(500), scene.Time);
                    break;
            }
            resumedOn = Environment.CurrentManagedThreadId;
            resumedIn = SynchronizationContext.Current;
            steps.Add("resumed");
        };

        void Advance(int ms)
        {
            if (timerOnOtherThread)
            {
                OnOtherThread(() => time.Advance(TimeSpan.FromMilliseconds(ms)));
            }
            else
            {
                time.Advance(TimeSpan.FromMilliseconds(ms));
            }
        }

        Assert.True(button.Click());
        // One millisecond short of 500: even pumping until idle must not resume the handler.
        Advance(499);
        scene.RunUntilIdle();
        Assert.Equal(["clicked"], steps);
        // The delay is now due, but its continuation is only queued. The handler must not resume
        // inside Advance, whichever thread fires the timer; it waits for RunFrame.
        Advance(1);
        Assert.Equal(["clicked"], steps);
        scene.RunFrame();
        Assert.Equal(["clicked", "resumed"], steps);
        Assert.Equal(mainThread, resumedOn);
        Assert.Same(scene.Dispatcher, resumedIn);
    }

    [Fact]
    public void A_cancelled_scene_delay_ends_cancelled_on_the_main_thread()
    {
        using var cancel = new CancellationTokenSource();
        var delay = scene.Delay(1000, cancel.Token);
        // Cancelling does not complete the task on the spot. The completion is posted like other
        // work, so the task stays incomplete until the next frame.
        cancel.Cancel();
        Assert.False(delay.IsCompleted);
        Assert.True(scene.HasPendingWork, "posted");
        scene.RunFrame();
        Assert.True(delay.IsCompleted, delay.Status.ToString());
        Assert.True(delay.IsCanceled);
        // A negative delay throws from the call itself; an error kept in the returned task would
        // go unseen here, as the task is discarded.
        Assert.Throws<ArgumentOutOfRangeException>(() => { _ = scene.Delay(-1); });
    }

    [Fact]
    public void Work_posted_from_other_threads_runs_on_the_main_thread_in_each_posters_order()
    {
        var ran = new ConcurrentQueue<(int Poster, int Index, int Thread)>();
        var wakeUps = 0;
        // Interlocked, because four threads post at once and the event may be raised on them. The
        // count of 1000 below means one event per post, with none merged.
        scene.Dispatcher.WorkPosted += () => Interlocked.Increment(ref wakeUps);
        var posters = Enumerable.Range(0, 4).Select(poster => new Thread(() =>
        {
            for (var i = 0; i < 250; i++)
            {
                // The loop variable is shared by the lambdas of one poster; without this copy they
                // would read its final value, 250, when the frame runs them.
                var index = i;
                scene.Dispatcher.Post(() => ran.Enqueue((poster, index, Environment.CurrentManagedThreadId)));
            }
        })).ToArray();
        Array.ForEach(posters, t => t.Start());
        Array.ForEach(posters, t => t.Join());
        Assert.Empty(ran);

        scene.RunFrame();
        Assert.Equal(1000, ran.Count);
        Assert.Equal(1000, wakeUps);
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
        // Only the order within one poster is fixed; how the four interleave is left open.
        foreach (var group in ran.GroupBy(r => r.Poster))
        {
            Assert.Equal(Enumerable.Range(0, 250), group.Select(r => r.Index));
        }
    }

    /// <summary>
    /// The last value is the NeedsRedraw expected after one frame. Setting the text the label
    /// already shows must count as no change, while a change made during the frame itself must
    /// still be reported by that frame.
    /// </summary>
    public static TheoryData<string, Action<TextLabel, Probe>, bool> FrameWork => new()
    {
        { "a frame call and no posted work", (_, _) => { }, false },
        { "posted work that changes nothing", (label, _) => label.Scene!.Dispatcher.Post(() => { }), false },
        { "the same text again", (label, _) => label.Scene!.Dispatcher.Post(() => label.Text = "Prêt"), false },
        { "a new text", (label, _) => label.Scene!.Dispatcher.Post(() => label.Text = "Fait"), true },
        { "a frame call that hides an object", (label, probe) => probe.WhenFrame = _ => label.Owner.SetActive(false), true },
    };

    [Theory]
    [MemberData(nameof(FrameWork))]
    public void A_frame_asks_for_a_redraw_only_when_something_visible_changed(string because, Action<TextLabel, Probe> act, bool redraw)
    {
        var holder = scene.CreateObject("L");
        var label = holder.AddComponent<TextLabel>();
        label.Text = "Prêt";
        var probe = (Probe)scene.CreateObject("P").AddComponent(new Probe(new CallLog(), "p"));
        // This first frame uses up the changes made by building the scene; the flag is then
        // cleared so that only the action under test can set it.
        scene.RunFrame();
        scene.NeedsRedraw = false;
        act(label, probe);
        scene.RunFrame();
        Assert.True(redraw == scene.NeedsRedraw, because);
    }

    [Fact]
    public void Work_posted_while_pumping_waits_for_the_next_frame_and_RunUntilIdle_runs_it()
    {
        var order = new List<string>();
        scene.Dispatcher.Post(() =>
        {
            order.Add("first");
            // Posted while the frame is running its queue, so it must wait for the next one.
            // Otherwise work that posts itself again would keep a frame from ending.
            scene.Dispatcher.Post(() => order.Add("second"));
        });
        scene.RunFrame();
        Assert.Equal(["first"], order);
        Assert.True(scene.HasPendingWork);
        Assert.Equal(1, scene.RunUntilIdle());
        Assert.Equal(["first", "second"], order);
        Assert.False(scene.HasPendingWork);
    }

    [Fact]
    public void Errors_in_handlers_posted_work_and_continuations_are_logged_and_the_loop_goes_on()
    {
        using var capture = new LogCapture();
        var button = scene.CreateObject("B", null, typeof(Button)).GetComponent<Button>()!;
        var later = false;
        button.Clicked += () => throw new InvalidOperationException("clic raté");
        button.Clicked += () => later = true;
        var asyncButton = scene.CreateObject("A", null, typeof(Button)).GetComponent<Button>()!;
        asyncButton.Clicked += async () =>
        {
            await scene.Delay(10);
            throw new InvalidOperationException("suite ratée");
        };
        scene.Dispatcher.Post(() => throw new InvalidOperationException("tâche ratée"));
        var afterFailure = false;
        scene.Dispatcher.Post(() => afterFailure = true);

        Assert.True(button.Click());
        Assert.True(asyncButton.Click());
        // Makes the 10 ms delay due, so the async handler throws from its continuation, long after
        // its click has returned true.
        time.Advance(TimeSpan.FromMilliseconds(10));
        scene.RunUntilIdle();

        var errors = capture.Lines(LogLevel.Error).ToList();
        // Each failure must appear in exactly one error line, neither lost nor logged twice.
        Assert.All(new[] { "clic raté", "suite ratée", "tâche ratée" }, text => Assert.Single(errors, e => e.Contains(text, StringComparison.Ordinal)));
        Assert.True(afterFailure);
        // An error in one listener ends the click, as an event raised in code would.
        Assert.False(later);
    }

    /// <summary>
    /// Joins before returning, so the action's effects are complete and visible to the caller. An
    /// exception in the action would not reach the test: unhandled on a plain thread, it ends the
    /// process.
    /// </summary>
    private static void OnOtherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }
}
