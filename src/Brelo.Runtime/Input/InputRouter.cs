using System.Numerics;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Runtime.Input;

/// <summary>
/// Turns each poll's input into what the widgets understand, in the order it came: hover and pressed looks, clicks (a
/// press and a release on the same button), drags, the wheel, keyboard focus (by click, Tab and Shift+Tab), Enter and
/// Esc, and editing of the focused text field. Headless: it needs a laid-out scene and <see cref="InputFrame"/>s, no
/// window; double-clicks and hold-offs are timed on the scene's clock.
/// </summary>
public sealed partial class InputRouter
{
    /// <summary>Pixels one wheel notch scrolls.</summary>
    public const float WheelStep = 40;

    /// <summary>How far (in pixels) the pointer may move between the two presses of a double-click.</summary>
    public const float DoubleClickSlop = 4;

    /// <summary>Longest time between the two presses of a double-click.</summary>
    public static readonly TimeSpan DoubleClickTime = TimeSpan.FromMilliseconds(500);

    private readonly Scene.Scene scene;
    private bool mouseWasDown;
    private Vector2 lastMouse = new(float.NaN, float.NaN);
    private Component? lastReceiver;
    private bool sceneMoved = true;
    private BarChart? draggedChart;

    // The last click taken for the user, for the buttons' hold-off.
    private (Button Button, DateTimeOffset At)? lastTaken;

    /// <summary>Routes input into the given scene, which the caller keeps laid out.</summary>
    public InputRouter(Scene.Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        this.scene = scene;
    }

    /// <summary>Where a click at a point puts the caret of a field (a UTF-16 index on a scalar boundary); none leaves it at the end.</summary>
    public Func<TextInput, Vector2, int>? CaretAtPoint { get; set; }

    /// <summary>The interactable button under the pointer.</summary>
    public Button? Hovered { get; private set; }

    /// <summary>The button the primary mouse button went down on and is still held over, or was.</summary>
    public Button? Pressed { get; private set; }

    /// <summary>Grows on every key, edit, caret move, focus change or press in a field; a host restarts the caret's blink when it changes.</summary>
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

    /// <summary>Applies one poll of input: the pointer first, then each key in order. Returns whether anything visible changed (the scene is then marked for a redraw).</summary>
    public bool Process(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var changed = RefreshFocus();
        if (Pressed is not null && !(Pressed.IsActive && Pressed.Interactable))
        {
            Pressed = null;
            changed = true;
        }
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
            changed |= OnMouseDown(receiver, frame.Modifiers);
            if (receiver is null && HitTester.ChartAt(scene, frame.Mouse) is { } chart && chart.BeginDrag(frame.Mouse))
            {
                draggedChart = chart;
            }
        }
        else if (frame.MouseDown && MouseMoved && draggedChart is not null)
        {
            changed |= draggedChart.DragTo(frame.Mouse);
        }
        else if (frame.MouseDown && MouseMoved)
        {
            changed |= OnMouseDrag();
        }
        else if (!frame.MouseDown && mouseWasDown)
        {
            changed |= OnMouseUp(receiver);
            draggedChart?.EndDrag();
            draggedChart = null;
        }
        mouseWasDown = frame.MouseDown;

        // A chart takes the wheel first (Shift moves its plot sideways, a long legend scrolls), else its list does.
        var shift = (frame.Modifiers & KeyModifiers.Shift) != 0;
        if (frame.Wheel != 0 && HitTester.ChartAt(scene, frame.Mouse) is { } wheeled && wheeled.Wheel(frame.Mouse, frame.Wheel, shift))
        {
            changed = true;
        }
        else if (frame.Wheel != 0)
        {
            changed |= OnWheel(frame.Wheel);
        }

        foreach (var stroke in frame.Strokes)
        {
            changed |= OnKey(stroke);
        }

        if (changed)
        {
            scene.NeedsRedraw = true;
        }
        return changed;
    }

    /// <summary>Tells that the scene was laid out or changed, so what lies under a still pointer must be found again.</summary>
    public void SceneChanged() => sceneMoved = true;

    /// <summary>
    /// Clicks a button for the user (a pointer click or a key), unless its hold-off since the last such click has not
    /// run out. Answers whether the click was taken.
    /// </summary>
    public bool ClickForUser(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        var now = scene.Time.GetUtcNow();
        if (button.HoldOff > TimeSpan.Zero && lastTaken is { } taken && taken.Button == button && now - taken.At < button.HoldOff)
        {
            return false;
        }
        if (!button.Click())
        {
            return false;
        }
        lastTaken = (button, now);
        return true;
    }
}
