using System.Diagnostics.CodeAnalysis;

namespace Brelo.Runtime.Scene;

/// <summary>
/// A node of the scene tree: a name, a parent, ordered children, an own active flag and attached components.
/// An object is active in the hierarchy when it and all its ancestors are active and its root is a scene's root.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<Component> components;
    private Scene? rootScene;

    // On a detached object: the scene it left, so that its lifecycle calls and its destruction still go through it.
    private Scene? lastScene;

    /// <summary>Makes a detached object (in no scene until it is given a parent that is).</summary>
    public SceneObject(string name)
        : this(name, 0)
    {
    }

    private SceneObject(string name, int componentCapacity)
    {
        Name = name;
        components = new List<Component>(componentCapacity);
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

    /// <summary>The object's name, which child look-ups match exactly.</summary>
    public string Name { get; set; }

    /// <summary>The parent, or none for a detached object and for a scene's root.</summary>
    public SceneObject? Parent { get; private set; }

    /// <summary>The attached components, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active itself, with every ancestor active, under a scene's root.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Whether a destruction of this object has taken effect.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Whether a destruction is waiting for the end of the frame.</summary>
    public bool IsDestroyPending { get; private set; }

    /// <summary>Whether this object is the root of a scene.</summary>
    public bool IsSceneRoot => rootScene is not null;

    /// <summary>The scene this object is in, through its root; none while detached.</summary>
    public Scene? Scene => TreeRoot().rootScene;

    /// <summary>Unset, or destroyed, counts as missing.</summary>
    public static bool IsAlive([NotNullWhen(true)] SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    internal void BecomeSceneRoot(Scene scene)
    {
        rootScene = scene;
        RefreshActive(scene);
    }

    /// <summary>Shows or hides the object; components below run their activation or deactivation at once.</summary>
    public void SetActive(bool active)
    {
        if (IsDestroyed || ActiveSelf == active)
        {
            return;
        }
        if (IsSceneRoot && !active)
        {
            throw new InvalidOperationException("La racine de la scène reste active.");
        }
        ActiveSelf = active;
        var scene = HomeScene();
        RefreshActive(scene);
        Parent?.ChildrenChanged(slot);
    }

    /// <summary>Attaches a new component; it is created and activated at once when the object is active in a scene.</summary>
    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a new component of the given kind, which needs a constructor without arguments.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} n'est pas un composant.", nameof(type));
        }
        return AddComponent((Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Impossible de créer {type.Name}.")));
    }

    /// <summary>Attaches a component made by the caller; it must not be attached elsewhere.</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        if (component.IsAttached)
        {
            throw new InvalidOperationException("Ce composant est déjà attaché à un objet.");
        }
        component.Attach(this);
        components.Add(component);
        var scene = Scene;
        if (ActiveInHierarchy && scene is not null)
        {
            CreateAndActivate(component, scene);
        }
        if (Layout.LayoutEngine.IsLayoutKind(component))
        {
            LayoutChanged();
        }
        else if (scene is not null)
        {
            scene.NeedsRedraw = true;
        }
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

    /// <summary>The place of an attached component in <see cref="Components"/>, or -1.</summary>
    internal int IndexOfComponent(Component component) => components.IndexOf(component);

    /// <summary>
    /// The first component of the kind on this object or its descendants, depth first, this object first,
    /// skipping objects whose own flag is off (with everything under them).
    /// </summary>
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
        foreach (var child in Children)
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
        foreach (var child in Children)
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
        if (IsSceneRoot)
        {
            throw new InvalidOperationException("La racine de la scène n'a pas de parent.");
        }
        if (parent is not null)
        {
            ObjectDisposedException.ThrowIf(parent.IsDestroyed, parent);
        }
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
        var oldHome = HomeScene();
        var oldParent = Parent;
        var oldSlot = slot;
        oldParent?.RemoveChild(this);
        Parent = parent;
        queuedInParent = false;
        parent?.AppendChild(this);
        lastScene = parent is null ? oldHome : null;
        var newHome = HomeScene();
        // Leaving a scene deactivates through the old one; joining activates through the new one.
        RefreshActive(newHome ?? oldHome);
        oldParent?.ChildrenChanged(oldSlot);
        parent?.ChildrenChanged(slot);
    }

    /// <summary>Moves the object to the end of its parent's children.</summary>
    public void MoveToEnd()
    {
        if (Parent is null)
        {
            return;
        }
        var oldSlot = slot;
        Parent.RemoveChild(this);
        Parent.AppendChild(this);
        Parent.ChildrenChanged(oldSlot);
    }

    /// <summary>
    /// Destroys the object and its subtree at the end of the current frame of the scene it is in or last left;
    /// an object that never was in a scene is destroyed at once.
    /// </summary>
    public void Destroy()
    {
        if (IsSceneRoot)
        {
            throw new InvalidOperationException("La racine de la scène ne se détruit pas.");
        }
        if (IsDestroyed || IsDestroyPending)
        {
            return;
        }
        IsDestroyPending = true;
        if (HomeScene() is { } scene)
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
        var scene = HomeScene();
        var subtree = RentList();
        CollectSubtree(subtree);
        // Marked first, so that no call made below can show, re-parent or re-destroy any of it.
        foreach (var node in subtree)
        {
            node.IsDestroyed = true;
            node.IsDestroyPending = false;
        }
        if (ActiveInHierarchy)
        {
            ApplyActive(false, scene);
        }
        foreach (var node in subtree)
        {
            // A destroyed object takes no new component, so the list stays as it is while its calls run.
            var own = node.components;
            for (var i = 0; i < own.Count; i++)
            {
                // Deactivate first in case a call made during the deactivation above activated it.
                own[i].Step(LifecycleStep.Deactivate, scene);
                own[i].Step(LifecycleStep.Destroy, scene);
            }
            node.ActiveInHierarchy = false;
        }
        ReturnList(subtree);
        if (Parent is { } parent)
        {
            var oldSlot = slot;
            parent.RemoveChild(this);
            Parent = null;
            parent.ChildrenChanged(oldSlot);
        }
        lastScene = null;
        scene?.MarkLayoutDirty();
    }

    private void CollectSubtree(List<SceneObject> into)
    {
        into.Add(this);
        foreach (var child in Children)
        {
            child.CollectSubtree(into);
        }
    }

    private SceneObject TreeRoot()
    {
        var node = this;
        while (node.Parent is not null)
        {
            node = node.Parent;
        }
        return node;
    }

    /// <summary>The scene this object is in, else the one its detached subtree last left.</summary>
    private Scene? HomeScene()
    {
        var root = TreeRoot();
        return root.rootScene ?? root.lastScene;
    }
}
