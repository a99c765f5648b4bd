using System.Text;
using Brelo.Runtime.Scene;

namespace Brelo.Runtime.Widgets;

/// <summary>
/// A one-line editable text field. Its editing state is the text, the caret and the selection anchor: the selection is
/// what lies between the two (none when they meet). Indices are UTF-16 positions, always on scalar boundaries. A
/// masked field holds a secret: it is drawn as one <see cref="MaskGlyph"/> per character.
/// </summary>
public sealed class TextInput : Component
{
    /// <summary>What a masked field draws for each character.</summary>
    public const char MaskGlyph = '\u2022';

    private string text = string.Empty;
    private bool masked;
    private int caret;
    private int anchor;
    private string placeholder = string.Empty;
    private float fontSize = 18;
    private bool interactable = true;

    /// <summary>Raised with the new text each time it changes, by typing or through <see cref="Text"/>.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>The text. Setting a different text puts the caret at its end, selects nothing and notifies the value-changed listeners.</summary>
    public string Text
    {
        get => text;
        set
        {
            var next = value ?? string.Empty;
            Edit(next, next.Length);
        }
    }

    /// <summary>What typing lets in; text set in code is not filtered.</summary>
    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    /// <summary>Most UTF-16 code units the user can type or paste (0 = no limit).</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public string Placeholder { get => placeholder; set => SetVisualValue(ref placeholder, value); }

    /// <summary>Text size in pixels.</summary>
    public float FontSize { get => fontSize; set => SetVisualValue(ref fontSize, value); }

    /// <summary>Whether the text is a secret: drawn masked, never copied or cut out of the field, its words not told apart.</summary>
    public bool Masked { get => masked; set => SetVisualValue(ref masked, value); }

    /// <summary>The text as drawn: the text itself, or one <see cref="MaskGlyph"/> per scalar when masked.</summary>
    public string ShownText => masked ? new string(MaskGlyph, ShownIndex(text.Length)) : text;

    /// <summary>Where a position of the text falls in <see cref="ShownText"/>.</summary>
    public int ShownIndex(int index)
    {
        var end = Snap(index);
        if (!masked)
        {
            return end;
        }
        var count = 0;
        for (var i = 0; i < end; i += ScalarAfter(i))
        {
            count++;
        }
        return count;
    }

    /// <summary>The position of the text that a position of <see cref="ShownText"/> stands for.</summary>
    public int TextIndex(int shownIndex)
    {
        if (!masked)
        {
            return Snap(shownIndex);
        }
        var i = 0;
        for (var n = 0; n < shownIndex && i < text.Length; n++)
        {
            i += ScalarAfter(i);
        }
        return i;
    }

    /// <summary>Whether the field takes focus and typing.</summary>
    public bool Interactable { get => interactable; set => SetVisualValue(ref interactable, value); }

    /// <summary>Caret position, kept within the text; setting it selects nothing.</summary>
    public int Caret
    {
        get => caret;
        set => MoveCaret(value, extend: false);
    }

    /// <summary>The end of the selection that stays put while the caret moves; equals the caret when nothing is selected.</summary>
    public int SelectionAnchor => anchor;

    /// <summary>Whether some text is selected.</summary>
    public bool HasSelection => anchor != caret;

    /// <summary>The start of the selection (the caret when nothing is selected).</summary>
    public int SelectionStart => Math.Min(anchor, caret);

    /// <summary>The end of the selection (the caret when nothing is selected).</summary>
    public int SelectionEnd => Math.Max(anchor, caret);

    /// <summary>The selected text; empty when nothing is selected.</summary>
    public string SelectedText => text[SelectionStart..SelectionEnd];

    /// <summary>Moves the caret; with <paramref name="extend"/> the anchor stays, so the selection grows or shrinks.</summary>
    public void MoveCaret(int index, bool extend)
    {
        SetVisualValue(ref caret, Snap(index));
        if (!extend)
        {
            SetVisualValue(ref anchor, caret);
        }
    }

    /// <summary>Selects from <paramref name="from"/> (the anchor) to <paramref name="to"/> (the caret).</summary>
    public void Select(int from, int to)
    {
        SetVisualValue(ref anchor, Snap(from));
        SetVisualValue(ref caret, Snap(to));
    }

    /// <summary>Selects the whole text, the caret at its end.</summary>
    public void SelectAll() => Select(0, text.Length);

    /// <summary>
    /// Types or pastes at the caret, replacing the selection. Line breaks and tabs become one space per run, other
    /// control characters are dropped, and only what the content type and the limit allow goes in.
    /// </summary>
    public void Type(string typed)
    {
        ArgumentNullException.ThrowIfNull(typed);
        var start = SelectionStart;
        var kept = text.Remove(start, SelectionEnd - start);
        var accepted = Accept(kept, start, Clean(typed));
        if (accepted.Length == 0)
        {
            // Nothing got in: a selection stays rather than vanish for a refused character.
            return;
        }
        Edit(kept.Insert(start, accepted), start + accepted.Length);
    }

