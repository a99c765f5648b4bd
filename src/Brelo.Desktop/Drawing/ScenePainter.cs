using Brelo.Runtime.Input;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;
using static Raylib_cs.Raylib;

namespace Brelo.Desktop.Drawing;

/// <summary>
/// Walks the scene in drawing order (a parent, then its children in order) and hands every active component to its
/// painter. Objects outside their clip rectangle are skipped with their subtrees, and so are the rows of a list scrolled
/// out of view and the panels that an opaque panel drawn after them hides, so a frame costs what the window shows.
/// </summary>
public sealed class ScenePainter(PainterRegistry registry)
{
    /// <summary>Whether a painter that follows the pointer drew in the last frame.</summary>
    public bool FollowsPointer { get; private set; }

    /// <summary>Paints the whole scene (between the host's begin and end of drawing).</summary>
    public void Paint(Scene scene, PaintContext context)
    {
        context.BeginFrame();
        FollowsPointer = false;
        ClearBackground(Palette.Background);
        Visit(scene.Root, scene.Root.ClipRect, context);
        context.DrawOverlays();
    }

    private void Visit(SceneObject node, RectF parentRect, PaintContext context)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed)
        {
            return;
        }
        var rect = HitTester.RectOf(node, parentRect);
        var clip = node.ClipRect;
        var visible = rect.Intersect(clip);
        if (visible.Width <= 0 || visible.Height <= 0)
        {
            return;
        }
        var wasDisabled = context.Disabled;
        // Indexed loops: the lists are seen as interfaces, and a foreach would allocate an enumerator per object drawn.
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Button { IsActive: true } button)
            {
                if ((button.TargetGraphic ?? node.GetComponent<Image>()) is { } face)
                {
                    context.RegisterFace(face, button);
                }
                context.Disabled |= !button.Interactable;
            }
        }

        // Drawing inside its own rectangle needs a scissor only when that rectangle pokes out of the visible area.
        var needsClip = !Inside(rect, clip);
        if (needsClip)
        {
            context.PushClip(clip);
        }
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsActive && registry.TryGet(component.GetType(), out var painter, out var followsPointer))
            {
                context.Rect = rect;
                painter(component, context);
                context.PainterCalls++;
                FollowsPointer |= followsPointer;
            }
        }
        if (needsClip)
        {
            context.PopClip();
        }

        if (node.GetComponent<ScrollArea>() is { IsActive: true } area)
        {
            // Only the rows in view: a long list costs what the window shows of it.
            var (first, count) = area.VisibleRange();
            var stacked = area.StackedChildren;
            for (var i = first; i < first + count; i++)
            {
                if (stacked[i].Parent == node)
                {
                    Visit(stacked[i], rect, context);
                }
            }
            context.Rect = rect;
            ScrollAreaPainter.DrawThumb(area, context);
        }
        else
        {
            var children = node.Children;
            for (var i = FirstUncovered(children, visible); i < children.Count; i++)
            {
                Visit(children[i], rect, context);
            }
        }
        context.Disabled = wasDisabled;
    }

    // The last child whose opaque square backdrop hides all of the parent's visible area: those before it are not seen.
    private static int FirstUncovered(IReadOnlyList<SceneObject> children, RectF visible)
    {
        for (var i = children.Count - 1; i > 0; i--)
        {
            var child = children[i];
            if (child.ActiveInHierarchy && !child.IsDestroyed && child.GetComponent<Image>() is { IsActive: true, CornerRadius: <= 0, Color.A: >= 1 }
                && child.GetComponent<RectLayout>() is { } layout && Inside(visible, layout.ScreenRect.Intersect(child.ClipRect)))
            {
                return i;
            }
        }
        return 0;
    }

    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.Right <= outer.Right + 0.01f && inner.Bottom <= outer.Bottom + 0.01f;
}
