using System.Text;

namespace Brelo.Desktop.Drawing;

/// <summary>Breaks text into lines that fit a width: at ordinary spaces (never at no-break spaces), and inside a word only when the word alone is too wide.</summary>
public static class TextLayout
{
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

    /// <summary>The line as it fits a width on one line: whole, or cut with an ellipsis so that its start still shows.</summary>
    public static string Ellipsize(ITextMeasure font, string line, float size, bool bold, float maxWidth)
    {
        if (font.Measure(line, size, bold) <= maxWidth)
        {
            return line;
        }
        const string ellipsis = "\u2026";
        var room = maxWidth - font.Measure(ellipsis, size, bold);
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
        return kept.ToString().TrimEnd() + ellipsis;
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
