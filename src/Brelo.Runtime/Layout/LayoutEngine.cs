using Brelo.Runtime.Scene;

namespace Brelo.Runtime.Layout;

/// <summary>
/// Computes every object's window rectangle from the tree and the window's rectangle. A pure function of the two
/// (besides keeping scroll offsets in range): tests arrange a tree into a rectangle and read
/// <see cref="RectLayout.ScreenRect"/> with no window.
/// </summary>
public static class LayoutEngine
{
    /// <summary>Asks for a new layout pass of the scene.</summary>
    public static void MarkDirty(Scene.Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.MarkLayoutDirty();
    }

    /// <summary>Arranges the whole scene into the given rectangle and clears its dirty flag.</summary>
    public static void Arrange(Scene.Scene scene, RectF window)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Arrange(scene.Root, window, window);
        scene.ClearLayoutDirty();
    }

    /// <summary>
    /// Arranges <paramref name="node"/> and its subtree into <paramref name="rect"/> (the node's own rectangle);
    /// <paramref name="clip"/> is the visible area that enclosing scroll areas leave.
    /// </summary>
    public static void Arrange(SceneObject node, RectF rect, RectF clip)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.GetComponent<RectLayout>() is { } own)
        {
            own.ScreenRect = rect;
        }
        node.ClipRect = clip;
        if (node.GetComponent<ScrollArea>() is { } scroll)
        {
            var group = node.GetComponent<VerticalStack>();
            var laidOut = ActiveChildren(node);
            var heights = PreferredHeights(laidOut);
            scroll.ContentHeight = StackHeight(group, heights);
            scroll.Clamp(rect.Height);
            var inner = clip.Intersect(rect);
            // Content shorter than the viewport shares the spare height as a stack would; taller content scrolls.
            StackVertically(laidOut, heights, group, rect with { Y = rect.Y - scroll.ScrollOffset }, inner, spare: Math.Max(0, rect.Height - scroll.ContentHeight));
            ArrangeFree(node, rect, inner, onlyInactive: true);
        }
        else if (node.GetComponent<VerticalStack>() is { } vstack)
        {
            var laidOut = ActiveChildren(node);
            var heights = PreferredHeights(laidOut);
            StackVertically(laidOut, heights, vstack, rect, clip, spare: Math.Max(0, rect.Height - StackHeight(vstack, heights)));
            ArrangeFree(node, rect, clip, onlyInactive: true);
        }
        else if (node.GetComponent<HorizontalStack>() is { } hstack)
        {
            StackHorizontally(node, hstack, rect, clip);
            ArrangeFree(node, rect, clip, onlyInactive: true);
        }
        else
        {
            ArrangeFree(node, rect, clip, onlyInactive: false);
        }
    }

    /// <summary>
    /// The height a vertical stack gives a child: its preferred height hint (at least its minimum), else its minimum,
    /// else, for a vertical stack, the height of its content, else its own rectangle's height.
    /// </summary>
    public static float PreferredHeight(SceneObject child)
    {
        ArgumentNullException.ThrowIfNull(child);
        var hints = child.GetComponent<LayoutHints>();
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
            return StackHeight(stack, PreferredHeights(ActiveChildren(child)));
        }
        return Math.Max(0, child.GetComponent<RectLayout>()?.Size.Y ?? 0);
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
    private static float[] PreferredHeights(List<SceneObject> laidOut)
    {
        var heights = new float[laidOut.Count];
        for (var i = 0; i < heights.Length; i++)
        {
            heights[i] = PreferredHeight(laidOut[i]);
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

    private static void StackVertically(List<SceneObject> laidOut, float[] heights, VerticalStack? group, RectF rect, RectF clip, float spare)
    {
        var x = rect.X + (group?.PaddingLeft ?? 0);
        var y = rect.Y + (group?.PaddingTop ?? 0);
        var width = Math.Max(0, rect.Width - (group?.PaddingLeft ?? 0) - (group?.PaddingRight ?? 0));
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
            Arrange(laidOut[i], new RectF(x, y, width, height), clip);
            y += height + (group?.Spacing ?? 0);
        }
    }

    private static void StackHorizontally(SceneObject node, HorizontalStack group, RectF rect, RectF clip)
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
            Arrange(laidOut[i], new RectF(x, y, width, height), clip);
            x += width + group.Spacing;
        }
    }

    // Children a group does not place sit by their own anchors and offsets (inactive ones under a group).
    private static void ArrangeFree(SceneObject node, RectF rect, RectF clip, bool onlyInactive)
    {
        foreach (var child in node.Children)
        {
            if (onlyInactive && IsLaidOut(child))
            {
                continue;
            }
            var childRect = child.GetComponent<RectLayout>() is { } layout ? layout.Resolve(rect) : rect;
            Arrange(child, childRect, clip);
        }
    }

    private static bool IsLaidOut(SceneObject child) => child.ActiveSelf && !child.IsDestroyed;

    private static List<SceneObject> ActiveChildren(SceneObject node)
    {
        var laidOut = new List<SceneObject>(node.Children.Count);
        foreach (var child in node.Children)
        {
            if (IsLaidOut(child))
            {
                laidOut.Add(child);
            }
        }
        return laidOut;
    }
}
