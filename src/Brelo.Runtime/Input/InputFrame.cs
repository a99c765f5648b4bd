using System.Numerics;

namespace Brelo.Runtime.Input;

/// <summary>
/// What the user did since the previous poll, as plain data: a window host fills it, tests write it by hand. The pointer
/// is its state at the end of the poll; the keys are an ordered queue, applied one after the other after the pointer.
/// </summary>
public sealed record InputFrame
{
    /// <summary>The pointer, in window pixels.</summary>
    public Vector2 Mouse { get; init; }

    /// <summary>Whether the primary mouse button is held now.</summary>
    public bool MouseDown { get; init; }

    /// <summary>Wheel notches: positive rolls the content back up.</summary>
    public float Wheel { get; init; }

    /// <summary>Key presses and typed characters, in the order they came.</summary>
    public IReadOnlyList<KeyStroke> Strokes { get; init; } = [];

    /// <summary>The modifiers held at the end of the poll, for the pointer (Shift extends a selection by a click).</summary>
    public KeyModifiers Modifiers { get; init; }

    /// <summary>Nothing pressed, the pointer at <paramref name="mouse"/>.</summary>
    public static InputFrame At(Vector2 mouse, bool down = false, KeyModifiers modifiers = KeyModifiers.None) =>
        new() { Mouse = mouse, MouseDown = down, Modifiers = modifiers };

    /// <summary>Text typed as a run of characters, one stroke per scalar.</summary>
    public static InputFrame Typing(string text) =>
        new() { Strokes = [.. text.EnumerateRunes().Select(r => KeyStroke.Typed(r.ToString()))] };

    /// <summary>A single key, optionally with modifiers.</summary>
    public static InputFrame Key(InputKey key, bool shift = false, bool control = false) =>
        new() { Strokes = [KeyStroke.Of(key, shift, control)] };

    /// <summary>Several strokes in one poll, in order.</summary>
    public static InputFrame Keys(params KeyStroke[] strokes) => new() { Strokes = strokes };
}
