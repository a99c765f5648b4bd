namespace Brelo.Runtime.Input;

/// <summary>The keys the UI reacts to; a host reports a key each time it is pressed or repeats.</summary>
public enum InputKey
{
    /// <summary>A key the UI has no use for by itself: a stroke with it carries only the character it typed.</summary>
    None,

    /// <summary>Moves the focus forward, or backward with Shift.</summary>
    Tab,

    /// <summary>Clicks the focused button; in a text field, its form's main button.</summary>
    Enter,

    /// <summary>Closes the open popup through its close button.</summary>
    Escape,

    /// <summary>Clicks the focused button (in a text field it types its space).</summary>
    Space,

    /// <summary>Deletes the selection or the character before the caret (with Control, the word before it).</summary>
    Backspace,

    /// <summary>Deletes the selection or the character after the caret (with Control, the word after it).</summary>
    Delete,

    /// <summary>Moves the caret one character left (with Control, one word); Shift extends the selection.</summary>
    Left,

    /// <summary>Moves the caret one character right (with Control, one word); Shift extends the selection.</summary>
    Right,

    /// <summary>Moves the caret to the start; Shift extends the selection.</summary>
    Home,

    /// <summary>Moves the caret to the end; Shift extends the selection.</summary>
    End,

    /// <summary>With Control: selects the whole text of the focused field.</summary>
    A,

    /// <summary>With Control: copies the selection.</summary>
    C,

    /// <summary>With Control: pastes the clipboard into the focused field.</summary>
    V,

    /// <summary>With Control: cuts the selection.</summary>
    X,
}
