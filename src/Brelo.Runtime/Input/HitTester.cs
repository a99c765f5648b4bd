using System.Numerics;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Runtime.Input;

/// <summary>
/// Finds what lies under a point. Objects draw in tree order (a parent, then its children, later siblings on top),
/// so the topmost is the last one met; only active objects count and each is cut by its clip rectangle.
/// </summary>
public static class HitTester
{
    /// <summary>The rectangle of an object: its layout rectangle, or its parent's when it has none.</summary>
    public static RectF RectOf(SceneObject node, RectF parentRect) => node.GetComponent<RectLayout>()?.ScreenRect ?? parentRect;

    /// <summary>The topmost object under the point that takes input: a blocking image, a button or a text field.</summary>
    public static SceneObject? TopmostBlocker(Scene.Scene scene, Vector2 point) => Topmost(scene, point, TakesInput);

    /// <summary>The button or text field a click at the point reaches, or none when nothing (or a plain panel) takes it.</summary>
    public static Component? ReceiverAt(Scene.Scene scene, Vector2 point) =>
        TopmostBlocker(scene, point) is { } hit ? ReceiverOf(hit) : null;

    /// <summary>Where the wheel goes in at the point: the topmost object that takes input or scrolls; the wheel then climbs from it.</summary>
    public static SceneObject? WheelTargetAt(Scene.Scene scene, Vector2 point) => Topmost(scene, point, n => TakesInput(n) || Has<ScrollArea>(n));

    /// <summary>The chart under the point, unless something drawn over it takes input there.</summary>
    public static BarChart? ChartAt(Scene.Scene scene, Vector2 point) =>
        Topmost(scene, point, n => TakesInput(n) || Has<BarChart>(n))?.GetComponent<BarChart>() is { IsActive: true } chart ? chart : null;

    /// <summary>The nearest button or text field on the object or above it; a label inside a button leads to the button.</summary>
    public static Component? ReceiverOf(SceneObject hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        for (var node = hit; node is not null; node = node.Parent)
        {
            if (node.GetComponent<Button>() is { IsActive: true } button)
            {
                return button;
            }
            if (node.GetComponent<TextInput>() is { IsActive: true } input)
            {
                return input;
            }
        }
        return null;
    }

    /// <summary>The last object in drawing order whose visible rectangle holds the point and that matches.</summary>
    public static SceneObject? Topmost(Scene.Scene scene, Vector2 point, Func<SceneObject, bool> match)
    {
        SceneObject? found = null;
        Visit(scene.Root, scene.Root.ClipRect, point, match, ref found);
        return found;
    }

    private static void Visit(SceneObject node, RectF parentRect, Vector2 point, Func<SceneObject, bool> match, ref SceneObject? found)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed)
        {
            return;
        }
        var rect = RectOf(node, parentRect);
        var visible = rect.Intersect(node.ClipRect);
        if (visible.Width <= 0 || visible.Height <= 0)
        {
            // Children are clipped to this rectangle, so none of them can be under the point either.
            return;
        }
        if (visible.Contains(point) && match(node))
        {
            found = node;
        }
        // Rows out of view cannot be under the point: only those the list shows are looked at.
        var children = VisibleChildren(node, out var first, out var count);
        for (var i = first; i < first + count; i++)
        {
            if (children[i].Parent == node)
            {
                Visit(children[i], rect, point, match, ref found);
            }
        }
    }

    /// <summary>
    /// Whether something drawn after the object (a panel's blocking background, another button or field) lies over
    /// the middle of its visible part, so that a click there would not reach it. A row scrolled out of sight is judged
    /// by the list that holds it; an object not laid out is never covered.
    /// </summary>
    public static bool IsCovered(Scene.Scene scene, SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(target);
        for (var probe = target; probe is not null; probe = probe.Parent)
        {
            if (probe.GetComponent<RectLayout>() is not { } layout)
            {
                continue;
            }
            var visible = layout.ScreenRect.Intersect(probe.ClipRect);
            if (visible.Width > 0 && visible.Height > 0)
            {
                var passed = false;
                return CoveredBy(scene.Root, scene.Root.ClipRect, probe, visible.Center, ref passed);
            }
        }
        return false;
    }

    private static bool CoveredBy(SceneObject node, RectF parentRect, SceneObject target, Vector2 point, ref bool passed)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed)
        {
            return false;
        }
        if (node == target)
        {
            // Its own parts (a label inside a button) never cover it.
            passed = true;
            return false;
        }
        var rect = RectOf(node, parentRect);
        var visible = rect.Intersect(node.ClipRect);
        if (visible.Width <= 0 || visible.Height <= 0)
        {
            return false;
        }
        if (passed && visible.Contains(point) && TakesInput(node))
        {
            return true;
        }
        var children = VisibleChildren(node, out var first, out var count);
        for (var i = first; i < first + count; i++)
        {
            if (children[i].Parent == node && CoveredBy(children[i], rect, target, point, ref passed))
            {
                return true;
            }
        }
        return false;
    }

    // A list's rows in view (the others cannot hold a point of the window), or every child of anything else.
    private static IReadOnlyList<SceneObject> VisibleChildren(SceneObject node, out int first, out int count)
    {
        if (node.GetComponent<ScrollArea>() is { IsActive: true } area)
        {
            (first, count) = area.VisibleRange();
            return area.StackedChildren;
        }
        var children = node.Children;
        (first, count) = (0, children.Count);
        return children;
    }

    /// <summary>Whether the object stops a click: a blocking image, a button or a text field on it.</summary>
    public static bool TakesInput(SceneObject node) =>
        node.GetComponent<Image>() is { IsActive: true, BlocksInput: true } || Has<Button>(node) || Has<TextInput>(node);

    private static bool Has<T>(SceneObject node)
        where T : Component => node.GetComponent<T>() is { IsActive: true };
}
