namespace Brelo.Runtime.Scene;

/// <summary>Where a component stands in its life; moved only by its scene object.</summary>
public enum ComponentState
{
    /// <summary>Attached, but its object has never been active in a scene.</summary>
    Attached,

    /// <summary>Created and currently active.</summary>
    Active,

    /// <summary>Created, currently inactive.</summary>
    Inactive,

    /// <summary>Destroyed; no further call reaches it.</summary>
    Destroyed,
}

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>, driven by five lifecycle calls:
/// created (once), activated and deactivated (each time its object becomes active or inactive in the hierarchy),
/// first frame (once, before the first frame after its first activation) and destroyed.
/// </summary>
public abstract class Component
{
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
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Component? component) =>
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

    /// <summary>Makes a copy for a template copy; the runtime remaps references and clears listeners afterwards.</summary>
    protected internal virtual Component CloneForCopy() => (Component)MemberwiseClone();

    internal void Attach(SceneObject target)
    {
        owner = target;
        State = ComponentState.Attached;
        FirstFrameDone = false;
    }

    internal void MoveTo(ComponentState next) => State = next;

    internal void MarkFirstFrameDone() => FirstFrameDone = true;
}
