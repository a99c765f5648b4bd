using System.Text;
using Brelo.Runtime.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brelo.Desktop;

/// <summary>Reads what the last input poll saw into an <see cref="InputFrame"/>. Call once per poll: characters are drained.</summary>
internal static class RaylibInput
{
    private static readonly (KeyboardKey Key, InputKey As)[] Keys =
    [
        (KeyboardKey.Tab, InputKey.Tab),
        (KeyboardKey.Enter, InputKey.Enter),
        (KeyboardKey.KpEnter, InputKey.Enter),
        (KeyboardKey.Space, InputKey.Space),
        (KeyboardKey.Backspace, InputKey.Backspace),
        (KeyboardKey.Delete, InputKey.Delete),
        (KeyboardKey.Left, InputKey.Left),
        (KeyboardKey.Right, InputKey.Right),
        (KeyboardKey.Home, InputKey.Home),
        (KeyboardKey.End, InputKey.End),
        (KeyboardKey.A, InputKey.A),
        (KeyboardKey.V, InputKey.V),
    ];

    private static InputKey? Map(KeyboardKey key)
    {
        foreach (var (k, mapped) in Keys)
        {
            if (k == key)
            {
                return mapped;
            }
        }
        return null;
    }

    /// <summary>What happened since the last poll.</summary>
    public static InputFrame Read()
    {
        List<Rune>? typed = null;
        for (var c = GetCharPressed(); c != 0; c = GetCharPressed())
        {
            if (Rune.IsValid(c))
            {
                (typed ??= []).Add(new Rune(c));
            }
        }
        // Presses come from the queue, so a press and release that both fall between two polls still count;
        // held keys repeat through the per-key flag.
        List<InputKey>? keys = null;
        for (var k = GetKeyPressed(); k != 0; k = GetKeyPressed())
        {
            if (Map((KeyboardKey)k) is { } mapped)
            {
                (keys ??= []).Add(mapped);
            }
        }
        foreach (var (key, mapped) in Keys)
        {
            if (IsKeyPressedRepeat(key))
            {
                (keys ??= []).Add(mapped);
            }
        }
        return new InputFrame
        {
            Mouse = GetMousePosition(),
            MouseDown = IsMouseButtonDown(MouseButton.Left),
            Wheel = GetMouseWheelMove(),
            Typed = typed ?? (IReadOnlyList<Rune>)[],
            Keys = keys ?? (IReadOnlyList<InputKey>)[],
            Shift = IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift),
            Control = IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl),
        };
    }
}
