using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Runtime.Input;

/// <summary>
/// Walks the fields and buttons in reading order, from one of them to the next one taken: tree order, except that
/// siblings side by side (a row of buttons) come left to right, then top to bottom. Only the objects between the two
/// are looked at, and a list's rows come in the order the list stacked them, so one step costs the same however long
/// the lists are. One walk holds what it found covered: make a new one once the scene has moved.
/// </summary>
internal sealed class FocusWalk(Scene.Scene scene, Func<Component, bool> accepts)
{
    // Whether the visible part of a list is covered (rows out of view are judged by it, as the hit tester judges them).
    private readonly Dictionary<SceneObject, bool> coveredLists = [];

    // The control the walk started from, met again after going round the end of the order.
    private Component? stop;
    private bool halted;

    /// <summary>
    /// The next control taken after <paramref name="from"/> (step 1) or before it (step -1), going round the ends; from
    /// none, or from a control no longer in the tree, the first or the last one. Round the whole order back to
    /// <paramref name="from"/>, it again if taken, else none.
    /// </summary>
    public Component? Next(Component? from, int step)
    {
        var root = scene.Root;
        stop = null;
        halted = false;
        if (from is null || !from.Owner.ActiveInHierarchy || from.Owner.IsDestroyed)
        {
            return step > 0 ? First(root) : Last(root);
        }
        if ((step > 0 ? After(from) : Before(from)) is { } found)
        {
            return found;
        }
        stop = from;
        found = step > 0 ? First(root) : Last(root);
        stop = null;
        return found is not null || halted ? found : accepts(from) ? from : null;
    }

    // The kinds Tab visits.
    private static bool IsFocusKind(Component component) => component is Button or TextInput;

    private Component? After(Component from)
    {
        var node = from.Owner;
        if (Own(node, node.IndexOfComponent(from) + 1, 1) is { } own)
        {
            return own;
        }
        var (children, lo, hi) = Ordered(node);
        for (var i = lo; i < hi; i++)
        {
            if (First(children[i]) is { } found)
            {
                return found;
            }
        }
        for (var child = node; child.Parent is { } parent; child = parent)
        {
            (children, lo, hi) = Ordered(parent);
            for (var i = Math.Max(IndexIn(children, child) + 1, lo); i < hi; i++)
            {
                if (First(children[i]) is { } found)
                {
                    return found;
                }
            }
        }
        return null;
    }

    private Component? Before(Component from)
    {
        var node = from.Owner;
        if (Own(node, node.IndexOfComponent(from) - 1, -1) is { } own)
        {
            return own;
        }
        for (var child = node; child.Parent is { } parent; child = parent)
        {
            var (children, lo, hi) = Ordered(parent);
            for (var i = Math.Min(IndexIn(children, child), hi) - 1; i >= lo; i--)
            {
                if (Last(children[i]) is { } found)
                {
                    return found;
                }
            }
            if (Own(parent, parent.Components.Count - 1, -1) is { } before)
            {
                return before;
            }
        }
        return null;
    }

    // The first control taken in the subtree, the object's own before its children's.
    private Component? First(SceneObject node)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed)
        {
            return null;
        }
        var found = Own(node, 0, 1);
        if (found is not null || halted)
        {
            return found;
        }
        var (children, lo, hi) = Ordered(node);
        for (var i = lo; i < hi; i++)
        {
            found = First(children[i]);
            if (found is not null || halted)
            {
                return found;
            }
        }
        return null;
    }

    private Component? Last(SceneObject node)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed)
        {
            return null;
        }
        var (children, lo, hi) = Ordered(node);
        for (var i = hi - 1; i >= lo; i--)
        {
            var found = Last(children[i]);
            if (found is not null || halted)
            {
                return found;
            }
        }
        return Own(node, node.Components.Count - 1, -1);
    }

    // The object's own controls from index start on in the direction of step; meeting the start of the walk ends it.
    private Component? Own(SceneObject node, int start, int step)
    {
        var components = node.Components;
        for (var i = start; i >= 0 && i < components.Count; i += step)
        {
            var component = components[i];
            if (!IsFocusKind(component))
            {
                continue;
            }
            if (component == stop)
            {
                halted = true;
                return accepts(component) ? component : null;
            }
            if (accepts(component))
            {
                return component;
            }
        }
        return null;
    }

    // The children in reading order, and the part of them worth looking at. A list laid out since its rows last changed
    // has them in the order it stacked them, top to bottom; under a panel, only its rows in view can be uncovered.
    private (IReadOnlyList<SceneObject> Children, int Lo, int Hi) Ordered(SceneObject node)
    {
        if (node.GetComponent<ScrollArea>() is { } area && node.IsArranged && node.FirstChildToPlace == int.MaxValue
            && (node.GetComponent<VerticalStack>()?.Spacing ?? 0) >= 0)
        {
            var rows = area.StackedChildren;
            if (rows.Count > 0 && area.IsActive && IsListCovered(node))
            {
                var (first, count) = area.VisibleRange();
                return (rows, first, first + count);
            }
            return (rows, 0, rows.Count);
        }
        var children = ReadingOrder(node.Children);
        return (children, 0, children.Count);
    }

    private bool IsListCovered(SceneObject list)
    {
        if (!coveredLists.TryGetValue(list, out var covered))
        {
            covered = HitTester.IsCovered(scene, list);
            coveredLists[list] = covered;
        }
        return covered;
    }

    private static int IndexIn(IReadOnlyList<SceneObject> children, SceneObject child) =>
        child.StackIndex < children.Count && children[child.StackIndex] == child ? child.StackIndex : IndexOf(children, child);

    private static int IndexOf(IReadOnlyList<SceneObject> items, SceneObject item)
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] == item)
            {
                return i;
            }
        }
        return -1;
    }

    private static IReadOnlyList<SceneObject> ReadingOrder(IReadOnlyList<SceneObject> children)
    {
        if (children.Count < 2)
        {
            return children;
        }
        var sorted = new List<SceneObject>(children);
        // Insertion sort: stable, and the lists are short.
        for (var i = 1; i < sorted.Count; i++)
        {
            var item = sorted[i];
            var j = i - 1;
            while (j >= 0 && ComesBefore(item, sorted[j]))
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = item;
        }
        return sorted;
    }

    // Side by side (their heights overlap): the one on the left first; otherwise the one above.
    private static bool ComesBefore(SceneObject a, SceneObject b)
    {
        if (a.GetComponent<RectLayout>() is not { } la || b.GetComponent<RectLayout>() is not { } lb)
        {
            return false;
        }
        var ra = la.ScreenRect;
        var rb = lb.ScreenRect;
        if (ra.Width <= 0 || ra.Height <= 0 || rb.Width <= 0 || rb.Height <= 0)
        {
            return false;
        }
        var sideBySide = ra.Y < rb.Bottom && rb.Y < ra.Bottom;
        return sideBySide ? ra.X < rb.X : ra.Y < rb.Y;
    }
}
