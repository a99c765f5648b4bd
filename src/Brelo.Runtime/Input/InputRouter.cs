using System.Numerics;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Runtime.Input;

/// <summary>
/// Turns each frame's raw input into what the widgets understand: hover and pressed looks, clicks (a press and a release
/// on the same button), keyboard focus (by click, Tab and Shift+Tab), and editing of the focused text field.
/// Headless: it needs a laid-out scene and <see cref="InputFrame"/>s, no window.
/// </summary>
public sealed class InputRouter
{
    private readonly Scene.Scene scene;
    private bool mouseWasDown;
    private Vector2 lastMouse = new(float.NaN, float.NaN);
    private Component? lastReceiver;
    private bool sceneMoved = true;
    private BarChart? draggedChart;

    // The focused widget last found uncovered. The cover test walks the whole tree, too costly at every poll:
    // it is made again only when the focus or the scene has changed since.
    private Component? foundUncovered;

    /// <summary>Routes input into the given scene, which the caller keeps laid out.</summary>
    public InputRouter(Scene.Scene scene)
    {
        this.scene = scene;
    }

    /// <summary>Where a click at a point puts the caret of a field (a UTF-16 index on a scalar boundary); none leaves it at the end.</summary>
    public Func<TextInput, Vector2, int>? CaretAtPoint { get; set; }

    /// <summary>The interactable button under the pointer.</summary>
    public Button? Hovered { get; private set; }

    /// <summary>The button the primary mouse button went down on and is still held over, or was.</summary>
    public Button? Pressed { get; private set; }

    /// <summary>The focused text field or button.</summary>
    public Component? Focused { get; private set; }

    /// <summary>Grows on every edit, caret move or focus change; a host restarts the caret's blink when it changes.</summary>
    public long CaretActivity { get; private set; }

    /// <summary>The pointer position of the last frame.</summary>
    public Vector2 Mouse => lastMouse;

    /// <summary>Whether the pointer moved in the last frame (painters that follow the pointer need a redraw then).</summary>
    public bool MouseMoved { get; private set; }

    /// <summary>Whether the button shows its pressed look: held down on it with the pointer still over it.</summary>
    public bool IsPressed(Button button) => Pressed == button && Hovered == button;

    /// <summary>Whether the pointer is over the button (and it is interactable).</summary>
    public bool IsHovered(Button button) => Hovered == button;

    /// <summary>Whether the field or button has the keyboard focus.</summary>
    public bool IsFocused(Component component) => Focused == component;

    /// <summary>Applies one frame of input. Returns whether anything visible changed (the scene is then marked for a redraw).</summary>
    public bool Process(InputFrame frame)
    {
        var changed = DropStaleState();
        MouseMoved = frame.Mouse != lastMouse;
        lastMouse = frame.Mouse;

        // While nothing happens (the pointer still, no button, nothing redrawn) what lies under the pointer is unchanged.
        var idle = !MouseMoved && frame.MouseDown == mouseWasDown && !scene.NeedsRedraw && !changed && !sceneMoved;
        var receiver = idle ? lastReceiver : HitTester.ReceiverAt(scene, frame.Mouse);
        lastReceiver = receiver;
        sceneMoved = false;
        var hovered = receiver is Button { Interactable: true } b ? b : null;
        if (hovered != Hovered)
        {
            Hovered = hovered;
            changed = true;
        }

        if (frame.MouseDown && !mouseWasDown)
        {
            changed |= OnMouseDown(receiver);
            if (receiver is null && HitTester.ChartAt(scene, frame.Mouse) is { } chart && chart.BeginDrag(frame.Mouse))
            {
                draggedChart = chart;
            }
        }
        else if (!frame.MouseDown && mouseWasDown)
        {
            changed |= OnMouseUp(receiver);
            draggedChart?.EndDrag();
            draggedChart = null;
        }
        else if (frame.MouseDown && MouseMoved && draggedChart is not null)
        {
            changed |= draggedChart.DragTo(frame.Mouse);
        }
        mouseWasDown = frame.MouseDown;

        // A chart takes the wheel first (Shift moves its plot sideways, a long legend scrolls), else its list does.
        if (frame.Wheel != 0 && HitTester.ChartAt(scene, frame.Mouse) is { } wheeled && wheeled.Wheel(frame.Mouse, frame.Wheel, frame.Shift))
        {
            changed = true;
        }
        else if (frame.Wheel != 0 && HitTester.ScrollAreaAt(scene, frame.Mouse) is { } area)
        {
            area.ScrollBy(-frame.Wheel * WheelStep);
            changed = true;
        }

        foreach (var key in frame.Keys)
        {
            changed |= OnKey(key, frame.Shift, frame.Control);
        }
        if (frame.Typed.Count > 0 && !frame.Control && Focused is TextInput { Interactable: true } field)
        {
            var text = string.Concat(frame.Typed.Select(r => r.ToString()));
            Edit(field, f => f.Type(text));
            changed = true;
        }

        if (changed)
        {
            scene.NeedsRedraw = true;
        }
        return changed;
    }

