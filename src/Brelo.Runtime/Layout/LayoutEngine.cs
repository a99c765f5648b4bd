using System.Numerics;
using Brelo.Runtime.Scene;

namespace Brelo.Runtime.Layout;

/// <summary>
/// Computes every object's window rectangle from the tree and the window's rectangle. Pure: tests arrange a tree into
/// a rectangle and read <see cref="RectLayout.ScreenRect"/> with no window.
/// </summary>
public static class LayoutEngine
{
    public static void MarkDirty(Scene.Scene scene) => scene.Root.SetLayoutDirtyFlag();

    /// <summary>Arranges the whole scene into the given rectangle.</summary>
    public static void Arrange(Scene.Scene scene, RectF window)
    {
        Arrange(scene.Root, window, window);
        scene.ClearLayoutDirty();
    }

    /// <summary>Arranges <paramref name="node"/> and its subtree into <paramref name="rect"/> (the node's own rectangle).</summary>
    public static void Arrange(SceneObject node, RectF rect, RectF clip)
    {
        if (node.GetComponent<RectLayout>() is { } own)
        {
            own.ScreenRect = rect;
        }
        node.ClipRect = clip;
        var inner = clip.Intersect(rect);
        if (node.GetComponent<ScrollArea>() is { } scroll)
        {
            ArrangeScroll(node, rect, scroll);
            return;
        }
        if (node.GetComponent<VerticalStack>() is { } vstack)
        {
            var y = rect.Y + vstack.PaddingTop;
            var x = rect.X + vstack.PaddingLeft;
            var w = Math.Max(0, rect.Width - vstack.PaddingLeft - vstack.PaddingRight);
            var laidOut = ActiveChildren(node).ToList();
            var fixedTotal = 0f;
            var flexTotal = 0f;
            foreach (var child in laidOut)
            {
                fixedTotal += PreferredHeight(child);
                flexTotal += child.GetComponent<LayoutHints>()?.FlexibleHeight ?? 0;
            }
            fixedTotal += vstack.Spacing * Math.Max(0, laidOut.Count - 1);
            var spare = Math.Max(0, rect.Height - vstack.PaddingTop - vstack.PaddingBottom - fixedTotal);
            foreach (var child in laidOut)
            {
                var h = PreferredHeight(child);
                var flex = child.GetComponent<LayoutHints>()?.FlexibleHeight ?? 0;
                if (flex > 0 && flexTotal > 0)
                {
                    h += spare * flex / flexTotal;
                }
                Arrange(child, new RectF(x, y, w, h), inner);
                y += h + vstack.Spacing;
            }
            ArrangeFree(node, rect, inner, skipActive: true);
            return;
        }
        if (node.GetComponent<HorizontalStack>() is { } hstack)
        {
            var x = rect.X + hstack.PaddingLeft;
            var y = rect.Y + hstack.PaddingTop;
            var h = Math.Max(0, rect.Height - hstack.PaddingTop - hstack.PaddingBottom);
            var laidOut = ActiveChildren(node).ToList();
            var fixedTotal = laidOut.Where(c => PreferredWidth(c) >= 0).Sum(PreferredWidth) + (hstack.Spacing * Math.Max(0, laidOut.Count - 1));
            var flexible = laidOut.Count(c => PreferredWidth(c) < 0);
            var share = flexible == 0 ? 0 : Math.Max(0, rect.Width - hstack.PaddingLeft - hstack.PaddingRight - fixedTotal) / flexible;
            foreach (var child in laidOut)
            {
                var w = PreferredWidth(child) >= 0 ? PreferredWidth(child) : share;
                Arrange(child, new RectF(x, y, w, h), inner);
                x += w + hstack.Spacing;
            }
            ArrangeFree(node, rect, inner, skipActive: true);
            return;
        }
        ArrangeFree(node, rect, inner, skipActive: false);
    }

    /// <summary>The height a vertical stack gives a child: its preferred height hint, else its minimum, else its own rectangle's height.</summary>
    public static float PreferredHeight(SceneObject child)
    {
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
            var kids = ActiveChildren(child).ToList();
            return stack.PaddingTop + stack.PaddingBottom + kids.Sum(PreferredHeight) + (stack.Spacing * Math.Max(0, kids.Count - 1));
        }
        return child.GetComponent<RectLayout>()?.Size.Y ?? 0;
    }

    private static float PreferredWidth(SceneObject child)
    {
        var hints = child.GetComponent<LayoutHints>();
        if (hints is { PreferredWidth: >= 0 })
        {
            return Math.Max(hints.PreferredWidth, hints.MinWidth);
        }
        return hints is { MinWidth: >= 0 } ? hints.MinWidth : -1;
    }

    private static void ArrangeScroll(SceneObject node, RectF rect, ScrollArea scroll)
    {
        var children = ActiveChildren(node).ToList();
        scroll.ContentHeight = children.Sum(PreferredHeight);
        scroll.Clamp(rect.Height);
        var y = rect.Y - scroll.ScrollOffset;
        var clip = node.ClipRect.Intersect(rect);
        foreach (var child in children)
        {
            var h = PreferredHeight(child);
            Arrange(child, new RectF(rect.X, y, rect.Width, h), clip);
            y += h;
        }
    }

    private static void ArrangeFree(SceneObject node, RectF rect, RectF clip, bool skipActive)
    {
        foreach (var child in node.Children)
        {
            if (skipActive && child.ActiveSelf)
            {
                continue;
            }
            var childRect = child.GetComponent<RectLayout>() is { } layout ? layout.Resolve(rect) : rect;
            Arrange(child, childRect, clip);
        }
    }

    private static IEnumerable<SceneObject> ActiveChildren(SceneObject node) => node.Children.Where(c => c.ActiveSelf && !c.IsDestroyed);

    internal static Vector2 Zero => Vector2.Zero;
}
