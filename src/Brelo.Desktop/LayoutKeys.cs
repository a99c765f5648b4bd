using Raylib_cs;

namespace Brelo.Desktop;

/// <summary>
/// Names keys by what the active keyboard layout prints on them. The window library reports a key by its place on a US
/// keyboard, so that with a French layout the key that types A arrives as Q; shortcuts (Control with A, C, X, V) must
/// follow the layout's letters. Pure: the symbols of the active layout are given by a lookup.
/// </summary>
public static class LayoutKeys
{
    /// <summary>
    /// The X keycode (evdev numbering) of a key the window library names, for the keys a Latin layout may put a letter
    /// on: the letters' and the punctuation's; 0 for the others (digits, editing keys), which keep their name.
    /// </summary>
    public static byte XKeycode(KeyboardKey key) => key switch
    {
        KeyboardKey.Grave => 49,
        KeyboardKey.Minus => 20,
        KeyboardKey.Equal => 21,
        KeyboardKey.Q => 24,
        KeyboardKey.W => 25,
        KeyboardKey.E => 26,
        KeyboardKey.R => 27,
        KeyboardKey.T => 28,
        KeyboardKey.Y => 29,
        KeyboardKey.U => 30,
        KeyboardKey.I => 31,
        KeyboardKey.O => 32,
        KeyboardKey.P => 33,
        KeyboardKey.LeftBracket => 34,
        KeyboardKey.RightBracket => 35,
        KeyboardKey.A => 38,
        KeyboardKey.S => 39,
        KeyboardKey.D => 40,
        KeyboardKey.F => 41,
        KeyboardKey.G => 42,
        KeyboardKey.H => 43,
        KeyboardKey.J => 44,
        KeyboardKey.K => 45,
        KeyboardKey.L => 46,
        KeyboardKey.Semicolon => 47,
        KeyboardKey.Apostrophe => 48,
        KeyboardKey.Backslash => 51,
        KeyboardKey.Z => 52,
        KeyboardKey.X => 53,
        KeyboardKey.C => 54,
        KeyboardKey.V => 55,
        KeyboardKey.B => 56,
        KeyboardKey.N => 57,
        KeyboardKey.M => 58,
        KeyboardKey.Comma => 59,
        KeyboardKey.Period => 60,
        KeyboardKey.Slash => 61,
        _ => 0,
    };

    /// <summary>
    /// The key as the layout names it: the key of the letter or punctuation mark that <paramref name="keysymAt"/> (X
    /// keycode to the keysym the layout gives it unshifted, 0 for none) puts at that place. A key the table lacks, or
    /// that the layout gives a symbol with no key of its own (an accented or non-Latin letter), keeps its place's name,
    /// as desktop toolkits do for shortcuts.
    /// </summary>
    public static KeyboardKey ToLayout(KeyboardKey key, Func<byte, ulong> keysymAt)
    {
        ArgumentNullException.ThrowIfNull(keysymAt);
        var keycode = XKeycode(key);
        if (keycode == 0)
        {
            return key;
        }
        var keysym = keysymAt(keycode);
        // Latin-1 keysyms are their characters; the window library names those keys by their unshifted US character.
        var named = keysym is >= 'a' and <= 'z' ? keysym - ('a' - 'A') : keysym;
        return named is '\'' or (>= ',' and <= '/') or ';' or '=' or (>= 'A' and <= ']') or '`' ? (KeyboardKey)(int)named : key;
    }
}