    /// <summary>Pixels one wheel notch scrolls.</summary>
    public const float WheelStep = 40;

    /// <summary>The fields and buttons Tab visits, in tree order: active, interactable and not under another panel.</summary>
    public static IReadOnlyList<Component> FocusOrder(Scene.Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var order = new List<Component>();
        Collect(scene, scene.Root, order);
        return order;
    }

    /// <summary>Tells that the scene was laid out or changed, so what lies under a still pointer must be found again.</summary>
    public void SceneChanged() => sceneMoved = true;

    /// <summary>Focuses a field or button directly (none clears the focus).</summary>
    public void Focus(Component? target)
    {
        if (target == Focused)
        {
            return;
        }
        Focused = target;
        if (target is TextInput input)
        {
            input.MoveCaretEnd();
        }
        CaretActivity++;
        scene.NeedsRedraw = true;
    }

    private bool OnMouseDown(Component? receiver)
    {
        Pressed = receiver as Button is { Interactable: true } b ? b : null;
        var target = receiver switch
        {
            Button { Interactable: true } button => button,
            TextInput { Interactable: true } input => input,
            _ => (Component?)null,
        };
        var focusChanged = target != Focused;
        // Read from the field as it is drawn now, before focusing moves its caret.
        int? caret = target is TextInput clicked && CaretAtPoint is { } caretAt ? caretAt(clicked, lastMouse) : null;
        Focus(target);
        if (target is TextInput field && caret is { } index)
        {
            field.Caret = index;
            CaretActivity++;
            return true;
        }
        return Pressed is not null || focusChanged;
    }

    private bool OnMouseUp(Component? receiver)
    {
        var pressed = Pressed;
        Pressed = null;
        if (pressed is null)
        {
            return false;
        }
        if (receiver == pressed)
        {
            pressed.Click();
        }
        return true;
    }

    private bool OnKey(InputKey key, bool shift, bool control)
    {
        switch (key)
        {
            case InputKey.Tab:
                MoveFocus(shift ? -1 : 1);
                return true;
            case InputKey.Enter or InputKey.Space when Focused is Button button:
                button.Click();
                return true;
            // Outside a text field, the arrows, Home and End move the chart under the pointer.
            case InputKey.Left or InputKey.Right or InputKey.Home or InputKey.End
                when Focused is not TextInput && HitTester.ChartAt(scene, lastMouse) is { } chart && chart.ScrollKey(key):
                return true;
        }
        if (Focused is not TextInput { Interactable: true } field)
        {
            return false;
        }
        switch (key)
        {
            case InputKey.Backspace:
                Edit(field, f => f.Backspace());
                return true;
            case InputKey.Delete:
                Edit(field, f => f.Delete());
                return true;
            case InputKey.Left:
                Edit(field, f => f.MoveCaretLeft());
                return true;
            case InputKey.Right:
                Edit(field, f => f.MoveCaretRight());
                return true;
            case InputKey.Home:
                Edit(field, f => f.MoveCaretHome());
                return true;
            case InputKey.End:
            case InputKey.A when control:
                Edit(field, f => f.MoveCaretEnd());
                return true;
            case InputKey.V when control:
                if (scene.Clipboard.GetText() is { Length: > 0 } pasted)
                {
                    Edit(field, f => f.Type(pasted));
                }
                return true;
            default:
                return false;
        }
    }

