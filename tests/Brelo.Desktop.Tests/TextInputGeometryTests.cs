using System.Numerics;
using Brelo.Desktop.Drawing;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Widgets;

namespace Brelo.Desktop.Tests;

public sealed class TextInputGeometryTests
{
    // A 116-pixel box: 8 pixels of padding each side leave room for 10 characters.
    private static readonly RectF Box = new(0, 0, 116, 40);

    public static TheoryData<string, int, float, int> Clicks => new()
    {
        { "abc", 3, 9, 0 },
        { "abc", 3, 24, 2 },
        { "abc", 0, 200, 3 },
        // With the caret at the end of a long text, the start has slid out: the left edge is character 10, not 0.
        { "abcdefghijklmnopqrst", 20, 9, 10 },
        { "abcdefghijklmnopqrst", 20, 107, 20 },
        // A surrogate pair counts as one character and the caret never lands inside it.
        { "a🧹b", 0, 24, 3 },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_click_puts_the_caret_at_the_nearest_character_boundary_of_the_text_as_it_is_scrolled(string text, int caret, float x, int expected)
    {
        var input = new TextInput { Text = text, Caret = caret };
        Assert.Equal(expected, TextInputPainter.CaretAt(input, Box, new FixedWidthMeasure(), new Vector2(x, 20)));
    }

    public static TheoryData<string, int, float, int> MaskedClicks => new()
    {
        // Each mask glyph is 20 pixels wide here: the click finds the glyphs drawn, not the characters hidden.
        { "abc", 3, 9, 0 },
        { "abc", 3, 24, 1 },
        { "abc", 3, 40, 2 },
        { "🧹🧹ab", 0, 40, 4 },
        // Scrolled to the caret at the end: 5 glyphs drawn, 5 hidden to the left.
        { "abcdefghij", 10, 9, 5 },
    };

    [Theory]
    [MemberData(nameof(MaskedClicks))]
    public void A_click_in_a_masked_field_lands_between_the_mask_glyphs(string text, int caret, float x, int expected)
    {
        var input = new TextInput { Text = text, Caret = caret, Masked = true };
        Assert.Equal(expected, TextInputPainter.CaretAt(input, Box, new MaskWideMeasure(), new Vector2(x, 20)));
    }

    // Ten pixels a character, twice that for the mask glyph.
    private sealed class MaskWideMeasure : ITextMeasure
    {
        public float Measure(ReadOnlySpan<char> text, float size, bool bold = false)
        {
            var width = 0f;
            foreach (var rune in text.EnumerateRunes())
            {
                width += Advance(rune, size, bold);
            }
            return width;
        }

        public float Advance(System.Text.Rune rune, float size, bool bold = false) => rune.Value == TextInput.MaskGlyph ? 20 : 10;
    }
}
