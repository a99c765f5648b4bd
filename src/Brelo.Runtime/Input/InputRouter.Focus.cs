using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Runtime.Input;

public sealed partial class InputRouter
{
    // The focused control. It stays the focus while it is briefly unusable (disabled for its request, under a popup):
    // it then takes no keys, comes back when usable again, and Tab goes on from its place. A control rebuilt in its
    // place (same name, same parent) takes the focus over; one hidden or removed for good drops it.
    private Component? focus;
    private SceneObject? focusParent;
    private string? focusName;
    private bool focusLive;

    // The focused control last found uncovered. The cover test walks the whole tree, too costly at every poll:
    // it is made again only when the focus or the scene has changed since.
    private Component? foundUncovered;

    /// <summary>The focused text field or button, while it can take keys.</summary>
    public Component? Focused => focusLive ? focus : null;

    /// <summary>The fields and buttons Tab visits, in reading order: active, interactable and not under another panel.</summary>
    public static IReadOnlyList<Component> FocusOrder(Scene.Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var order = new List<Component>();
        var walk = new FocusWalk(scene, c => CanFocus(scene, c));
        for (var next = walk.Next(null, 1); next is not null && (order.Count == 0 || next != order[0]); next = walk.Next(next, 1))
        {
            order.Add(next);
        }
        return order;
    }

    /// <summary>Focuses a field or button directly (none clears the focus).</summary>
    public void Focus(Component? target)
    {
        if (target == focus && focusLive == (target is not null))
        {
            return;
        }
        focus = target;
        focusParent = target?.Owner.Parent;
        focusName = target?.Owner.Name;
        focusLive = target is not null;
        foundUncovered = null;
        if (target is TextInput input)
        {
            input.MoveCaretEnd();
        }
        CaretActivity++;
        scene.NeedsRedraw = true;
    }

    // Follows the focused control through disabling, covering, rebuilding and hiding; answers whether the look changed.
    private bool RefreshFocus()
    {
        if (sceneMoved || scene.NeedsRedraw)
        {
            foundUncovered = null;
        }
        if (focus is null)
        {
            return false;
        }
        var changed = false;
        if (focus.Owner.IsDestroyed || focus.Owner.IsDestroyPending)
        {
            if (Replacement(focus) is not { } replacement)
            {
                Drop();
                return true;
            }
            focus = replacement;
            changed = true;
        }
        else if (!focus.Owner.ActiveInHierarchy || !focus.IsActive)
        {
            Drop();
            return true;
        }
        var live = IsFocusable(focus) && IsUncovered(focus);
        if (live != focusLive)
        {
            focusLive = live;
            CaretActivity++;
            changed = true;
        }
        return changed;
    }

    private void Drop()
    {
        focus = null;
        focusParent = null;
        focusName = null;
        focusLive = false;
        CaretActivity++;
    }

    // The control built where the focused one was: the same kind, under the same parent, with the same name.
    private Component? Replacement(Component gone)
    {
        if (focusParent is not { IsDestroyed: false } parent)
        {
            return null;
        }
        foreach (var child in parent.Children)
        {
            if (!child.IsDestroyed && !child.IsDestroyPending && string.Equals(child.Name, focusName, StringComparison.Ordinal))
            {
                foreach (var component in child.Components)
                {
                    if (component.GetType() == gone.GetType())
                    {
                        return component;
                    }
                }
            }
        }
        return null;
    }

    private bool IsUncovered(Component component)
    {
        if (component == foundUncovered)
        {
            return true;
        }
        if (HitTester.IsCovered(scene, component.Owner))
        {
            return false;
        }
        foundUncovered = component;
        return true;
    }

    private void MoveFocus(int step)
    {
        // The focused control keeps its place in the order even while unusable, so that Tab goes on from there.
        var walk = new FocusWalk(scene, c => c == focus ? focusLive : CanFocus(scene, c));
        var next = walk.Next(focus, step);
        Focus(next);
        if (next is not null && ScrollIntoView(next.Owner))
        {
            // Lay out again at once in the same window, so that the next key of this poll sees the rows where they are.
            LayoutEngine.Arrange(scene, scene.Root.ClipRect);
        }
    }

    /// <summary>
    /// Scrolls the enclosing lists so that an object reached from the keyboard can be seen, with the whole row of the
    /// list that holds it when the row fits (what the control acts on is then seen with it); answers whether any moved.
    /// </summary>
    private static bool ScrollIntoView(SceneObject target)
    {
        if (target.GetComponent<RectLayout>() is not { } layout)
        {
            return false;
        }
        var moved = false;
        var rect = layout.ScreenRect;
        var child = target;
        for (var node = target.Parent; node is not null; child = node, node = node.Parent)
        {
            if (node.GetComponent<ScrollArea>() is not { IsActive: true } area || node.GetComponent<RectLayout>() is not { } viewport)
            {
                continue;
            }
            var view = viewport.ScreenRect;
            var wanted = child.GetComponent<RectLayout>()?.ScreenRect is { } row && row.Height <= view.Height
                && row.Y <= rect.Y && row.Bottom >= rect.Bottom ? row : rect;
            var shift = wanted.Bottom > view.Bottom ? Math.Min(wanted.Bottom - view.Bottom, wanted.Y - view.Y) : wanted.Y < view.Y ? wanted.Y - view.Y : 0;
            if (shift != 0)
            {
                area.ScrollBy(shift);
                rect = rect with { Y = rect.Y - shift };
                moved = true;
            }
        }
        return moved;
    }

    // A widget under another panel takes no keys either, so Tab and Enter cannot reach what a click cannot.
    private static bool CanFocus(Scene.Scene scene, Component component) =>
        IsFocusable(component) && !HitTester.IsCovered(scene, component.Owner);

    private static bool IsFocusable(Component component) =>
        component switch
        {
            Button { IsActive: true, Interactable: true } => true,
            TextInput { IsActive: true, Interactable: true } => true,
            _ => false,
        }
        && !component.Owner.IsDestroyPending && component.Owner.ActiveInHierarchy;
}
