using Brelo.Runtime.Layout;
using Brelo.Runtime.Widgets;
using Color = Raylib_cs.Color;
using Image = Brelo.Runtime.Widgets.Image;
using static Raylib_cs.Raylib;

namespace Brelo.Desktop.Drawing;

/// <summary>
/// Gives a button its looks: the face colour for normal, hover, pressed and disabled, a default face when it has no
/// image, and the focus ring.
/// </summary>
public static class ButtonPainter
{
    /// <summary>Draws the default face when the button has no image, and the focus ring.</summary>
    public static void Draw(Button button, PaintContext context)
    {
        var rect = context.Rect;
        if ((button.TargetGraphic ?? button.Owner.GetComponent<Image>()) is null)
        {
            DrawRectangleRounded(PaintContext.ToRectangle(rect), 0.25f, 8, FaceColor(button, Palette.ButtonFace, context));
        }
        if (context.Input.IsFocused(button))
        {
            var ring = new RectF(rect.X - 3, rect.Y - 3, rect.Width + 6, rect.Height + 6);
            DrawRectangleRoundedLinesEx(PaintContext.ToRectangle(ring), 0.25f, 8, 2, Palette.Accent);
        }
    }

    /// <summary>The face colour for the button's current state.</summary>
    public static Color FaceColor(Button button, Color normal, PaintContext context)
    {
        if (!button.Interactable)
        {
            return Palette.Disable(normal);
        }
        if (context.Input.IsPressed(button))
        {
            return Palette.Darken(normal, 0.22f);
        }
        return context.Input.IsHovered(button) ? Palette.Darken(normal, 0.1f) : normal;
    }
}
