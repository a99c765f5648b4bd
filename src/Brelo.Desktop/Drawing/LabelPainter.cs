using System.Numerics;
using Brelo.Runtime.Widgets;

namespace Brelo.Desktop.Drawing;

/// <summary>
/// Draws a label: its text wrapped to its rectangle, as many lines as its height holds (or, unwrapped, each line),
/// a text cut short ending with an ellipsis and noted for its tooltip; aligned, and clipped when it does not fit.
/// </summary>
public static class LabelPainter
{
    /// <summary>Draws the label's text in its rectangle.</summary>
    public static void Draw(TextLabel label, PaintContext context)
    {
        if (label.Text.Length == 0)
        {
            return;
        }
        var rect = context.Rect;
        var font = context.Font;
        var size = label.FontSize;
        var lineHeight = FontAtlas.LineHeight(size);
        bool cut;
        // Wrapped, the lines that fit the height are kept; the rest goes behind an ellipsis.
        var lines = label.WordWrap
            ? TextLayout.Wrap(font, label.Text, size, label.Bold, rect.Width, (int)((rect.Height + 0.5f) / lineHeight), out cut)
            : Ellipsized(label, font, rect.Width, out cut);
        if (cut)
        {
            // Cut with an ellipsis: hovering shows the whole text.
            context.NoteCut(label, rect.Intersect(context.Clip));
        }
        var total = lineHeight * lines.Count;
        var y = label.VerticalAlignment switch
        {
            VerticalAlignment.Top => rect.Y,
            VerticalAlignment.Bottom => rect.Bottom - total,
            _ => rect.Y + ((rect.Height - total) / 2),
        };
        var widths = new float[lines.Count];
        var overflows = total > rect.Height + 0.5f;
        for (var i = 0; i < lines.Count; i++)
        {
            widths[i] = font.Measure(lines[i], size, label.Bold);
            overflows |= widths[i] > rect.Width + 0.5f;
        }
        if (overflows)
        {
            context.PushClip(rect);
        }
        var color = context.Disabled ? Palette.DisabledText : Palette.ToColor(label.Color);
        var clip = context.Clip;
        for (var i = 0; i < lines.Count; i++, y += lineHeight)
        {
            if (y + lineHeight < clip.Y || y > clip.Bottom)
            {
                continue;
            }
            var x = label.Alignment switch
            {
                HorizontalAlignment.Center => rect.X + ((rect.Width - widths[i]) / 2),
                HorizontalAlignment.Right => rect.Right - widths[i],
                _ => rect.X,
            };
            font.Draw(lines[i], new Vector2(x, y), size, color, label.Bold);
        }
        if (overflows)
        {
            context.PopClip();
        }
    }

    private static List<string> Ellipsized(TextLabel label, FontAtlas font, float width, out bool cut)
    {
        var lines = new List<string>();
        cut = false;
        foreach (var line in label.Text.Split('\n'))
        {
            var shown = TextLayout.Ellipsize(font, line, label.FontSize, label.Bold, width);
            cut |= !ReferenceEquals(shown, line);
            lines.Add(shown);
        }
        return lines;
    }
}
