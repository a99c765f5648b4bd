using System.Text;

namespace Brelo.Desktop.Drawing;

/// <summary>Widths of text in a face, which line breaking needs (the font atlas, or a fixed-width stand-in in tests).</summary>
public interface ITextMeasure
{
    /// <summary>Width of a run of text on one line.</summary>
    float Measure(ReadOnlySpan<char> text, float size, bool bold = false);

    /// <summary>Width of one character.</summary>
    float Advance(Rune rune, float size, bool bold = false);
}
