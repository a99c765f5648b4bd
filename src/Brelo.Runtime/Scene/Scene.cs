using Brelo.Runtime.Input;
using Brelo.Runtime.Logging;
using Brelo.Runtime.Threading;
using Brelo.Runtime.Widgets;

namespace Brelo.Runtime.Scene;

/// <summary>
/// A scene: one always-active root object, the main-thread queue and the clock. A frame runs posted work,
/// then pending first frames, then every active component's frame call, then the destructions asked for during the frame.
/// </summary>
public sealed class Scene
{
    // First frames queued by first frames run in the same frame, up to this many rounds.
    private const int MaxFirstFrameRounds = 100;

    private readonly List<Component> pendingFirstFrames = [];

    // The same components, for the look-up that keeps a component from being queued twice: a list scan made that
    // quadratic when a large copied subtree joins the scene.
    private readonly HashSet<Component> queuedFirstFrames = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> pendingDestroys = [];

    // The active components that have a frame call: a frame visits these, not the whole tree.
    private readonly HashSet<Component> frameCallers = new(ReferenceEqualityComparer.Instance);

    // Reused by each frame for its frame calls; taken while in use, so that a frame run from a frame call gets its own.
    private List<Component>? spareFrameCalls = [];
    private Func<TextLabel, float, int>? lineCounter;

    /// <summary>Makes an empty scene on the calling thread, which becomes its main thread.</summary>
    /// <param name="time">The clock for delays and time-outs; the system clock when none is given.</param>
    /// <param name="dispatcher">The main thread's queue; a new one bound to the calling thread when none is given.</param>
    public Scene(TimeProvider? time = null, MainThreadDispatcher? dispatcher = null)
    {
        Time = time ?? TimeProvider.System;
        Dispatcher = dispatcher ?? new MainThreadDispatcher();
        Root = new SceneObject("Scene");
        Root.BecomeSceneRoot(this);
    }

    /// <summary>The root of the tree; always active.</summary>
    public SceneObject Root { get; }

    /// <summary>The clock that delays and time-outs use.</summary>
    public TimeProvider Time { get; }

    /// <summary>The main thread's queue and synchronization context.</summary>
    public MainThreadDispatcher Dispatcher { get; }

    /// <summary>The clipboard that copies and pastes go through; in memory until a window host sets the system's.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>
    /// How many lines a label's text takes wrapped at a width, as the window draws it: layout gives labels that fit
    /// their text that many lines. Unset (no window), layout counts them with a glyph width on the wide side.
    /// </summary>
    public Func<TextLabel, float, int>? LineCounter
    {
        get => lineCounter;
        set
        {
            lineCounter = value;
            ForceLayout();
        }
    }

    /// <summary>Number of frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Whether something changed the tree or a layout setting since the last layout pass.</summary>
    public bool LayoutDirty { get; private set; } = true;

    /// <summary>Whether anything visible may have changed since the host last drew (cleared by the host).</summary>
    public bool NeedsRedraw { get; set; } = true;

    /// <summary>Whether work waits for the next frame: posted items, first frames or destructions.</summary>
    public bool HasPendingWork => Dispatcher.HasPendingWork || pendingFirstFrames.Count > 0 || pendingDestroys.Count > 0;

    /// <summary>Creates an object under the root (or under <paramref name="parent"/>) with components of the given kinds.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null, params Type[] componentTypes) =>
        new(name, parent ?? Root, componentTypes);

    /// <summary>
    /// A delay of <paramref name="milliseconds"/> on <see cref="Time"/> that completes on the main thread, in the
    /// first frame after the time has passed (or after a cancellation), so that an await of it resumes there.
    /// </summary>
    public Task Delay(int milliseconds, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(milliseconds);
        return MainThreadDelay.Start(Time, Dispatcher, TimeSpan.FromMilliseconds(milliseconds), cancellationToken);
    }

