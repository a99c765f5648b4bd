namespace Brelo.Runtime.Input;

/// <summary>
/// One key press (or repeat) in the order it was typed: the key, when the UI knows it, and the text it typed, if any
/// (a letter typed with Control types nothing). A character that came without a known key has <see cref="InputKey.None"/>.
/// </summary>
/// <param name="Key">The key, or <see cref="InputKey.None"/>.</param>
/// <param name="Text">What the key typed, as one or more Unicode scalars; none for editing keys and shortcuts.</param>
/// <param name="Modifiers">The modifiers held with it.</param>
public readonly record struct KeyStroke(InputKey Key, string? Text = null, KeyModifiers Modifiers = KeyModifiers.None)
{
    /// <summary>Whether Shift was held.</summary>
    public bool Shift => (Modifiers & KeyModifiers.Shift) != 0;

    /// <summary>Whether Control was held.</summary>
    public bool Control => (Modifiers & KeyModifiers.Control) != 0;

    /// <summary>A typed character with no key the UI knows.</summary>
    public static KeyStroke Typed(string text) => new(InputKey.None, text);

    /// <summary>A key with modifiers and no text.</summary>
    public static KeyStroke Of(InputKey key, bool shift = false, bool control = false) =>
        new(key, null, (shift ? KeyModifiers.Shift : KeyModifiers.None) | (control ? KeyModifiers.Control : KeyModifiers.None));
}
