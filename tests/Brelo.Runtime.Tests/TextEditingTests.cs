/*
 * Runs tables of edits against the text field code and compares the outcome as marked text. In
 * most tests Field turns a marked string into a TextInput with its caret and selection, Stroke
 * turns a code into a KeyStroke, TextEditor.Apply performs it, and Show writes the field back in
 * the same notation. Field and Show must stay exact inverses, or correct edits would fail. The
 * filter test calls Type directly, while the mapping and word tests check positions without the
 * notation.
 */
using Brelo.Runtime.Input;
using Brelo.Runtime.Widgets;

namespace Brelo.Runtime.Tests;

/// <summary>
/// Every edit of a focused field as a row: the field before and after, written with "|" for the caret and "^" for the
/// selection anchor (left out when nothing is selected), and the stroke as "C+S+Key" (Control, Shift) or a quoted text.
/// </summary>
public sealed class TextEditingTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each row, so no row sees an object made by
    /// another.
    /// </summary>
    private readonly Scene.Scene scene = new();

    /// <summary>
    /// With a selection, Left and Right collapse it to its start or end, and deleting removes the
    /// selection alone, even with Control: "l'ab^ri|" loses "ri", not "abri". Shift moves the caret
    /// and leaves the anchor. Control+Backspace takes the blanks before the caret and then one run,
    /// so "Ranger le   |" becomes "Ranger |". An emoji is two UTF-16 units but one step: Backspace
    /// in "a🏠|b" takes the caret from 3 to 1.
    /// </summary>
    public static TheoryData<string, string, string> Edits => new()
    {
        { "Chalet|", "\"s\"", "Chalets|" },
        { "ab^cd|ef", "\"X\"", "abX|ef" },
        { "ab|cd", "S+Right", "ab^c|d" },
        { "ab^c|d", "S+Right", "ab^cd|" },
        { "ab^cd|", "S+Home", "|ab^cd" },
        { "ab|cd", "S+End", "ab^cd|" },
        { "ab^cd|ef", "Left", "ab|cdef" },
        { "ab|cd^ef", "Right", "abcd|ef" },
        { "ab^cd|ef", "Home", "|abcdef" },
        { "ab^cd|ef", "Backspace", "ab|ef" },
        { "ab|cd^ef", "Delete", "ab|ef" },
        { "ab|cd", "Backspace", "a|cd" },
        { "ab|cd", "Delete", "ab|d" },
        { "|ab", "Backspace", "|ab" },
        { "Ranger le garage|", "C+Backspace", "Ranger le |" },
        { "Ranger le   |", "C+Backspace", "Ranger |" },
        { "Ranger l'ab^ri|", "C+Backspace", "Ranger l'ab|" },
        { "Prix : 12,50 €|", "C+Backspace", "Prix : 12,50 |" },
        { "|Ranger le garage", "C+Delete", "| le garage" },
        { "Ranger le ga|rage", "C+Left", "Ranger le |garage" },
        { "Ranger |le garage", "C+Right", "Ranger le| garage" },
        { "Ranger |le garage", "C+S+Right", "Ranger ^le| garage" },
        { "Ranger le| garage", "C+S+Left", "Ranger |le^ garage" },
        { "ab|cd", "C+A", "^abcd|" },
        { "a🏠|b", "Backspace", "a|b" },
        { "a|🏠b", "S+Right", "a^🏠|b" },
        { "a|🏠b", "Delete", "a|b" },
        { "Été 🧹 ménage|", "C+Backspace", "Été 🧹 |" },
        { "ab|", "Tab", "ab|" },
        { "ab|", "Enter", "ab|" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_key_edits_the_field_as_desktop_fields_do(string before, string stroke, string after)
    {
        var field = Field(before);
        TextEditor.Apply(field, Stroke(stroke), new MemoryClipboard());
        Assert.Equal(after, Show(field));
    }

    /// <summary>
    /// Copy or cut without a selection must leave the clipboard as it was. Pasting turns each run
    /// of line breaks and tabs into one space in the field, while the clipboard keeps its raw text.
    /// An empty or null clipboard pastes nothing, and the selection survives.
    /// </summary>
    public static TheoryData<string, string, string?, string, string?> ClipboardEdits => new()
    {
        // Before, stroke, clipboard before, after, clipboard after.
        { "a^bc|d", "C+C", null, "a^bc|d", "bc" },
        { "a^bc|d", "C+X", null, "a|d", "bc" },
        { "ab|", "C+X", "garde", "ab|", "garde" },
        { "ab|", "C+C", "garde", "ab|", "garde" },
        { "a|d", "C+V", "bc", "abc|d", "bc" },
        { "a^x|d", "C+V", "Ranger\r\n\tle\n\ngarage", "aRanger le garage|d", "Ranger\r\n\tle\n\ngarage" },
        { "a^x|d", "C+V", "", "a^x|d", "" },
        { "a^x|d", "C+V", null, "a^x|d", null },
    };

    [Theory]
    [MemberData(nameof(ClipboardEdits))]
    public void Copy_cut_and_paste_go_through_the_clipboard(string before, string stroke, string? clipBefore, string after, string? clipAfter)
    {
        var field = Field(before);
        var clipboard = new MemoryClipboard { Text = clipBefore };
        TextEditor.Apply(field, Stroke(stroke), clipboard);
        Assert.Equal(after, Show(field));
        Assert.Equal(clipAfter, clipboard.Text);
    }

    /// <summary>
    /// Word strokes treat the masked text as one word, so they reach its start or end:
    /// Control+Backspace in "Ranger le ga|rage" leaves "|rage".
    /// </summary>
    public static TheoryData<string, string, string?, string, string?> MaskedEdits => new()
    {
        // A secret never leaves its field, pasting still works, and its words are not told apart.
        { "a^bc|d", "C+C", "garde", "a^bc|d", "garde" },
        { "a^bc|d", "C+X", "garde", "a^bc|d", "garde" },
        { "a|d", "C+V", "bc", "abc|d", "bc" },
        { "ab|cd", "C+A", null, "^abcd|", null },
        { "a^b|c", "\"x\"", null, "ax|c", null },
        { "Ranger le ga|rage", "C+Backspace", null, "|rage", null },
        { "Ranger le ga|rage", "C+Delete", null, "Ranger le ga|", null },
        { "Ranger le ga|rage", "C+Left", null, "|Ranger le garage", null },
        { "Ranger |le garage", "C+S+Right", null, "Ranger ^le garage|", null },
    };

    [Theory]
    [MemberData(nameof(MaskedEdits))]
    public void A_masked_field_edits_as_a_password_field_does(string before, string stroke, string? clipBefore, string after, string? clipAfter)
    {
        var field = Field(before);
        field.Masked = true;
        var clipboard = new MemoryClipboard { Text = clipBefore };
        TextEditor.Apply(field, Stroke(stroke), clipboard);
        Assert.Equal(after, Show(field));
        Assert.Equal(clipAfter, clipboard.Text);
    }

    /// <summary>
    /// Positions count UTF-16 units, so "a🏠b" has five of them but only four among its three
    /// bullets. Position 2, inside the emoji's pair, maps to 2, just after its bullet; going back,
    /// drawn position 2 gives 3, so the caret never lands within the pair.
    /// </summary>
    public static TheoryData<string, bool, string, int[], int[]> ShownTexts => new()
    {
        // Text, masked, as drawn, where each text position falls in it, the text position of each drawn one.
        { "ab", false, "ab", [0, 1, 2], [0, 1, 2] },
        { "ab", true, "\u2022\u2022", [0, 1, 2], [0, 1, 2] },
        { "a🏠b", true, "\u2022\u2022\u2022", [0, 1, 2, 2, 3], [0, 1, 3, 4] },
        { "", true, "", [0], [0] },
    };

    [Theory]
    [MemberData(nameof(ShownTexts))]
    public void A_masked_field_draws_one_glyph_per_character_and_maps_its_positions_both_ways(string text, bool masked, string shown, int[] shownAt, int[] textAt)
    {
        var field = new TextInput { Text = text, Masked = masked };
        Assert.Equal(shown, field.ShownText);
        // Both ranges run to length + 1 because the position after the last character counts too;
        // an empty text still has position 0.
        Assert.Equal(shownAt, Enumerable.Range(0, text.Length + 1).Select(field.ShownIndex));
        Assert.Equal(textAt, Enumerable.Range(0, shown.Length + 1).Select(field.TextIndex));
    }

    /// <summary>
    /// A limit of 0 means no limit. The selected text is discounted before the checks: in "ab^cd|"
    /// with limit 4, two units are freed and "xy" of "xyz" fits. When nothing typed is accepted, as
    /// with "a" over a selected number, the selection stays. A digit is refused in front of an
    /// existing minus sign, yet accepted when that sign is selected and so replaced.
    /// </summary>
    public static TheoryData<InputContentType, int, string, string, string> FilteredEdits => new()
    {
        // Content type, limit, before, typed or pasted, after.
        { InputContentType.IntegerNumber, 0, "-^12|", "5", "-5|" },
        { InputContentType.IntegerNumber, 0, "^-12|", "5", "5|" },
        { InputContentType.IntegerNumber, 0, "^-12|", "a", "^-12|" },
        { InputContentType.IntegerNumber, 0, "^1|2", "-", "-|2" },
        { InputContentType.IntegerNumber, 0, "|-12", "3", "|-12" },
        { InputContentType.Standard, 4, "ab^cd|", "xyz", "abxy|" },
        { InputContentType.Standard, 4, "abcd|", "x", "abcd|" },
        { InputContentType.Standard, 6, "a|", "b\r\nc", "ab c|" },
    };

    [Theory]
    [MemberData(nameof(FilteredEdits))]
    public void Typing_over_a_selection_keeps_the_limit_and_the_number_filter(InputContentType type, int limit, string before, string typed, string after)
    {
        var field = Field(before);
        (field.ContentType, field.CharacterLimit) = (type, limit);
        field.Type(typed);
        Assert.Equal(after, Show(field));
    }

    /// <summary>
    /// At a border the run on the right is the word, unless it is blank and the left one is not:
    /// index 9, after "le", gives 7 to 9, while index 2 of "12,50 €" gives the comma, 2 to 3. The
    /// previous start and next end skip blanks first, so from 9 the next end is 16.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int> Words => new()
    {
        // Text, index, previous word start, next word end, word at index (start, end).
        { "Ranger le garage", 9, 7, 16, 7, 9 },
        { "Ranger le garage", 10, 7, 16, 10, 16 },
        { "Ranger le garage", 6, 0, 9, 0, 6 },
        { "Ranger le garage", 16, 10, 16, 10, 16 },
        { "  ", 1, 0, 2, 0, 2 },
        { "", 0, 0, 0, 0, 0 },
        { "l'abri", 3, 2, 6, 2, 6 },
        { "12,50 €", 2, 0, 3, 2, 3 },
        { "é🏠x", 3, 1, 4, 3, 4 },
        { "é🏠x", 1, 0, 3, 1, 3 },
    };

    [Theory]
    [MemberData(nameof(Words))]
    public void Word_boundaries_split_letters_blanks_and_other_characters(string text, int index, int previous, int next, int start, int end)
    {
        Assert.Equal(previous, WordBoundaries.PreviousStart(text, index));
        Assert.Equal(next, WordBoundaries.NextEnd(text, index));
        Assert.Equal((start, end), WordBoundaries.WordAt(text, index));
    }

    /// <summary>
    /// The marked text needs one "|" and at most one "^"; without an anchor, both ends of the
    /// selection are set to the caret.
    /// </summary>
    private TextInput Field(string marked)
    {
        var field = scene.CreateObject("Champ", null, typeof(TextInput)).GetComponent<TextInput>()!;
        var caret = marked.IndexOf('|', StringComparison.Ordinal);
        var anchor = marked.IndexOf('^', StringComparison.Ordinal);
        // Both indexes were taken with the two marks present, so the later one is a place too high
        // once the earlier mark is removed. In "ab^cd|ef" the caret is found at 5 and becomes 4,
        // with the anchor still at 2.
        if (anchor > caret && anchor >= 0)
        {
            anchor--;
        }
        else if (anchor >= 0)
        {
            caret--;
        }
        field.Text = marked.Replace("|", "", StringComparison.Ordinal).Replace("^", "", StringComparison.Ordinal);
        field.Select(anchor >= 0 ? anchor : caret, caret);
        return field;
    }

    private static string Show(TextInput field)
    {
        var text = field.Text;
        if (!field.HasSelection)
        {
            return text.Insert(field.Caret, "|");
        }
        // The later mark goes in first, since inserting the earlier one would shift the other's
        // index.
        return field.Caret > field.SelectionAnchor
            ? text.Insert(field.Caret, "|").Insert(field.SelectionAnchor, "^")
            : text.Insert(field.SelectionAnchor, "^").Insert(field.Caret, "|");
    }

    private static KeyStroke Stroke(string code)
    {
        if (code.StartsWith('"'))
        {
            return KeyStroke.Typed(code[1..^1]);
        }
        var modifiers = KeyModifiers.None;
        var parts = code.Split('+');
        // The last part is the key; of those before it, "C" is Control and anything else counts as
        // Shift.
        foreach (var part in parts[..^1])
        {
            modifiers |= part == "C" ? KeyModifiers.Control : KeyModifiers.Shift;
        }
        return new KeyStroke(Enum.Parse<InputKey>(parts[^1]), null, modifiers);
    }
}
