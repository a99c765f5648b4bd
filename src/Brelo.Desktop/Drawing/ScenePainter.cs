using Brelo.Runtime.Input;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;
using static Raylib_cs.Raylib;

namespace Brelo.Desktop.Drawing;

/// <summary>
/// Walks the scene in drawing order (a parent, then its children in order) and hands every active component to its
/// painter. Objects outside their clip rectangle are skipped with their subtrees, so only visible rows of a list cost.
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

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], rect, context);
        }
        if (node.GetComponent<ScrollArea>() is { IsActive: true } area)
        {
            context.Rect = rect;
            ScrollAreaPainter.DrawThumb(area, context);
        }
        context.Disabled = wasDisabled;
    }

    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f && inner.Right <= outer.Right + 0.01f && inner.Bottom <= outer.Bottom + 0.01f;
}
