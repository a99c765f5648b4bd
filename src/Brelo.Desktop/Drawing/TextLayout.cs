using System.Text;
using Brelo.Runtime.Widgets;

namespace Brelo.Desktop.Drawing;

/// <summary>Breaks text into lines that fit a width: at ordinary spaces (never at no-break spaces), and inside a word only when the word alone is too wide.</summary>
public static class TextLayout
{
    private const string Ellipsis = "\u2026";

    /// <summary>The lines of <paramref name="text"/> at most <paramref name="maxWidth"/> wide; each line break starts a new line.</summary>
    public static List<string> Wrap(ITextMeasure font, string text, float size, bool bold, float maxWidth)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            WrapParagraph(font, paragraph.TrimEnd('\r'), size, bold, maxWidth, lines);
        }
        return lines;
    }

    /// <summary>
    /// The lines of <paramref name="text"/> wrapped at a width, at most <paramref name="maxLines"/> of them: a text
    /// that needs more keeps its start, its last kept line ending with an ellipsis (<paramref name="cut"/>).
    /// </summary>
    public static List<string> Wrap(ITextMeasure font, string text, float size, bool bold, float maxWidth, int maxLines, out bool cut)
    {
        var lines = Wrap(font, text, size, bold, maxWidth);
        var kept = Math.Max(1, maxLines);
        cut = lines.Count > kept;
        if (cut)
        {
            lines.RemoveRange(kept, lines.Count - kept);
            lines[^1] = Ellipsize(font, lines[^1].TrimEnd() + Ellipsis, size, bold, maxWidth);
        }
        return lines;
    }

    /// <summary>How many lines a label's wrapped text takes at a width, as <see cref="LabelPainter"/> draws it: what layout fits labels to.</summary>
    public static Func<TextLabel, float, int> LineCounter(ITextMeasure font) =>
        (label, width) => Wrap(font, label.Text, label.FontSize, label.Bold, width).Count;

    /// <summary>The line as it fits a width on one line: whole, or cut with an ellipsis so that its start still shows.</summary>
    public static string Ellipsize(ITextMeasure font, string line, float size, bool bold, float maxWidth)
    {
        if (font.Measure(line, size, bold) <= maxWidth)
        {
            return line;
        }
        var room = maxWidth - font.Measure(Ellipsis, size, bold);
        var kept = new StringBuilder();
        var width = 0f;
        foreach (var rune in line.EnumerateRunes())
        {
            var w = font.Advance(rune, size, bold);
            if (width + w > room)
            {
                break;
            }
            kept.Append(rune.ToString());
            width += w;
        }
        return kept.ToString().TrimEnd() + Ellipsis;
    }

    private static void WrapParagraph(ITextMeasure font, string paragraph, float size, bool bold, float maxWidth, List<string> lines)
    {
        var line = new StringBuilder();
        var lineWidth = 0f;
        var space = font.Advance(new Rune(' '), size, bold);
        foreach (var word in paragraph.Split(' '))
        {
            var wordWidth = font.Measure(word, size, bold);
            if (line.Length > 0 && lineWidth + space + wordWidth <= maxWidth)
            {
                line.Append(' ').Append(word);
                lineWidth += space + wordWidth;
                continue;
            }
            if (line.Length > 0)
            {
                lines.Add(line.ToString());
                line.Clear();
                lineWidth = 0;
            }
            if (wordWidth <= maxWidth)
            {
                line.Append(word);
                lineWidth = wordWidth;
                continue;
            }
            // A word wider than the line is cut between scalars.
            foreach (var rune in word.EnumerateRunes())
            {
                var w = font.Advance(rune, size, bold);
                if (line.Length > 0 && lineWidth + w > maxWidth)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                    lineWidth = 0;
                }
                line.Append(rune.ToString());
                lineWidth += w;
            }
        }
        lines.Add(line.ToString());
    }
}
