using Brelo.Runtime.Layout;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brelo.Desktop.Drawing;

/// <summary>Draws a scroll area's position thumb over its rows when the content is taller than the viewport.</summary>
public static class ScrollAreaPainter
{
    /// <summary>Draws the thumb along the right edge of the area's rectangle.</summary>
    public static void DrawThumb(ScrollArea area, PaintContext context)
    {
        var rect = context.Rect;
        if (area.ContentHeight <= rect.Height + 1 || rect.Height < 8)
        {
            return;
        }
        var thumb = Math.Max(24, rect.Height * rect.Height / area.ContentHeight);
        var travel = rect.Height - thumb;
        var y = rect.Y + (travel * area.ScrollOffset / (area.ContentHeight - rect.Height));
        DrawRectangleRounded(new Rectangle(rect.Right - 6, y + 2, 4, thumb - 4), 1f, 4, Palette.Thumb);
    }
}
