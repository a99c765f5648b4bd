using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Runtime.Layout;

/// <summary>
/// Computes every object's window rectangle from the tree and the window's rectangle. A pure function of the two
/// (besides keeping scroll offsets in range): tests arrange a tree into a rectangle and read
/// <see cref="RectLayout.ScreenRect"/> with no window. A pass visits only what changed since the last one: an object
/// placed in the same rectangle with nothing changed below it keeps its subtree as it was, a list that grew at its end
/// places only the new rows, and a scroll offset moves the rows without placing them again.
/// </summary>
public static class LayoutEngine
{
    /// <summary>Asks for a new layout pass of the whole scene.</summary>
    public static void MarkDirty(Scene.Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.ForceLayout();
    }

    /// <summary>Arranges the scene into the given rectangle and clears its dirty flag.</summary>
    public static void Arrange(Scene.Scene scene, RectF window)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Arrange(scene.Root, window, window, null, force: scene.LayoutForced);
        scene.ClearLayoutDirty();
    }

    /// <summary>
    /// The height a vertical stack gives a child <paramref name="width"/> wide: a label that fits its text, the height
    /// of its lines (at least its minimum hint); else its preferred height hint (at least its minimum), else its
    /// minimum, else, for a vertical stack, the height of its content, else its own rectangle's height.
    /// </summary>
    public static float PreferredHeight(SceneObject child, float width)
    {
        ArgumentNullException.ThrowIfNull(child);
        var hints = child.GetComponent<LayoutHints>();
        if (child.GetComponent<FitLines>() is { } fit && child.GetComponent<TextLabel>() is { } label)
        {
            return Math.Max(fit.Height(label, width, child.Scene?.LineCounter), hints?.MinHeight ?? 0);
        }
        if (hints is { PreferredHeight: >= 0 })
        {
            return Math.Max(hints.PreferredHeight, hints.MinHeight);
        }
        if (hints is { MinHeight: >= 0 })
        {
            return hints.MinHeight;
        }
        if (child.GetComponent<VerticalStack>() is { } stack)
        {
            return StackHeight(stack, PreferredHeights(ActiveChildren(child), InnerWidth(stack, width)));
        }
        return Math.Max(0, child.GetComponent<RectLayout>()?.Size.Y ?? 0);
    }

    /// <summary>Whether the object's height in a stack comes from its children (no height hint, a vertical stack).</summary>
    internal static bool FollowsContent(SceneObject node)
    {
        var hints = node.GetComponent<LayoutHints>();
        return hints is not ({ PreferredHeight: >= 0 } or { MinHeight: >= 0 }) && node.GetComponent<VerticalStack>() is not null;
    }

    /// <summary>Whether the component is one that layout reads.</summary>
    internal static bool IsLayoutKind(Component component) =>
        component is RectLayout or LayoutHints or LayoutGroup or ScrollArea or FitLines;

    private static float InnerWidth(LayoutGroup? group, float width) =>
        Math.Max(0, width - (group?.PaddingLeft ?? 0) - (group?.PaddingRight ?? 0));

    private static void Arrange(SceneObject node, RectF rect, RectF clip, ScrollArea? context, bool force)
    {
        // A row that slid is placed again from its new place, with all it holds.
        var same = !force && node.IsArranged && node.Drift == 0 && node.ArrangedRect == rect && node.ArrangedClip == clip && node.ScrollContext == context;
        if (same && !node.NeedsLayout)
        {
            return;
        }
        // Everything is placed again when the object itself moved; otherwise from the first child that changed.
        var from = same ? node.FirstChildToPlace : 0;
        node.TakeArrangement(rect, clip, context);
        var dirty = node.TakeDirtyChildren();

        if (node.GetComponent<ScrollArea>() is { } scroll)
        {
            // Rows below keep this clip however far the area scrolls; their visible part is found on screen when asked.
            var inner = clip.Intersect(rect);
            if (from != int.MaxValue)
            {
                StackScrolled(node, scroll, rect, inner, from, force);
            }
            scroll.Clamp(rect);
            VisitDirty(node, dirty, from, force);
            return;
        }
        if (from != int.MaxValue)
        {
            PlaceAll(node, rect, clip, context, force);
        }
        VisitDirty(node, dirty, from, force);
    }

    // The children queued as having something to lay out, when this pass placed none of them: each in its last rectangle.
    private static void VisitDirty(SceneObject node, List<SceneObject>? dirty, int from, bool force)
    {
        if (dirty is null)
        {
            return;
        }
        foreach (var child in dirty)
        {
            // Those placed again above have been seen; a child moved elsewhere or never placed waits for its parent.
            if (child.Parent != node || !child.IsArranged || child.IndexInParent >= from)
            {
                continue;
            }
            Arrange(child, child.CurrentRect, child.ArrangedClip, child.ScrollContext, force);
        }
    }

    private static void PlaceAll(SceneObject node, RectF rect, RectF clip, ScrollArea? context, bool force)
    {
        if (node.GetComponent<VerticalStack>() is { } vstack)
        {
            var laidOut = ActiveChildren(node);
            var heights = PreferredHeights(laidOut, InnerWidth(vstack, rect.Width));
            StackVertically(laidOut, heights, vstack, rect, clip, context, spare: Math.Max(0, rect.Height - StackHeight(vstack, heights)), force);
            ArrangeFree(node, rect, clip, context, onlyInactive: true, force);
        }
        else if (node.GetComponent<HorizontalStack>() is { } hstack)
        {
            StackHorizontally(node, hstack, rect, clip, context, force);
            ArrangeFree(node, rect, clip, context, onlyInactive: true, force);
        }
        else
        {
            ArrangeFree(node, rect, clip, context, onlyInactive: false, force);
        }
    }

    // A scroll area stacks its active children at their full heights from the child at index from on; the ones before
    // keep their places. Rows are placed in layout space: the offset moves them when they are drawn, not here. Content
    // shorter than the viewport gives its spare height to flexible children, which moves them all: placed from the top.
    private static void StackScrolled(SceneObject node, ScrollArea scroll, RectF rect, RectF inner, int from, bool force)
    {
        var group = node.GetComponent<VerticalStack>();
        var spacing = group?.Spacing ?? 0;
        var padding = (group?.PaddingTop ?? 0) + (group?.PaddingBottom ?? 0);
        var children = node.Children;
        var stacked = scroll.Stacked;
        var flexThrough = scroll.FlexThrough;
        var x = rect.X + (group?.PaddingLeft ?? 0);
        var top = rect.Y + (group?.PaddingTop ?? 0);
        var width = InnerWidth(group, rect.Width);

        // Resume after the last child still stacked before the first one that changed.
        var keep = 0;
        var y = top;
        for (var i = Math.Min(from, children.Count) - 1; i >= 0; i--)
        {
            var before = children[i];
            if (IsLaidOut(before) && before.StackIndex < stacked.Count && stacked[before.StackIndex] == before)
            {
                keep = before.StackIndex + 1;
                y = before.StackTop + before.StackHeight + spacing;
                break;
            }
        }
        var start = keep == 0 ? 0 : Math.Min(from, children.Count);

        // Measured first: whether the content fills the viewport decides whether the flexible children grow.
        var measured = new List<(float Height, float Flex)>();
        var sum = 0d;
        var flexTotal = keep == 0 ? 0 : flexThrough[keep - 1];
        for (var i = start; i < children.Count; i++)
        {
            if (IsLaidOut(children[i]))
            {
                var height = PreferredHeight(children[i], width);
                var flex = Math.Max(0, children[i].GetComponent<LayoutHints>()?.FlexibleHeight ?? 0);
                measured.Add((height, flex));
                sum += height;
                flexTotal += flex;
            }
        }
        var count = keep + measured.Count;
        var content = count == 0 ? 0 : (y - top) + (float)sum + (spacing * measured.Count) - spacing;
        scroll.ContentHeight = content + padding;
        var spare = Math.Max(0, rect.Height - scroll.ContentHeight);
        var shares = spare > 0 && flexTotal > 0;
        if (keep > 0 && (shares || scroll.SharedSpare))
        {
            StackScrolled(node, scroll, rect, inner, 0, force);
            return;
        }
        scroll.SharedSpare = shares;

        stacked.RemoveRange(keep, stacked.Count - keep);
        flexThrough.RemoveRange(keep, flexThrough.Count - keep);
        var flexSoFar = keep == 0 ? 0 : flexThrough[keep - 1];
        var next = 0;
        for (var i = start; i < children.Count; i++)
        {
            var child = children[i];
            if (!IsLaidOut(child))
            {
                var free = child.GetComponent<RectLayout>() is { } layout ? layout.Resolve(rect) : rect;
                Arrange(child, free, inner, scroll, force);
                continue;
            }
            var (height, flex) = measured[next++];
            if (shares && flex > 0)
            {
                height += spare * flex / flexTotal;
            }
            flexSoFar += flex;
            child.StackTop = y;
            child.StackHeight = height;
            child.StackIndex = stacked.Count;
            stacked.Add(child);
            flexThrough.Add(flexSoFar);
            var placed = new RectF(x, y, width, height);
            if (!force && CanSlide(child, placed, inner, scroll))
            {
                // Only moved up or down (the rows after one that went away): what it holds keeps its layout.
                child.Drift = y - child.ArrangedRect.Y;
            }
            else
            {
                Arrange(child, placed, inner, scroll, force);
            }
            y += height + spacing;
        }
    }

    // A row with nothing to lay out below it, placed again at its width and height, in the same list and clip.
    private static bool CanSlide(SceneObject row, RectF placed, RectF inner, ScrollArea scroll)
    {
        var last = row.ArrangedRect;
        return row.IsArranged && !row.NeedsLayout && row.ScrollContext == scroll && row.StackRow == row && row.ArrangedClip == inner
            && last.X == placed.X && last.Width == placed.Width && last.Height == placed.Height;
    }

    // Preferred width hint (at least the minimum), else the minimum, else -1: the child shares the spare width.
    private static float PreferredWidth(SceneObject child)
    {
        var hints = child.GetComponent<LayoutHints>();
        if (hints is { PreferredWidth: >= 0 })
        {
            return Math.Max(hints.PreferredWidth, hints.MinWidth);
        }
        return hints is { MinWidth: >= 0 } ? hints.MinWidth : -1;
    }

    // Measured once per pass of a stack, for both its height and the placement: a child that is itself a stack
    // measures its whole subtree.
    private static float[] PreferredHeights(List<SceneObject> laidOut, float width)
    {
        var heights = new float[laidOut.Count];
        for (var i = 0; i < heights.Length; i++)
        {
            heights[i] = PreferredHeight(laidOut[i], width);
        }
        return heights;
    }

    private static float StackHeight(VerticalStack? group, float[] heights)
    {
        // Summed in double, as the layout always has.
        var sum = 0d;
        foreach (var height in heights)
        {
            sum += height;
        }
        var total = (float)sum + ((group?.Spacing ?? 0) * Math.Max(0, heights.Length - 1));
        return total + (group?.PaddingTop ?? 0) + (group?.PaddingBottom ?? 0);
    }

    private static void StackVertically(List<SceneObject> laidOut, float[] heights, VerticalStack group, RectF rect, RectF clip,
        ScrollArea? context, float spare, bool force)
    {
        var x = rect.X + group.PaddingLeft;
        var y = rect.Y + group.PaddingTop;
        var width = InnerWidth(group, rect.Width);
        var flexes = new float[laidOut.Count];
        var flexSum = 0d;
        for (var i = 0; i < flexes.Length; i++)
        {
            flexes[i] = Math.Max(0, laidOut[i].GetComponent<LayoutHints>()?.FlexibleHeight ?? 0);
            flexSum += flexes[i];
        }
        var flexTotal = (float)flexSum;
        for (var i = 0; i < laidOut.Count; i++)
        {
            var height = heights[i];
            if (flexes[i] > 0 && flexTotal > 0)
            {
                height += spare * flexes[i] / flexTotal;
            }
            Arrange(laidOut[i], new RectF(x, y, width, height), clip, context, force);
            y += height + group.Spacing;
        }
    }

    private static void StackHorizontally(SceneObject node, HorizontalStack group, RectF rect, RectF clip, ScrollArea? context, bool force)
    {
        var laidOut = ActiveChildren(node);
        var x = rect.X + group.PaddingLeft;
        var y = rect.Y + group.PaddingTop;
        var height = Math.Max(0, rect.Height - group.PaddingTop - group.PaddingBottom);
        var widths = new float[laidOut.Count];
        var fixedSum = 0d;
        var flexible = 0;
        for (var i = 0; i < widths.Length; i++)
        {
            widths[i] = PreferredWidth(laidOut[i]);
            if (widths[i] >= 0)
            {
                fixedSum += widths[i];
            }
            else
            {
                flexible++;
            }
        }
        var fixedTotal = (float)fixedSum + (group.Spacing * Math.Max(0, laidOut.Count - 1));
        var share = flexible == 0 ? 0 : Math.Max(0, rect.Width - group.PaddingLeft - group.PaddingRight - fixedTotal) / flexible;
        for (var i = 0; i < laidOut.Count; i++)
        {
            var width = widths[i] >= 0 ? widths[i] : share;
            Arrange(laidOut[i], new RectF(x, y, width, height), clip, context, force);
            x += width + group.Spacing;
        }
    }

    // Children a group does not place sit by their own anchors and offsets (inactive ones under a group).
    private static void ArrangeFree(SceneObject node, RectF rect, RectF clip, ScrollArea? context, bool onlyInactive, bool force)
    {
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (onlyInactive && IsLaidOut(child))
            {
                continue;
            }
            var childRect = child.GetComponent<RectLayout>() is { } layout ? layout.Resolve(rect) : rect;
            Arrange(child, childRect, clip, context, force);
        }
    }

    private static bool IsLaidOut(SceneObject child) => child.ActiveSelf && !child.IsDestroyed;

    private static List<SceneObject> ActiveChildren(SceneObject node)
    {
        var children = node.Children;
        var laidOut = new List<SceneObject>(children.Count);
        for (var i = 0; i < children.Count; i++)
        {
            if (IsLaidOut(children[i]))
            {
                laidOut.Add(children[i]);
            }
        }
        return laidOut;
    }
}
