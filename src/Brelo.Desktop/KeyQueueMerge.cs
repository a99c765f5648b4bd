using System.Text;
using Brelo.Runtime.Input;
using Raylib_cs;

namespace Brelo.Desktop;

/// <summary>A modifier key as one poll saw it: held at the end of the poll before, and held now.</summary>
/// <param name="Before">Held when the previous poll ended.</param>
/// <param name="Now">Held now.</param>
public readonly record struct ModifierState(bool Before, bool Now);

/// <summary>
/// Puts one poll's key presses and typed characters back into the order they were typed. The window library queues
/// them apart: each printable key takes the next character as its own, and editing keys keep their place between them.
/// A printable key that typed nothing (a shortcut with Control, a dead key) is told by the count of characters: the
/// keys pressed with Control lack first, then the earliest. A character with no key (a letter the keyboard map lacks,
/// as a typing tool sends) goes before the key whose letter follows it, else at the end.
/// </summary>
public static class KeyQueueMerge
{
    /// <summary>The ordered strokes of one poll.</summary>
    /// <param name="keys">Keys pressed, in order (the window library's key queue).</param>
    /// <param name="repeats">Keys that repeated since the last poll (their order is unknown: they come last).</param>
    /// <param name="chars">Characters typed, in order (the character queue), as Unicode scalars.</param>
    /// <param name="shift">The Shift keys.</param>
    /// <param name="control">The Control keys.</param>
    public static List<KeyStroke> Merge(IReadOnlyList<KeyboardKey> keys, IReadOnlyList<KeyboardKey> repeats, IReadOnlyList<int> chars,
        ModifierState shift, ModifierState control)
    {
        ArgumentNullException.ThrowIfNull(keys);
        ArgumentNullException.ThrowIfNull(repeats);
        ArgumentNullException.ThrowIfNull(chars);
        var shiftPress = IndexOf(keys, KeyboardKey.LeftShift, KeyboardKey.RightShift);
        var controlPress = IndexOf(keys, KeyboardKey.LeftControl, KeyboardKey.RightControl);
        var lacking = Lacking(keys, chars.Count, i => Held(control, controlPress, i));
        var producers = 0;
        for (var i = 0; i < keys.Count; i++)
        {
            producers += IsPrintable(keys[i]) && !lacking.Contains(i) ? 1 : 0;
        }
        var surplus = chars.Count - producers;

        var strokes = new List<KeyStroke>(keys.Count + chars.Count);
        var next = 0;
        for (var i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            if (IsModifier(key))
            {
                continue;
            }
            var modifiers = (Held(shift, shiftPress, i) ? KeyModifiers.Shift : KeyModifiers.None) |
                (Held(control, controlPress, i) ? KeyModifiers.Control : KeyModifiers.None);
            if (!IsPrintable(key) || lacking.Contains(i) || next >= chars.Count)
            {
                if (Map(key) is not InputKey.None)
                {
                    strokes.Add(new KeyStroke(Map(key), null, modifiers));
                }
                continue;
            }
            while (surplus > 0 && next + 1 < chars.Count && !Matches(key, chars[next]) && Matches(key, chars[next + 1]))
            {
                strokes.Add(KeyStroke.Typed(Text(chars[next])));
                next++;
                surplus--;
            }
            // A key that typed a character was not pressed with Control, whatever the order of the queue suggests.
            strokes.Add(new KeyStroke(Map(key), Text(chars[next]), modifiers & ~KeyModifiers.Control));
            next++;
        }
        var nowHeld = (shift.Now ? KeyModifiers.Shift : KeyModifiers.None) | (control.Now ? KeyModifiers.Control : KeyModifiers.None);
        foreach (var key in repeats)
        {
            if (Map(key) is not InputKey.None and var mapped && !Contains(keys, key))
            {
                strokes.Add(new KeyStroke(mapped, null, nowHeld));
            }
        }
        for (; next < chars.Count; next++)
        {
            strokes.Add(KeyStroke.Typed(Text(chars[next])));
        }
        return strokes;
    }

    /// <summary>The key as the UI knows it; <see cref="InputKey.None"/> for keys it has no use for.</summary>
    public static InputKey Map(KeyboardKey key) => key switch
    {
        KeyboardKey.Tab => InputKey.Tab,
        KeyboardKey.Enter or KeyboardKey.KpEnter => InputKey.Enter,
        KeyboardKey.Escape => InputKey.Escape,
        KeyboardKey.Space => InputKey.Space,
        KeyboardKey.Backspace => InputKey.Backspace,
        KeyboardKey.Delete => InputKey.Delete,
        KeyboardKey.Left => InputKey.Left,
        KeyboardKey.Right => InputKey.Right,
        KeyboardKey.Home => InputKey.Home,
        KeyboardKey.End => InputKey.End,
        KeyboardKey.A => InputKey.A,
        KeyboardKey.C => InputKey.C,
        KeyboardKey.V => InputKey.V,
        KeyboardKey.X => InputKey.X,
        _ => InputKey.None,
    };

    /// <summary>Whether the key types a character when pressed alone (letters, digits, punctuation, space, the keypad's).</summary>
    public static bool IsPrintable(KeyboardKey key) =>
        (int)key is 32 or 39 or (>= 44 and <= 57) or 59 or 61 or (>= 65 and <= 93) or 96 or 161 or 162 or (>= 320 and <= 334) or 336;

    private static bool IsModifier(KeyboardKey key) => (int)key is >= 340 and <= 347;

    // A modifier pressed in this poll holds for the keys after it; otherwise it holds if it was or is down.
    private static bool Held(ModifierState state, int pressedAt, int index) => pressedAt >= 0 ? pressedAt < index : state.Before || state.Now;

    // The printable keys that typed no character: as many as the characters fall short of them.
    private static HashSet<int> Lacking(IReadOnlyList<KeyboardKey> keys, int charCount, Func<int, bool> withControl)
    {
        var printable = new List<int>();
        for (var i = 0; i < keys.Count; i++)
        {
            if (IsPrintable(keys[i]))
            {
                printable.Add(i);
            }
        }
        var lacking = new HashSet<int>();
        var deficit = printable.Count - charCount;
        foreach (var i in printable)
        {
            if (lacking.Count < deficit && withControl(i))
            {
                lacking.Add(i);
            }
        }
        foreach (var i in printable)
        {
            if (lacking.Count < deficit)
            {
                lacking.Add(i);
            }
        }
        return lacking;
    }

    // Whether the character could be the key's own: a letter key and its letter (accents and case aside), a digit
    // key and its digit; keys whose character depends on the keyboard map match anything.
    private static bool Matches(KeyboardKey key, int character)
    {
        var code = (int)key;
        if (code is >= 'A' and <= 'Z')
        {
            var letter = Text(character).Normalize(NormalizationForm.FormD);
            return letter.Length > 0 && char.ToUpperInvariant(letter[0]) == code;
        }
        if (code is >= '0' and <= '9')
        {
            return character == code;
        }
        return code != ' ' || character == ' ';
    }

    private static string Text(int scalar) => Rune.IsValid(scalar) ? new Rune(scalar).ToString() : string.Empty;

    private static int IndexOf(IReadOnlyList<KeyboardKey> keys, KeyboardKey left, KeyboardKey right)
    {
        for (var i = 0; i < keys.Count; i++)
        {
            if (keys[i] == left || keys[i] == right)
            {
                return i;
            }
        }
        return -1;
    }

    private static bool Contains(IReadOnlyList<KeyboardKey> keys, KeyboardKey key)
    {
        foreach (var k in keys)
        {
            if (k == key)
            {
                return true;
            }
        }
        return false;
    }
}
