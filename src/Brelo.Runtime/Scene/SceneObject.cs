using System.Diagnostics.CodeAnalysis;

namespace Brelo.Runtime.Scene;

/// <summary>
/// A node of the scene tree: a name, a parent, ordered children, an own active flag and attached components.
/// An object is active in the hierarchy when it and all its ancestors are active and its root is a scene's root.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];
    private Scene? rootScene;

    /// <summary>Makes a detached object (in no scene until it is given a parent that is).</summary>
    public SceneObject(string name)
    {
        Name = name;
    }

    /// <summary>Makes an object with components of the given kinds, in order, then places it under <paramref name="parent"/>.</summary>
    public SceneObject(string name, SceneObject? parent, params Type[] componentTypes)
        : this(name)
    {
        foreach (var type in componentTypes)
        {
            AddComponent(type);
        }
        if (parent is not null)
        {
            SetParent(parent);
        }
    }

    public string Name { get; set; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active itself, with every ancestor active, under a scene's root.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Whether a destruction of this object has taken effect.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Whether a destruction is waiting for the end of the frame.</summary>
    public bool IsDestroyPending { get; private set; }

    /// <summary>The scene this object is in, through its root; none while detached.</summary>
    public Scene? Scene
    {
        get
        {
            var node = this;
            while (node.Parent is not null)
            {
                node = node.Parent;
            }
            return node.rootScene;
        }
    }

    /// <summary>Unset, or destroyed, counts as missing.</summary>
    public static bool IsAlive([NotNullWhen(true)] SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    internal void BecomeSceneRoot(Scene scene)
    {
        rootScene = scene;
        RefreshActive();
    }

    /// <summary>Shows or hides the object; components below run their activation or deactivation at once.</summary>
    public void SetActive(bool active)
    {
        if (IsDestroyed || ActiveSelf == active)
        {
            return;
        }
        ActiveSelf = active;
        RefreshActive();
        Scene?.MarkLayoutDirty();
    }

    /// <summary>Attaches a new component; it is created and activated at once when the object is active in a scene.</summary>
    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)(Activator.CreateInstance(type)
        ?? throw new InvalidOperationException($"Impossible de créer {type.Name}.")));

    public Component AddComponent(Component component)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        component.Attach(this);
        components.Add(component);
        if (ActiveInHierarchy)
        {
            CreateAndActivate(component);
        }
        Scene?.MarkLayoutDirty();
        return component;
    }

    /// <summary>The first component of the kind on this object.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>The first component of the kind on this object or its descendants, depth first, this object first, skipping inactive objects.</summary>
    public T? GetComponentInChildren<T>()
        where T : class
    {
        if (!ActiveSelf)
        {
            return null;
        }
        if (GetComponent<T>() is { } own)
        {
            return own;
        }
        foreach (var child in children)
        {
            if (child.GetComponentInChildren<T>() is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The direct child with exactly this name, or none.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in children)
        {
            if (string.Equals(child.Name, name, StringComparison.Ordinal))
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>Moves the object under a new parent (or detaches it), as its last child; its local placement is kept.</summary>
    public void SetParent(SceneObject? parent)
    {
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        if (parent == Parent)
        {
            if (parent is not null)
            {
                MoveToEnd();
            }
            return;
        }
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("Un objet ne peut pas devenir son propre descendant.");
            }
        }
        var oldScene = Scene;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        RefreshActive();
        oldScene?.MarkLayoutDirty();
        Scene?.MarkLayoutDirty();
    }

    /// <summary>Moves the object to the end of its parent's children.</summary>
    public void MoveToEnd()
    {
        if (Parent is null)
        {
            return;
        }
        Parent.children.Remove(this);
        Parent.children.Add(this);
        Scene?.MarkLayoutDirty();
    }

    /// <summary>Destroys the object and its subtree at the end of the current frame (at once when it is in no scene).</summary>
    public void Destroy()
    {
        if (IsDestroyed || IsDestroyPending)
        {
            return;
        }
        IsDestroyPending = true;
        if (Scene is { } scene)
        {
            scene.QueueDestroy(this);
        }
        else
        {
            DestroyNow();
        }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }
        var scene = Scene;
        if (ActiveInHierarchy)
        {
            ApplyActive(false);
        }
        DestroySubtree();
        Parent?.children.Remove(this);
        Parent = null;
        scene?.MarkLayoutDirty();
    }

    private void DestroySubtree()
    {
        foreach (var child in children.ToArray())
        {
            child.DestroySubtree();
        }
        foreach (var component in components)
        {
            if (component.State is ComponentState.Active or ComponentState.Inactive)
            {
                component.MoveTo(ComponentState.Destroyed);
                Scene?.Invoke(component, static c => c.OnDestroyed());
            }
            else
            {
                component.MoveTo(ComponentState.Destroyed);
            }
        }
        IsDestroyed = true;
        IsDestroyPending = false;
    }

    private void RefreshActive()
    {
        var shouldBeActive = ActiveSelf && !IsDestroyed && (Parent is null ? rootScene is not null : Parent.ActiveInHierarchy);
        if (shouldBeActive != ActiveInHierarchy)
        {
            ApplyActive(shouldBeActive);
        }
    }

    private void ApplyActive(bool active)
    {
        ActiveInHierarchy = active;
        foreach (var component in components.ToArray())
        {
            if (active)
            {
                CreateAndActivate(component);
            }
            else if (component.State == ComponentState.Active)
            {
                component.MoveTo(ComponentState.Inactive);
                Scene?.Invoke(component, static c => c.OnDeactivated());
            }
        }
        foreach (var child in children.ToArray())
        {
            var childActive = active && child.ActiveSelf && !child.IsDestroyed;
            if (childActive != child.ActiveInHierarchy)
            {
                child.ApplyActive(childActive);
            }
        }
    }

    private void CreateAndActivate(Component component)
    {
        var scene = Scene;
        if (scene is null || !ActiveInHierarchy)
        {
            return;
        }
        if (component.State == ComponentState.Attached)
        {
            component.MoveTo(ComponentState.Inactive);
            scene.Invoke(component, static c => c.OnCreated());
        }
        // The created call may have hidden the object or destroyed the component.
        if (component.State == ComponentState.Inactive && ActiveInHierarchy)
        {
            component.MoveTo(ComponentState.Active);
            scene.Invoke(component, static c => c.OnActivated());
            if (!component.FirstFrameDone)
            {
                scene.QueueFirstFrame(component);
            }
        }
    }
}

public sealed partial class SceneObject
{
    /// <summary>The clip rectangle given by the last layout pass (the visible area of the enclosing scroll areas).</summary>
    public Layout.RectF ClipRect { get; internal set; }

    internal void SetLayoutDirtyFlag() => Scene?.MarkLayoutDirty();
}