    /// <summary>Deletes the selection, or the scalar before the caret.</summary>
    public void Backspace()
    {
        if (HasSelection)
        {
            DeleteSelection();
        }
        else if (caret > 0)
        {
            DeleteRange(caret - ScalarBefore(caret), caret);
        }
    }

    /// <summary>Deletes the selection, or the scalar after the caret.</summary>
    public void Delete()
    {
        if (HasSelection)
        {
            DeleteSelection();
        }
        else if (caret < text.Length)
        {
            DeleteRange(caret, caret + ScalarAfter(caret));
        }
    }

    /// <summary>Deletes the text between two positions (in either order); the caret goes where it was cut.</summary>
    public void DeleteRange(int from, int to)
    {
        var start = Snap(Math.Min(from, to));
        var end = Snap(Math.Max(from, to));
        if (end > start)
        {
            Edit(text.Remove(start, end - start), start);
        }
    }

    /// <summary>Deletes the selected text.</summary>
    public void DeleteSelection() => DeleteRange(anchor, caret);

    /// <summary>Moves the caret one scalar to the left; without <paramref name="extend"/>, a selection collapses to its start.</summary>
    public void MoveCaretLeft(bool extend = false)
    {
        if (HasSelection && !extend)
        {
            MoveCaret(SelectionStart, extend: false);
            return;
        }
        MoveCaret(caret - (caret > 0 ? ScalarBefore(caret) : 0), extend);
    }

    /// <summary>Moves the caret one scalar to the right; without <paramref name="extend"/>, a selection collapses to its end.</summary>
    public void MoveCaretRight(bool extend = false)
    {
        if (HasSelection && !extend)
        {
            MoveCaret(SelectionEnd, extend: false);
            return;
        }
        MoveCaret(caret + (caret < text.Length ? ScalarAfter(caret) : 0), extend);
    }

    /// <summary>Moves the caret to the start.</summary>
    public void MoveCaretHome(bool extend = false) => MoveCaret(0, extend);

    /// <summary>Moves the caret to the end.</summary>
    public void MoveCaretEnd(bool extend = false) => MoveCaret(text.Length, extend);

    /// <summary>
    /// Pasted or typed text as one line: each run of line breaks and tabs becomes one space, other control
    /// characters go.
    /// </summary>
    public static string Clean(string typed)
    {
        ArgumentNullException.ThrowIfNull(typed);
        var sb = new StringBuilder(typed.Length);
        var inBreak = false;
        foreach (var rune in typed.EnumerateRunes())
        {
            if (IsBreak(rune.Value))
            {
                if (!inBreak)
                {
                    sb.Append(' ');
                }
                inBreak = true;
                continue;
            }
            inBreak = false;
            if (!Rune.IsControl(rune))
            {
                sb.Append(rune.ToString());
            }
        }
        return sb.ToString();
    }

    private static bool IsBreak(int c) => c is '\r' or '\n' or '\t' or '\v' or '\f' or 0x85 or 0x2028 or 0x2029;

    // What of the cleaned text goes in at the position, given the content type and the limit.
    private string Accept(string kept, int position, string cleaned)
    {
        var sb = new StringBuilder();
        foreach (var rune in cleaned.EnumerateRunes())
        {
            if (ContentType == InputContentType.IntegerNumber)
            {
                var atStart = position + sb.Length == 0;
                // Nothing goes in front of a leading minus.
                var isDigit = rune.Value is >= '0' and <= '9' && !(atStart && kept.StartsWith('-'));
                var isLeadingMinus = rune.Value == '-' && atStart && !kept.StartsWith('-');
                if (!isDigit && !isLeadingMinus)
                {
                    continue;
                }
            }
            if (CharacterLimit > 0 && kept.Length + sb.Length + rune.Utf16SequenceLength > CharacterLimit)
            {
                break;
            }
            sb.Append(rune.ToString());
        }
        return sb.ToString();
    }

    // An index never splits a surrogate pair: one inside a pair moves past it.
    private int Snap(int index)
    {
        var i = Math.Clamp(index, 0, text.Length);
        return i > 0 && i < text.Length && char.IsSurrogatePair(text[i - 1], text[i]) ? i + 1 : i;
    }

    // UTF-16 units of the scalar just before or after a position: two for a surrogate pair, else one.
    private int ScalarBefore(int at) => at >= 2 && char.IsSurrogatePair(text[at - 2], text[at - 1]) ? 2 : 1;

    private int ScalarAfter(int at) => at + 1 < text.Length && char.IsSurrogatePair(text[at], text[at + 1]) ? 2 : 1;

    private void Edit(string next, int caretAfter)
    {
        if (string.Equals(text, next, StringComparison.Ordinal))
        {
            return;
        }
        SetVisualValue(ref text, next);
        MoveCaret(caretAfter, extend: false);
        ValueChanged?.Invoke(text);
    }
}
