using Brelo.Runtime.Layout;

namespace Brelo.Runtime.Scene;

public sealed partial class SceneObject
{
    // What the last layout pass gave this object, in layout space (every scroll offset at zero); the screen positions
    // are these moved by the offsets of the enclosing scroll areas, so a wheel step moves a list without laying it out.
    // Below a scroll area the clip is the area's visible part, found when asked.
    private RectF arrangedClip;

    // The lowest index of a child whose place may have changed since the last pass (int.MaxValue: none).
    private int firstChildToPlace = int.MaxValue;

    // Children with something to lay out below them, for a pass that places nothing here.
    private List<SceneObject>? dirtyChildren;
    private bool queuedInParent;

    /// <summary>The clip rectangle given by the last layout pass (the visible area of the enclosing scroll areas).</summary>
    public RectF ClipRect => ScrollContext is { } area ? area.ScreenViewport : arrangedClip;

    /// <summary>The rectangle of the last pass in window pixels: moved by the offsets of the scroll areas above.</summary>
    internal RectF ScreenArrangedRect => ScrollContext is null ? ArrangedRect : ArrangedRect with { Y = ArrangedRect.Y - ScreenShift };

    /// <summary>
    /// How far up the rectangles of the last pass are moved on screen: by the offsets of the scroll areas above, less
    /// how far the rows holding this object slid down since they were placed.
    /// </summary>
    internal float ScreenShift => ScrollContext is { } area ? ScrollArea.TotalOffset(area) - (StackRow?.Drift ?? 0) : 0;

    /// <summary>The nearest scroll area above this object, from the last layout pass.</summary>
    internal ScrollArea? ScrollContext { get; private set; }

    /// <summary>The child of <see cref="ScrollContext"/>'s object that holds this one (or is it).</summary>
    internal SceneObject? StackRow { get; private set; }

    /// <summary>
    /// How far a row of a scroll area slid down since the pass that placed it: the rows after one that went away move
    /// up by this alone, without placing what they hold again.
    /// </summary>
    internal float Drift { get; set; }

    /// <summary>Where the object is now in layout space: its rectangle of the last pass, slid with its row.</summary>
    internal RectF CurrentRect => Drift == 0 ? ArrangedRect : ArrangedRect with { Y = ArrangedRect.Y + Drift };

    /// <summary>Whether a layout pass has placed this object since it was made.</summary>
    internal bool IsArranged { get; private set; }

    /// <summary>The rectangle the last pass placed this object in (layout space).</summary>
    internal RectF ArrangedRect { get; private set; }

    /// <summary>The clip of the last pass, in layout space.</summary>
    internal RectF ArrangedClip => arrangedClip;

    /// <summary>Where a stack last put this object: its top and height in layout space, and its place among those stacked.</summary>
    internal float StackTop { get; set; }

    internal float StackHeight { get; set; }

    internal int StackIndex { get; set; }

    /// <summary>The first child index to place again; int.MaxValue when the children keep their places.</summary>
    internal int FirstChildToPlace => firstChildToPlace;

    /// <summary>Whether anything at or below this object waits for a layout pass.</summary>
    internal bool NeedsLayout => firstChildToPlace != int.MaxValue || dirtyChildren is { Count: > 0 } || ScrollPending;

    /// <summary>A scroll area here moved: its offset waits to be kept in range.</summary>
    internal bool ScrollPending { get; private set; }

    /// <summary>Records what a pass gave this object and clears what it waited for.</summary>
    internal void TakeArrangement(RectF rect, RectF clip, ScrollArea? context)
    {
        ArrangedRect = rect;
        arrangedClip = clip;
        ScrollContext = context;
        StackRow = context is null ? null : Parent is { } parent && parent.ScrollContext == context ? parent.StackRow : this;
        Drift = 0;
        IsArranged = true;
        firstChildToPlace = int.MaxValue;
        ScrollPending = false;
    }

    /// <summary>Takes the children queued as having something to lay out below them.</summary>
    internal List<SceneObject>? TakeDirtyChildren()
    {
        var taken = dirtyChildren;
        dirtyChildren = null;
        if (taken is not null)
        {
            foreach (var child in taken)
            {
                child.queuedInParent = false;
            }
        }
        return taken;
    }

    /// <summary>Something this object's own layout reads changed (a hint, an anchor, a group setting, a layout component).</summary>
    internal void LayoutChanged()
    {
        PlaceChildrenFrom(0);
        PlacementChanged();
    }

    /// <summary>A scroll offset changed: only that scroll area needs its range checked.</summary>
    internal void ScrollChanged()
    {
        ScrollPending = true;
        QueueUp();
    }

    // This object's place in its parent, or its measured height, may have changed: the parent places its children again
    // from this one; and when the parent's height follows its content, so on up.
    private void PlacementChanged()
    {
        for (var node = this; node.Parent is { } parent; node = parent)
        {
            parent.PlaceChildrenFrom(node.slot);
            if (!LayoutEngine.FollowsContent(parent))
            {
                break;
            }
        }
        QueueUp();
    }

    // The children from this index on (and this object's content height) need placing again.
    private void ChildrenChanged(int fromSlot)
    {
        PlaceChildrenFrom(fromSlot);
        if (LayoutEngine.FollowsContent(this))
        {
            PlacementChanged();
        }
        QueueUp();
    }

    private void PlaceChildrenFrom(int index)
    {
        if (index >= 0 && index < firstChildToPlace)
        {
            firstChildToPlace = index;
        }
    }

    // Queues this object in its parent's list of children to visit, and so on up to the root; marks the scene.
    private void QueueUp()
    {
        var node = this;
        while (node.Parent is { } parent && !node.queuedInParent)
        {
            node.queuedInParent = true;
            (parent.dirtyChildren ??= []).Add(node);
            node = parent;
        }
        HomeScene()?.MarkLayoutDirty();
    }
}
