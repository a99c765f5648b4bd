using System.Text;
using Brelo.Desktop.Drawing;

namespace Brelo.Desktop.Tests;

/// <summary>Every scalar 10 pixels wide, whatever the size: text geometry without a font.</summary>
internal sealed class FixedWidthMeasure : ITextMeasure
{
    public float Measure(ReadOnlySpan<char> text, float size, bool bold = false)
    {
        var n = 0;
        foreach (var _ in text.EnumerateRunes())
        {
            n++;
        }
        return n * 10;
    }

    public float Advance(Rune rune, float size, bool bold = false) => 10;
}
