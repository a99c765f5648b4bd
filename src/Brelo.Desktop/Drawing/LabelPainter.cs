using System.Numerics;
using Brelo.Runtime.Widgets;

namespace Brelo.Desktop.Drawing;

/// <summary>
/// Draws a label: its text wrapped to its rectangle (or, unwrapped, each line cut with an ellipsis), aligned, and
/// clipped when it does not fit.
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
        var lines = label.WordWrap
            ? TextLayout.Wrap(font, label.Text, size, label.Bold, rect.Width)
            : [.. label.Text.Split('\n').Select(l => TextLayout.Ellipsize(font, l, size, label.Bold, rect.Width))];
        var lineHeight = FontAtlas.LineHeight(size);
        var total = lineHeight * lines.Count;
        var y = label.VerticalAlignment switch
        {
            VerticalAlignment.Top => rect.Y,
            VerticalAlignment.Bottom => rect.Bottom - total,
            _ => rect.Y + ((rect.Height - total) / 2),
        };
        var widths = lines.Select(l => font.Measure(l, size, label.Bold)).ToArray();
        var overflows = total > rect.Height + 0.5f || widths.Any(w => w > rect.Width + 0.5f);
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
}
