using Brelo.Runtime.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brelo.Desktop;

/// <summary>
/// Reads what the last input poll saw into an <see cref="InputFrame"/>: the pointer's state and the key and character
/// queues merged back into typed order, the keys named by the active keyboard layout's letters when the X display tells
/// them (else by their US places). Call once per poll: the queues are drained.
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    // Held keys repeat through a per-key flag, not through the queue.
    private static readonly KeyboardKey[] Repeating =
    [
        KeyboardKey.Tab, KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Home, KeyboardKey.End,
    ];

    // Opened at the first key that needs it, not before the first frame.
    private readonly Lazy<X11Keymap?> keymap = new(X11Keymap.Open);
    private readonly List<KeyboardKey> keys = [];
    private readonly List<KeyboardKey> repeats = [];
    private readonly List<int> chars = [];
    private bool shiftBefore;
    private bool controlBefore;
    private bool mouseWasDown;

    /// <summary>Whether the last poll brought a key or a character.</summary>
    public bool SawKeys { get; private set; }

    /// <summary>Whether the last poll saw a mouse button change or a wheel notch (input the window library keeps only one of per poll).</summary>
    public bool SawButtonOrWheel { get; private set; }

    /// <summary>What happened since the last poll.</summary>
    public InputFrame Read()
    {
        keys.Clear();
        repeats.Clear();
        chars.Clear();
        var named = false;
        for (var k = GetKeyPressed(); k != 0; k = GetKeyPressed())
        {
            keys.Add((KeyboardKey)k);
            named |= LayoutKeys.XKeycode((KeyboardKey)k) != 0;
        }
        if (named && keymap.Value is { } layout)
        {
            var keysymAt = layout.Lookup();
            for (var i = 0; i < keys.Count; i++)
            {
                keys[i] = LayoutKeys.ToLayout(keys[i], keysymAt);
            }
        }
        for (var c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            chars.Add(c);
        }
        foreach (var key in Repeating)
        {
            if (IsKeyPressedRepeat(key))
            {
                repeats.Add(key);
            }
        }
        var shift = IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift);
        var control = IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl);
        SawKeys = keys.Count + repeats.Count + chars.Count > 0;
        var strokes = !SawKeys
            ? []
            : KeyQueueMerge.Merge(keys, repeats, chars, new ModifierState(shiftBefore, shift), new ModifierState(controlBefore, control));
        shiftBefore = shift;
        controlBefore = control;

        var wheel = GetMouseWheelMoveV();
        var down = IsMouseButtonDown(MouseButton.Left);
        SawButtonOrWheel = wheel.X != 0 || wheel.Y != 0 || down != mouseWasDown;
        mouseWasDown = down;
        return new InputFrame
        {
            Mouse = GetMousePosition(),
            MouseDown = down,
            Wheel = wheel.Y,
            Strokes = strokes,
            Modifiers = (shift ? KeyModifiers.Shift : KeyModifiers.None) | (control ? KeyModifiers.Control : KeyModifiers.None),
        };
    }

    /// <summary>Closes the connection to the display's keyboard layout.</summary>
    public void Dispose()
    {
        if (keymap.IsValueCreated)
        {
            keymap.Value?.Dispose();
        }
    }
}
