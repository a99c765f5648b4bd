namespace Brelo.Runtime.Scene;

public sealed partial class SceneObject
{
    // A removed child leaves a hole, closed up at the next read of the list: clearing a long list then costs one pass,
    // not a scan and a shift per row.
    // Made with the first child: most objects of a row are leaves.
    private List<SceneObject>? children;
    private int holes;

    // This object's place in its parent's list (holes included); -1 while detached.
    private int slot = -1;

    /// <summary>The children, in order.</summary>
    public IReadOnlyList<SceneObject> Children
    {
        get
        {
            CloseHoles();
            return children ?? (IReadOnlyList<SceneObject>)[];
        }
    }

    /// <summary>Entries of the child list touched by removals and by closing up after them; for tests.</summary>
    public long ChildListWork { get; private set; }

    /// <summary>This object's index among its parent's children (after the list is closed up).</summary>
    internal int IndexInParent
    {
        get
        {
            Parent?.CloseHoles();
            return slot;
        }
    }

    private void AppendChild(SceneObject child)
    {
        children ??= [];
        child.slot = children.Count;
        children.Add(child);
    }

    private void RemoveChild(SceneObject child)
    {
        children![child.slot] = null!;
        child.slot = -1;
        holes++;
        ChildListWork++;
    }

    private void CloseHoles()
    {
        if (holes == 0 || children is null)
        {
            return;
        }
        var kept = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is { } child)
            {
                child.slot = kept;
                children[kept++] = child;
            }
        }
        ChildListWork += children.Count;
        children.RemoveRange(kept, children.Count - kept);
        holes = 0;
    }
}