    /// <summary>Runs one frame on the calling thread, which must be the main thread.</summary>
    public void RunFrame()
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Dispatcher);
        try
        {
            // Posted work redraws only through what it changes: widgets and layout ask for it themselves.
            Dispatcher.RunPending(ReportUnhandled);
            RunFirstFrames();
            RunFrameCalls();
            FlushDestroys();
            FrameCount++;
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Runs frames until nothing waits, at most <paramref name="maxFrames"/>; for tests and start-up.</summary>
    public int RunUntilIdle(int maxFrames = 1000)
    {
        var frames = 0;
        do
        {
            RunFrame();
            frames++;
        }
        while (HasPendingWork && frames < maxFrames);
        return frames;
    }

    /// <summary>Runs an input handler (a click, a key) under the scene's context; an error is logged, not thrown.</summary>
    public void RunHandler(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Run(static h => h(), handler);
        // Input always redraws: a press shows even when its handler changes nothing.
        NeedsRedraw = true;
    }

    /// <summary>Where uncaught errors of handlers and posted work end: an error-level log line.</summary>
    public static void ReportUnhandled(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        Log.Error($"[Runtime] Exception non gérée : {e}");
    }

    /// <summary>Called by the layout pass once the tree is arranged.</summary>
    public void ClearLayoutDirty()
    {
        LayoutDirty = false;
        LayoutForced = false;
    }

    /// <summary>Whether the next layout pass must place every object again, changed or not.</summary>
    internal bool LayoutForced { get; private set; }

    internal void ForceLayout()
    {
        LayoutForced = true;
        MarkLayoutDirty();
    }

    /// <summary>
    /// Calls into a component with the scene's context installed (when there is a scene); an error ends that call
    /// only and is logged.
    /// </summary>
    internal static void Invoke(Scene? scene, Component component, Action<Component> call)
    {
        if (scene is null)
        {
            try
            {
                call(component);
            }
            catch (Exception e)
            {
                ReportUnhandled(e);
            }
            return;
        }
        scene.Run(call, component);
    }

    // The argument is passed through rather than captured, so that the frame loop's calls allocate nothing.
    private void Run<T>(Action<T> call, T argument)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Dispatcher);
        try
        {
            call(argument);
        }
        catch (Exception e)
        {
            ReportUnhandled(e);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    internal void MarkLayoutDirty()
    {
        LayoutDirty = true;
        NeedsRedraw = true;
    }

    internal void QueueFirstFrame(Component component)
    {
        if (queuedFirstFrames.Add(component))
        {
            pendingFirstFrames.Add(component);
        }
    }

    internal void QueueDestroy(SceneObject obj) => pendingDestroys.Add(obj);

    private void RunFirstFrames()
    {
        for (var round = 0; round < MaxFirstFrameRounds && pendingFirstFrames.Count > 0; round++)
        {
            var batch = pendingFirstFrames.ToArray();
            pendingFirstFrames.Clear();
            queuedFirstFrames.Clear();
            foreach (var component in batch)
            {
                // One that is inactive now is queued again by its next activation.
                component.RunFirstFrame(this);
            }
        }
    }

    private void FlushDestroys()
    {
        while (pendingDestroys.Count > 0)
        {
            var batch = pendingDestroys.ToArray();
            pendingDestroys.Clear();
            foreach (var obj in batch)
            {
                obj.DestroyNow();
            }
        }
    }

    internal void TrackFrameCall(Component component, bool active)
    {
        if (active)
        {
            frameCallers.Add(component);
        }
        else
        {
            frameCallers.Remove(component);
        }
    }

    private void RunFrameCalls()
    {
        if (frameCallers.Count == 0)
        {
            return;
        }
        var calls = spareFrameCalls ?? [];
        spareFrameCalls = null;
        try
        {
            calls.AddRange(frameCallers);
            if (calls.Count > 1)
            {
                SortInTreeOrder(calls);
            }
            foreach (var component in calls)
            {
                // Components activated during this frame get their first frame before any frame call.
                if (component.IsActive && component.FirstFrameDone)
                {
                    Invoke(this, component, static c => c.OnFrame());
                }
            }
        }
        finally
        {
            calls.Clear();
            spareFrameCalls = calls;
        }
    }

    // Tree order, a parent's components before its children's: each component's path of indexes from the root.
    private static void SortInTreeOrder(List<Component> calls)
    {
        var keys = new Dictionary<Component, List<int>>(calls.Count, ReferenceEqualityComparer.Instance);
        foreach (var component in calls)
        {
            var path = new List<int>();
            for (var node = component.Owner; node.Parent is not null; node = node.Parent)
            {
                path.Add(node.IndexInParent);
            }
            path.Reverse();
            // After every child index, so that an object's own components come before its children's.
            path.Add(-1 - component.Owner.IndexOfComponent(component));
            keys[component] = path;
        }
        calls.Sort((a, b) => ComparePaths(keys[a], keys[b]));
    }

    private static int ComparePaths(List<int> a, List<int> b)
    {
        for (var i = 0; i < Math.Min(a.Count, b.Count); i++)
        {
            var (x, y) = (a[i], b[i]);
            if (x != y)
            {
                // A component marker (negative) sorts before any child index; markers keep their order.
                return (x < 0, y < 0) switch
                {
                    (true, false) => -1,
                    (false, true) => 1,
                    (true, true) => y.CompareTo(x),
                    _ => x.CompareTo(y),
                };
            }
        }
        return a.Count.CompareTo(b.Count);
    }
}
