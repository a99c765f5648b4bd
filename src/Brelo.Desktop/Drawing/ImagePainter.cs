using Brelo.Runtime.Layout;
using Brelo.Runtime.Widgets;
using static Raylib_cs.Raylib;

namespace Brelo.Desktop.Drawing;

/// <summary>Draws an image: a filled rectangle, with rounded corners when asked; a button's face follows its state.</summary>
public static class ImagePainter
{
    /// <summary>Fills the image's rectangle in its colour, or in its button's state colour.</summary>
    public static void Draw(Image image, PaintContext context)
    {
        var color = Palette.ToColor(image.Color);
        if (context.ButtonOf(image) is { } button)
        {
            color = ButtonPainter.FaceColor(button, color, context);
        }
        if (color.A == 0)
        {
            return;
        }
        var rect = PaintContext.ToRectangle(context.Rect);
        if (context.NothingDrawnYet && color.A == 255 && image.CornerRadius <= 0 && Covers(context.Rect, context.Window))
        {
            // An opaque backdrop over the whole window: clearing to its colour costs far less than filling it.
            ClearBackground(color);
            return;
        }
        var shortest = Math.Min(rect.Width, rect.Height);
        if (image.CornerRadius > 0 && shortest > 0)
        {
            DrawRectangleRounded(rect, Math.Min(1f, image.CornerRadius * 2 / shortest), 8, color);
        }
        else
        {
            DrawRectangleRec(rect, color);
        }
    }

    private static bool Covers(RectF rect, RectF window) =>
        rect.X <= window.X && rect.Y <= window.Y && rect.Right >= window.Right && rect.Bottom >= window.Bottom;
}
