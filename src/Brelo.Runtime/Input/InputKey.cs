namespace Brelo.Runtime.Input;

/// <summary>The keys the UI reacts to; a host reports a key each time it is pressed or repeats.</summary>
public enum InputKey
{
    /// <summary>Moves the focus forward, or backward with Shift.</summary>
    Tab,

    /// <summary>Clicks the focused button.</summary>
    Enter,

    /// <summary>Clicks the focused button (a text field gets the space as a typed character instead).</summary>
    Space,

    /// <summary>Deletes the character before the caret.</summary>
    Backspace,

    /// <summary>Deletes the character after the caret.</summary>
    Delete,

    /// <summary>Moves the caret one character left.</summary>
    Left,

    /// <summary>Moves the caret one character right.</summary>
    Right,

    /// <summary>Moves the caret to the start.</summary>
    Home,

    /// <summary>Moves the caret to the end.</summary>
    End,

    /// <summary>With Control: moves the caret to the end of the field.</summary>
    A,

    /// <summary>With Control: pastes the clipboard into the focused field.</summary>
    V,
}
