using System.Numerics;
using System.Text;

namespace Brelo.Runtime.Input;

/// <summary>What the user did since the previous frame, as plain data: a window host fills it, tests write it by hand.</summary>
public sealed record InputFrame
{
    /// <summary>The pointer, in window pixels.</summary>
    public Vector2 Mouse { get; init; }

    /// <summary>Whether the primary mouse button is held now.</summary>
    public bool MouseDown { get; init; }

    /// <summary>Wheel movement: positive rolls the content back up.</summary>
    public float Wheel { get; init; }

    /// <summary>Characters typed, in order, as Unicode scalars.</summary>
    public IReadOnlyList<Rune> Typed { get; init; } = [];

    /// <summary>Keys pressed or repeated, in order.</summary>
    public IReadOnlyList<InputKey> Keys { get; init; } = [];

    /// <summary>Whether a Shift key is held.</summary>
    public bool Shift { get; init; }

    /// <summary>Whether a Control key is held.</summary>
    public bool Control { get; init; }

    /// <summary>Nothing pressed, the pointer at <paramref name="mouse"/>.</summary>
    public static InputFrame At(Vector2 mouse, bool down = false) => new() { Mouse = mouse, MouseDown = down };

    /// <summary>Text typed as a run of characters.</summary>
    public static InputFrame Typing(string text) => new() { Typed = [.. text.EnumerateRunes()] };

    /// <summary>A single key, optionally with modifiers.</summary>
    public static InputFrame Key(InputKey key, bool shift = false, bool control = false) => new() { Keys = [key], Shift = shift, Control = control };
}
