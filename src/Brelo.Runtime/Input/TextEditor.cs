using Brelo.Runtime.Widgets;

namespace Brelo.Runtime.Input;

/// <summary>
/// What a key does in a focused text field, as desktop fields do: typing replaces the selection; the arrows, Home and
/// End move the caret (Control by words, Shift extending the selection); BackSpace and Delete remove the selection or
/// a character (Control: a word); Control with A, C, X and V selects all, copies, cuts and pastes through the clipboard.
/// A masked field copies and cuts nothing and counts its whole text as one word.
/// </summary>
public static class TextEditor
{
    /// <summary>Applies the stroke to the field; answers whether it was an editing stroke (Tab, Enter and Esc are not).</summary>
    public static bool Apply(TextInput field, KeyStroke stroke, IClipboard clipboard)
    {
        ArgumentNullException.ThrowIfNull(field);
        ArgumentNullException.ThrowIfNull(clipboard);
        var extend = stroke.Shift;
        var word = stroke.Control;
        switch (stroke.Key)
        {
            case InputKey.Backspace when word && !field.HasSelection:
                field.DeleteRange(PreviousWordStart(field), field.Caret);
                return true;
            case InputKey.Backspace:
                field.Backspace();
                return true;
            case InputKey.Delete when word && !field.HasSelection:
                field.DeleteRange(field.Caret, NextWordEnd(field));
                return true;
            case InputKey.Delete:
                field.Delete();
                return true;
            case InputKey.Left when word:
                field.MoveCaret(PreviousWordStart(field), extend);
                return true;
            case InputKey.Left:
                field.MoveCaretLeft(extend);
                return true;
            case InputKey.Right when word:
                field.MoveCaret(NextWordEnd(field), extend);
                return true;
            case InputKey.Right:
                field.MoveCaretRight(extend);
                return true;
            case InputKey.Home:
                field.MoveCaretHome(extend);
                return true;
            case InputKey.End:
                field.MoveCaretEnd(extend);
                return true;
            case InputKey.A when stroke.Control:
                field.SelectAll();
                return true;
            case InputKey.C when stroke.Control:
                Copy(field, clipboard);
                return true;
            case InputKey.X when stroke.Control:
                if (Copy(field, clipboard))
                {
                    field.DeleteSelection();
                }
                return true;
            case InputKey.V when stroke.Control:
                if (clipboard.GetText() is { Length: > 0 } pasted)
                {
                    field.Type(pasted);
                }
                return true;
        }
        // A letter typed with Control held is a shortcut this field does not know, not text.
        if (stroke.Text is { Length: > 0 } text && !stroke.Control)
        {
            field.Type(text);
            return true;
        }
        return false;
    }

    /// <summary>The word around a position of the field; a masked field's text is one word, so that its shape stays hidden.</summary>
    public static (int Start, int End) WordAt(TextInput field, int index)
    {
        ArgumentNullException.ThrowIfNull(field);
        return field.Masked ? (0, field.Text.Length) : WordBoundaries.WordAt(field.Text, index);
    }

    private static int PreviousWordStart(TextInput field) => field.Masked ? 0 : WordBoundaries.PreviousStart(field.Text, field.Caret);

    private static int NextWordEnd(TextInput field) => field.Masked ? field.Text.Length : WordBoundaries.NextEnd(field.Text, field.Caret);

    // A masked field's text never leaves it.
    private static bool Copy(TextInput field, IClipboard clipboard)
    {
        if (!field.HasSelection || field.Masked)
        {
            return false;
        }
        clipboard.SetText(field.SelectedText);
        return true;
    }
}
