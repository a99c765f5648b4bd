using System.Text;
using Brelo.Runtime.Scene;

namespace Brelo.Runtime.Widgets;

/// <summary>A one-line editable text field.</summary>
public sealed class TextInput : Component
{
    private string text = string.Empty;
    private int caret;
    private string placeholder = string.Empty;
    private float fontSize = 18;
    private bool interactable = true;

    /// <summary>Raised with the new text each time it changes, by typing or through <see cref="Text"/>.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>The text. Setting a different text puts the caret at its end and notifies the value-changed listeners.</summary>
    public string Text
    {
        get => text;
        set => Edit(value ?? string.Empty, (value ?? string.Empty).Length);
    }

    /// <summary>What typing lets in; text set in code is not filtered.</summary>
    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    /// <summary>Most UTF-16 code units the user can type or paste (0 = no limit).</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public string Placeholder { get => placeholder; set => SetVisualValue(ref placeholder, value); }

    /// <summary>Text size in pixels.</summary>
    public float FontSize { get => fontSize; set => SetVisualValue(ref fontSize, value); }

    /// <summary>Whether the field takes focus and typing.</summary>
    public bool Interactable { get => interactable; set => SetVisualValue(ref interactable, value); }

    /// <summary>Caret position as a UTF-16 index, kept within the text.</summary>
    public int Caret { get => caret; set => SetVisualValue(ref caret, Math.Clamp(value, 0, text.Length)); }

    /// <summary>Inserts typed text at the caret, keeping only what the content type and the limit allow.</summary>
    public void Type(string typed)
    {
        var sb = new StringBuilder();
        var position = Caret;
        foreach (var rune in typed.EnumerateRunes())
        {
            if (rune.Value is '\r' or '\n' or '\t')
            {
                continue;
            }
            if (ContentType == InputContentType.IntegerNumber)
            {
                var atStart = position + sb.Length == 0;
                // Nothing goes in front of a leading minus.
                var isDigit = rune.Value is >= '0' and <= '9' && !(atStart && text.StartsWith('-'));
                var isLeadingMinus = rune.Value == '-' && atStart && !text.StartsWith('-');
                if (!isDigit && !isLeadingMinus)
                {
                    continue;
                }
            }
            if (CharacterLimit > 0 && text.Length + sb.Length + rune.Utf16SequenceLength > CharacterLimit)
            {
                break;
            }
            sb.Append(rune.ToString());
        }
        if (sb.Length == 0)
        {
            return;
        }
        Edit(text.Insert(position, sb.ToString()), position + sb.Length);
    }

    /// <summary>Deletes the scalar before the caret.</summary>
    public void Backspace()
    {
        if (Caret == 0)
        {
            return;
        }
        var start = Caret - ScalarBeforeCaret();
        Edit(text.Remove(start, Caret - start), start);
    }

    /// <summary>Deletes the scalar after the caret.</summary>
    public void Delete()
    {
        if (Caret >= text.Length)
        {
            return;
        }
        Edit(text.Remove(Caret, ScalarAfterCaret()), Caret);
    }

    /// <summary>Moves the caret one scalar to the left.</summary>
    public void MoveCaretLeft() => Caret -= Caret > 0 ? ScalarBeforeCaret() : 0;

    /// <summary>Moves the caret one scalar to the right.</summary>
    public void MoveCaretRight() => Caret += Caret < text.Length ? ScalarAfterCaret() : 0;

    /// <summary>Moves the caret to the start.</summary>
    public void MoveCaretHome() => Caret = 0;

    /// <summary>Moves the caret to the end.</summary>
    public void MoveCaretEnd() => Caret = text.Length;

    // UTF-16 units of the scalar just before or after the caret: two for a surrogate pair, else one.
    private int ScalarBeforeCaret() => Caret >= 2 && char.IsSurrogatePair(text[Caret - 2], text[Caret - 1]) ? 2 : 1;

    private int ScalarAfterCaret() => Caret + 1 < text.Length && char.IsSurrogatePair(text[Caret], text[Caret + 1]) ? 2 : 1;

    private void Edit(string next, int caretAfter)
    {
        if (string.Equals(text, next, StringComparison.Ordinal))
        {
            return;
        }
        text = next;
        Caret = caretAfter;
        if (Scene is { } scene)
        {
            scene.NeedsRedraw = true;
        }
        ValueChanged?.Invoke(text);
    }
}
