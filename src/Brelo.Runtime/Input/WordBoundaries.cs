using System.Globalization;
using System.Text;

namespace Brelo.Runtime.Input;

/// <summary>
/// Where words start and end in a line of text, for word moves, word deletion and double-click selection. A word is a
/// run of letters, digits and marks, or a run of other visible characters; blanks lie between words.
/// </summary>
public static class WordBoundaries
{
    private enum Kind
    {
        Blank,
        Word,
        Other,
    }

    /// <summary>The start of the word before <paramref name="index"/>, blanks before the caret skipped first.</summary>
    public static int PreviousStart(string text, int index)
    {
        ArgumentNullException.ThrowIfNull(text);
        var i = Math.Clamp(index, 0, text.Length);
        while (i > 0 && KindBefore(text, i) == Kind.Blank)
        {
            i -= LengthBefore(text, i);
        }
        if (i == 0)
        {
            return 0;
        }
        var kind = KindBefore(text, i);
        while (i > 0 && KindBefore(text, i) == kind)
        {
            i -= LengthBefore(text, i);
        }
        return i;
    }

    /// <summary>The end of the word after <paramref name="index"/>, blanks after the caret skipped first.</summary>
    public static int NextEnd(string text, int index)
    {
        ArgumentNullException.ThrowIfNull(text);
        var i = Math.Clamp(index, 0, text.Length);
        while (i < text.Length && KindAt(text, i) == Kind.Blank)
        {
            i += LengthAt(text, i);
        }
        if (i == text.Length)
        {
            return i;
        }
        var kind = KindAt(text, i);
        while (i < text.Length && KindAt(text, i) == kind)
        {
            i += LengthAt(text, i);
        }
        return i;
    }

    /// <summary>The run (word, blanks or other characters) at <paramref name="index"/>, as a double-click selects it; at a word's end, that word.</summary>
    public static (int Start, int End) WordAt(string text, int index)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0)
        {
            return (0, 0);
        }
        var i = Math.Clamp(index, 0, text.Length);
        // At the end of a word (a click on its last letter's right half) the word is meant, not the blank after it.
        if (i == text.Length || (i > 0 && KindAt(text, i) == Kind.Blank && KindBefore(text, i) != Kind.Blank))
        {
            i -= LengthBefore(text, i);
        }
        var kind = KindAt(text, i);
        var start = i;
        while (start > 0 && KindBefore(text, start) == kind)
        {
            start -= LengthBefore(text, start);
        }
        var end = i;
        while (end < text.Length && KindAt(text, end) == kind)
        {
            end += LengthAt(text, end);
        }
        return (start, end);
    }

    // Decoded leniently: a lone surrogate set in code counts as one character of its own.
    private static Kind KindAt(string text, int i)
    {
        Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out _);
        return Classify(rune);
    }

    private static Kind KindBefore(string text, int i)
    {
        Rune.DecodeLastFromUtf16(text.AsSpan(0, i), out var rune, out _);
        return Classify(rune);
    }

    private static int LengthAt(string text, int i)
    {
        Rune.DecodeFromUtf16(text.AsSpan(i), out _, out var length);
        return length;
    }

    private static int LengthBefore(string text, int i)
    {
        Rune.DecodeLastFromUtf16(text.AsSpan(0, i), out _, out var length);
        return length;
    }

    private static Kind Classify(Rune rune)
    {
        if (Rune.IsWhiteSpace(rune))
        {
            return Kind.Blank;
        }
        return Rune.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.NonSpacingMark
                or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark or UnicodeCategory.DecimalDigitNumber
                or UnicodeCategory.LetterNumber or UnicodeCategory.OtherNumber or UnicodeCategory.ConnectorPunctuation => Kind.Word,
            _ => Kind.Other,
        };
    }
}
