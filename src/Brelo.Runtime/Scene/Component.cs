using System.Diagnostics.CodeAnalysis;

namespace Brelo.Runtime.Scene;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>, driven by five lifecycle calls:
/// created (once), activated and deactivated (each time its object becomes active or inactive in the hierarchy),
/// first frame (once, before the first frame after its first activation) and destroyed.
/// </summary>
public abstract class Component
{
    private SceneObject? owner;
    private ComponentKind? kind;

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

    internal ComponentKind Kind => kind ??= ComponentKind.Of(GetType());

    /// <summary>Whether the first frame has anything to run: a first-frame call, or frame calls that wait for it.</summary>
    internal bool NeedsFirstFrame => Kind.OnFirstFrame || Kind.OnFrame;

    /// <summary>Sets a value that layout reads and asks for a layout pass of what it moves when it changes.</summary>
    private protected void SetLayoutValue<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        owner?.LayoutChanged();
    }

    /// <summary>The object this component is attached to, if any.</summary>
    internal SceneObject? OwnerOrNull => owner;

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
        var kind = Kind;
        (ComponentState Next, Action<Component> Call, bool Overridden)? move = (step, State) switch
        {
            (LifecycleStep.Create, ComponentState.Attached) => (ComponentState.Inactive, static c => c.OnCreated(), kind.OnCreated),
            (LifecycleStep.Activate, ComponentState.Inactive) => (ComponentState.Active, static c => c.OnActivated(), kind.OnActivated),
            (LifecycleStep.Deactivate, ComponentState.Active) => (ComponentState.Inactive, static c => c.OnDeactivated(), kind.OnDeactivated),
            (LifecycleStep.Destroy, ComponentState.Inactive) => (ComponentState.Destroyed, static c => c.OnDestroyed(), kind.OnDestroyed),
            (LifecycleStep.Destroy, ComponentState.Attached) => (ComponentState.Destroyed, static _ => { }, false),
            _ => null,
        };
        if (move is not { } legal)
        {
            return false;
        }
        var wasActive = State == ComponentState.Active;
        State = legal.Next;
        if (kind.OnFrame && scene is not null && wasActive != (State == ComponentState.Active))
        {
            scene.TrackFrameCall(this, !wasActive);
        }
        // A call that a kind leaves empty is skipped: nothing could tell it apart from making it.
        if (legal.Overridden)
        {
            Scene.Invoke(scene, this, legal.Call);
        }
        return true;
    }

    /// <summary>Marks the first frame as run for a kind that has nothing to run in it, so it needs no place in the queue.</summary>
    internal void SkipFirstFrame() => FirstFrameDone = true;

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
