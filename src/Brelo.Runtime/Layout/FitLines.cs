using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Runtime.Layout;

/// <summary>
/// Gives the label on its object the height of the lines its text takes at the width a vertical stack gives it,
/// between <see cref="MinLines"/> and <see cref="MaxLines"/>, and at least the <see cref="LayoutHints.MinHeight"/>
/// hint: a long text is not cut and a short one leaves no gap. The lines are counted as the window draws them
/// (<see cref="Scene.Scene.LineCounter"/>); with no window, with a glyph width on the wide side.
/// </summary>
public sealed class FitLines : Component
{
    // Wider than the font's average glyph of French text, on purpose: headless, the count errs towards one line too many.
    private const float GlyphWidthPerPixel = 0.6f;

    private int minLines = 1;
    private int maxLines;

    /// <summary>Fewest lines given, so that the usual texts leave what follows in place.</summary>
    public int MinLines { get => minLines; set => SetLayoutValue(ref minLines, Math.Max(0, value)); }

    /// <summary>Most lines given (0: as many as the text takes); a longer text is cut after them.</summary>
    public int MaxLines { get => maxLines; set => SetLayoutValue(ref maxLines, Math.Max(0, value)); }

    /// <summary>The height the label takes at <paramref name="width"/>, its lines counted by <paramref name="counter"/> when given.</summary>
    public float Height(TextLabel label, float width, Func<TextLabel, float, int>? counter)
    {
        ArgumentNullException.ThrowIfNull(label);
        var lines = !label.WordWrap ? label.Text.Split('\n').Length
            : counter is not null ? counter(label, width)
            : CountLines(label.Text, label.FontSize * GlyphWidthPerPixel, width);
        lines = Math.Max(lines, minLines);
        if (maxLines > 0)
        {
            lines = Math.Min(lines, Math.Max(minLines, maxLines));
        }
        return lines * TextLabel.LineHeight(label.FontSize);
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
