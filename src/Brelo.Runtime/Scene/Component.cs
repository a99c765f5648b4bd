using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Brelo.Runtime.Scene;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>, driven by five lifecycle calls:
/// created (once), activated and deactivated (each time its object becomes active or inactive in the hierarchy),
/// first frame (once, before the first frame after its first activation) and destroyed.
/// </summary>
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, bool> FrameCallKinds = new();

    private SceneObject? owner;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner => owner ?? throw new InvalidOperationException("Composant non attaché.");

    /// <summary>The scene the owner belongs to, if any.</summary>
    public Scene? Scene => owner?.Scene;

    /// <summary>The lifecycle state.</summary>
    public ComponentState State { get; private set; } = ComponentState.Attached;

    /// <summary>Whether the first-frame call has run.</summary>
    public bool FirstFrameDone { get; private set; }

    /// <summary>Whether the component is active (its object is active in a scene and it is not destroyed).</summary>
    public bool IsActive => State == ComponentState.Active;

    /// <summary>Unset, or destroyed, counts as missing.</summary>
    public static bool IsAlive([NotNullWhen(true)] Component? component) =>
        component is not null && component.State != ComponentState.Destroyed && component.owner is { IsDestroyed: false };

    /// <summary>Called once, the first time the owner is active in a scene.</summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>Called each time the component becomes active.</summary>
    protected internal virtual void OnActivated()
    {
    }

    /// <summary>Called once, on the first frame after the first activation.</summary>
    protected internal virtual void OnFirstFrame()
    {
    }

    /// <summary>Called each time the component becomes inactive, at once inside the call that hid it.</summary>
    protected internal virtual void OnDeactivated()
    {
    }

    /// <summary>Called when the destruction of its object takes effect.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>Called every frame while active, after posted work and first frames.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>
    /// Makes a copy for a template copy. The default copies every field; the runtime then remaps references into the
    /// copied subtree, gives lists and arrays their own copy and clears listeners. Override to copy other mutable state.
    /// </summary>
    protected internal virtual Component CloneForCopy() => (Component)MemberwiseClone();

    internal bool IsAttached => owner is not null;

    /// <summary>Whether this kind overrides the frame call; the frame loop calls (and redraws for) only those.</summary>
    internal bool HasFrameCall => FrameCallKinds.GetOrAdd(GetType(), static type =>
        type.GetMethod(nameof(OnFrame), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component));

    /// <summary>Sets a value that layout reads and marks the scene's layout dirty when it changes.</summary>
    private protected void SetLayoutValue<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        Scene?.MarkLayoutDirty();
    }

    /// <summary>Sets a value that only drawing reads and asks for a redraw when it changes.</summary>
    private protected void SetVisualValue<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        if (Scene is { } scene)
        {
            scene.NeedsRedraw = true;
        }
    }

    internal void Attach(SceneObject target)
    {
        owner = target;
        State = ComponentState.Attached;
        FirstFrameDone = false;
    }

    /// <summary>
    /// Takes one lifecycle step and makes its call. A step not legal from the current state is refused and answers
    /// false, so no call is ever made twice or out of order.
    /// </summary>
    internal bool Step(LifecycleStep step, Scene? scene)
    {
        (ComponentState Next, Action<Component> Call)? move = (step, State) switch
        {
            (LifecycleStep.Create, ComponentState.Attached) => (ComponentState.Inactive, static c => c.OnCreated()),
            (LifecycleStep.Activate, ComponentState.Inactive) => (ComponentState.Active, static c => c.OnActivated()),
            (LifecycleStep.Deactivate, ComponentState.Active) => (ComponentState.Inactive, static c => c.OnDeactivated()),
            (LifecycleStep.Destroy, ComponentState.Inactive) => (ComponentState.Destroyed, static c => c.OnDestroyed()),
            (LifecycleStep.Destroy, ComponentState.Attached) => (ComponentState.Destroyed, static _ => { }),
            _ => null,
        };
        if (move is not { } legal)
        {
            return false;
        }
        State = legal.Next;
        Scene.Invoke(scene, this, legal.Call);
        return true;
    }

    /// <summary>Runs the first-frame call once, if the component is active and has not had it.</summary>
    internal void RunFirstFrame(Scene scene)
    {
        if (FirstFrameDone || !IsActive)
        {
            return;
        }
        FirstFrameDone = true;
        Scene.Invoke(scene, this, static c => c.OnFirstFrame());
    }
}
