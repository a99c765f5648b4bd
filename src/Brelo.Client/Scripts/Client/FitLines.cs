using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Client;

/// <summary>
/// Gives a status label the height of the lines its text takes, up to <see cref="MaxLines"/>, so that a short status
/// leaves no gap and a long one is not cut. The lines are counted by wrapping at words with a glyph width on the wide
/// side, so the count errs towards one line too many rather than one too few.
/// </summary>
public sealed class FitLines : Component
{
    // Wider than the font's average glyph of French text, on purpose.
    private const float GlyphWidthPerPixel = 0.6f;

    /// <summary>Most lines given; a longer text is cut after them.</summary>
    public int MaxLines { get; set; } = 3;

    /// <summary>Fewest lines given, so that the usual texts leave what follows in place.</summary>
    public int MinLines { get; set; } = 1;

    /// <summary>The height of one line of the label's font.</summary>
    public float LineHeight { get; set; } = 20;

    /// <summary>The width counted with before the label has been laid out.</summary>
    public float DefaultWidth { get; set; } = 400;

    /// <summary>Sets the label's preferred height for <paramref name="text"/>.</summary>
    public void Fit(string text)
    {
        var label = Owner.GetComponent<TextLabel>();
        var hints = Owner.GetComponent<LayoutHints>();
        if (label is null || hints is null)
        {
            return;
        }
        var width = Owner.GetComponent<RectLayout>() is { ScreenRect.Width: > 0 } rect ? rect.ScreenRect.Width : DefaultWidth;
        hints.PreferredHeight = Math.Clamp(CountLines(text, label.FontSize * GlyphWidthPerPixel, width), MinLines, Math.Max(MinLines, MaxLines)) * LineHeight;
    }

    /// <summary>The lines of <paramref name="text"/> wrapped at spaces, each glyph <paramref name="glyphWidth"/> wide.</summary>
    internal static int CountLines(string text, float glyphWidth, float width)
    {
        var perLine = Math.Max(1, (int)(width / glyphWidth));
        var lines = 0;
        foreach (var paragraph in text.Split('\n'))
        {
            lines++;
            var used = 0;
            foreach (var word in paragraph.Split(' '))
            {
                var needed = used == 0 ? word.Length : used + 1 + word.Length;
                if (needed <= perLine)
                {
                    used = needed;
                    continue;
                }
                // A word wider than a line is cut across as many lines as it needs.
                var extra = used == 0 ? (word.Length - 1) / perLine : 1 + ((word.Length - 1) / perLine);
                lines += extra;
                used = word.Length - ((word.Length - 1) / perLine * perLine);
            }
        }
        return lines;
    }
}
