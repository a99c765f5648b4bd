using Brelo.Desktop.Drawing;

namespace Brelo.Desktop.Tests;

public sealed class TextLayoutTests
{
    public static TheoryData<string, float, string[]> Cases => new()
    {
        { "Sortir les poubelles", 200, ["Sortir les poubelles"] },
        { "Sortir les poubelles", 120, ["Sortir les", "poubelles"] },
        // No-break spaces hold a number to its unit and a word to its punctuation.
        { "Prix 12\u202F€", 80, ["Prix", "12\u202F€"] },
        { "n°\u00A012 fait", 60, ["n°\u00A012", "fait"] },
        // A word wider than the line is cut between scalars, an emoji kept whole.
        { "Anticonstitutionnellement", 100, ["Anticonsti", "tutionnell", "ement"] },
        { "🧹🧹🧹", 20, ["🧹🧹", "🧹"] },
        { "Ligne un\nLigne deux", 500, ["Ligne un", "Ligne deux"] },
        { "", 100, [""] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Text_breaks_at_ordinary_spaces_and_inside_a_word_only_when_it_must(string text, float width, string[] expected)
    {
        Assert.Equal(expected, TextLayout.Wrap(new FixedWidthMeasure(), text, 16, false, width));
    }

    public static TheoryData<string, float, string> OneLineCases => new()
    {
        { "Coloc", 100, "Coloc" },
        { "Appartement", 110, "Appartement" },
        // Too wide: the start shows, then the ellipsis, with no blank before it.
        { "Appartement", 60, "Appar\u2026" },
        { "La grande coloc", 80, "La gran\u2026" },
        { "Chez nous", 50, "Chez\u2026" },
        { "🧹🧹🧹", 25, "🧹\u2026" },
    };

    [Theory]
    [MemberData(nameof(OneLineCases))]
    public void A_line_too_wide_for_one_line_keeps_its_start_and_ends_with_an_ellipsis(string line, float width, string expected)
    {
        Assert.Equal(expected, TextLayout.Ellipsize(new FixedWidthMeasure(), line, 16, false, width));
    }

    public static TheoryData<string, float, int, string[], bool> HeightCases => new()
    {
        { "Sortir les poubelles", 120, 2, ["Sortir les", "poubelles"], false },
        // More lines than the height holds: the start stays, the last kept line ends with an ellipsis.
        { "Sortir les poubelles du garage", 110, 2, ["Sortir les", "poubelles\u2026"], true },
        { "Sortir les poubelles du garage", 120, 2, ["Sortir les", "poubelles d\u2026"], true },
        { "Sortir les poubelles du garage", 90, 1, ["Sortir\u2026"], true },
        // A height under one line still shows one.
        { "Sortir les poubelles", 120, 0, ["Sortir les\u2026"], true },
    };

    [Theory]
    [MemberData(nameof(HeightCases))]
    public void Text_taller_than_its_box_keeps_the_lines_that_fit_and_says_it_was_cut(string text, float width, int maxLines, string[] expected, bool cut)
    {
        Assert.Equal(expected, TextLayout.Wrap(new FixedWidthMeasure(), text, 16, false, width, maxLines, out var wasCut));
        Assert.Equal(cut, wasCut);
    }
}
