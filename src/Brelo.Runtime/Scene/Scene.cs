using Brelo.Runtime.Logging;
using Brelo.Runtime.Threading;

namespace Brelo.Runtime.Scene;

/// <summary>
/// A scene: one always-active root object, the main-thread queue and the clock. A frame runs posted work,
/// then pending first frames, then every active component's frame call, then the destructions asked for during the frame.
/// </summary>
public sealed class Scene
{
    private readonly List<Component> pendingFirstFrames = [];
    private readonly List<SceneObject> pendingDestroys = [];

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

    /// <summary>Number of frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Whether something changed the tree since the last layout pass.</summary>
    public bool LayoutDirty { get; private set; } = true;

    /// <summary>Whether anything visible may have changed since the host last drew (cleared by the host).</summary>
    public bool NeedsRedraw { get; set; } = true;

    /// <summary>Whether work waits for the next frame: posted items, first frames or destructions.</summary>
    public bool HasPendingWork => Dispatcher.HasPendingWork || pendingFirstFrames.Count > 0 || pendingDestroys.Count > 0;

    /// <summary>Creates an object under the root (or under <paramref name="parent"/>) with components of the given kinds.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null, params Type[] componentTypes) =>
        new(name, parent ?? Root, componentTypes);

    /// <summary>Runs one frame on the calling thread, which must be the main thread.</summary>
    public void RunFrame()
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Dispatcher);
        try
        {
            Dispatcher.RunPending(ReportUnhandled);
            RunFirstFrames();
            foreach (var component in ActiveComponents().ToArray())
            {
                if (component.IsActive)
                {
                    Invoke(component, static c => c.OnFrame());
                }
            }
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

    /// <summary>Calls into a component with the scene's context installed; an error ends that call only and is logged.</summary>
    internal void Invoke(Component component, Action<Component> call)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Dispatcher);
        try
        {
            call(component);
        }
        catch (Exception e)
        {
            ReportUnhandled(e);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        NeedsRedraw = true;
    }

    /// <summary>Runs an input handler (a click, a key) under the scene's context; an error is logged, not thrown.</summary>
    public void RunHandler(Action handler)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Dispatcher);
        try
        {
            handler();
        }
        catch (Exception e)
        {
            ReportUnhandled(e);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        NeedsRedraw = true;
    }

    /// <summary>Where uncaught errors of handlers and posted work end: an error-level log line.</summary>
    public static void ReportUnhandled(Exception e) => Log.Error($"[Runtime] Exception non gérée : {e}");

    internal void MarkLayoutDirty()
    {
        LayoutDirty = true;
        NeedsRedraw = true;
    }

    /// <summary>Called by the layout pass once the tree is arranged.</summary>
    public void ClearLayoutDirty() => LayoutDirty = false;

    internal void QueueFirstFrame(Component component)
    {
        if (!pendingFirstFrames.Contains(component))
        {
            pendingFirstFrames.Add(component);
        }
    }

    internal void QueueDestroy(SceneObject obj) => pendingDestroys.Add(obj);

    private void RunFirstFrames()
    {
        if (pendingFirstFrames.Count == 0)
        {
            return;
        }
        var batch = pendingFirstFrames.ToArray();
        pendingFirstFrames.Clear();
        foreach (var component in batch)
        {
            if (component.State == ComponentState.Destroyed || component.FirstFrameDone)
            {
                continue;
            }
            if (!component.IsActive)
            {
                // Runs on the first frame after it is active again.
                continue;
            }
            component.MarkFirstFrameDone();
            Invoke(component, static c => c.OnFirstFrame());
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

    private IEnumerable<Component> ActiveComponents()
    {
        var stack = new Stack<SceneObject>();
        stack.Push(Root);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            if (!node.ActiveInHierarchy)
            {
                continue;
            }
            foreach (var c in node.Components)
            {
                if (c.IsActive)
                {
                    yield return c;
                }
            }
            for (var i = node.Children.Count - 1; i >= 0; i--)
            {
                stack.Push(node.Children[i]);
            }
        }
    }
}