    private void MoveFocus(int step)
    {
        var order = FocusOrder(scene);
        if (order.Count == 0)
        {
            Focus(null);
            return;
        }
        var index = Focused is null ? -1 : IndexOf(order, Focused);
        int next;
        if (index < 0)
        {
            next = step > 0 ? 0 : order.Count - 1;
        }
        else
        {
            next = (index + step + order.Count) % order.Count;
        }
        Focus(order[next]);
        if (ScrollIntoView(order[next].Owner))
        {
            // Lay out again at once in the same window, so that the next key of this frame sees the rows where they are.
            LayoutEngine.Arrange(scene, scene.Root.ClipRect);
        }
    }

    /// <summary>Scrolls the enclosing lists so that an object reached from the keyboard can be seen; answers whether any moved.</summary>
    private static bool ScrollIntoView(SceneObject target)
    {
        if (target.GetComponent<RectLayout>() is not { } layout)
        {
            return false;
        }
        var moved = false;
        var rect = layout.ScreenRect;
        for (var node = target.Parent; node is not null; node = node.Parent)
        {
            if (node.GetComponent<ScrollArea>() is not { IsActive: true } area || node.GetComponent<RectLayout>() is not { } viewport)
            {
                continue;
            }
            var view = viewport.ScreenRect;
            var shift = rect.Bottom > view.Bottom ? Math.Min(rect.Bottom - view.Bottom, rect.Y - view.Y) : rect.Y < view.Y ? rect.Y - view.Y : 0;
            if (shift != 0)
            {
                area.ScrollBy(shift);
                rect = rect with { Y = rect.Y - shift };
                moved = true;
            }
        }
        return moved;
    }

    private void Edit(TextInput field, Action<TextInput> edit)
    {
        // Value-changed listeners are application code: their errors are logged, not thrown into the loop.
        scene.RunHandler(() => edit(field));
        CaretActivity++;
    }

    private bool DropStaleState()
    {
        var changed = false;
        if (sceneMoved || scene.NeedsRedraw)
        {
            foundUncovered = null;
        }
        if (Focused is not null && !StillFocusable(Focused))
        {
            Focused = null;
            CaretActivity++;
            changed = true;
        }
        if (Pressed is not null && !(Pressed.IsActive && Pressed.Interactable))
        {
            Pressed = null;
            changed = true;
        }
        return changed;
    }

    private bool StillFocusable(Component focused)
    {
        if (!IsFocusable(focused))
        {
            return false;
        }
        if (focused == foundUncovered)
        {
            return true;
        }
        if (HitTester.IsCovered(scene, focused.Owner))
        {
            return false;
        }
        foundUncovered = focused;
        return true;
    }

    // A widget under another panel takes no keys either, so Tab and Enter cannot reach what a click cannot.
    private static bool CanFocus(Scene.Scene scene, Component component) =>
        IsFocusable(component) && !HitTester.IsCovered(scene, component.Owner);

    private static bool IsFocusable(Component component) =>
        component is Button { IsActive: true, Interactable: true } or TextInput { IsActive: true, Interactable: true }
        && !component.Owner.IsDestroyPending;

    private static int IndexOf(IReadOnlyList<Component> order, Component target)
    {
        for (var i = 0; i < order.Count; i++)
        {
            if (order[i] == target)
            {
                return i;
            }
        }
        return -1;
    }

    private static void Collect(Scene.Scene scene, SceneObject node, List<Component> order)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed)
        {
            return;
        }
        foreach (var component in node.Components)
        {
            if (component is Button or TextInput && CanFocus(scene, component))
            {
                order.Add(component);
            }
        }
        foreach (var child in node.Children)
        {
            Collect(scene, child, order);
        }
    }
}
