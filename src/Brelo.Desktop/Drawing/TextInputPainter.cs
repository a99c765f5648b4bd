using System.Numerics;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Widgets;
using static Raylib_cs.Raylib;

namespace Brelo.Desktop.Drawing;

/// <summary>
/// Draws a text field: its box (unless an image on the object draws it), border and focus look, the selection, the text
/// (masked, if the field is) or the placeholder, and the blinking caret; text longer than the box slides sideways to
/// keep the caret in view.
/// </summary>
public static class TextInputPainter
{
    private const float Padding = 8;

    /// <summary>Draws the field in its rectangle.</summary>
    public static void Draw(TextInput input, PaintContext context)
    {
        var rect = context.Rect;
        var box = PaintContext.ToRectangle(rect);
        var focused = context.Input.IsFocused(input);
        if (input.Owner.GetComponent<Image>() is null)
        {
            DrawRectangleRec(box, input.Interactable ? Palette.FieldFace : Palette.Disable(Palette.FieldFace));
        }
        if (focused)
        {
            DrawRectangleLinesEx(box, 2, Palette.Accent);
        }
        else
        {
            DrawRectangleLinesEx(box, 1, Palette.Border);
        }

        var font = context.Font;
        var size = input.FontSize;
        var shown = input.ShownText;
        var (inner, caretX, scroll) = Geometry(input, shown, rect, font);
        var lineHeight = FontAtlas.LineHeight(size);
        var y = rect.Y + ((rect.Height - lineHeight) / 2);

        context.PushClip(inner);
        if (focused && input.HasSelection)
        {
            var from = font.Measure(shown.AsSpan(0, input.ShownIndex(input.SelectionStart)), size);
            var to = font.Measure(shown.AsSpan(0, input.ShownIndex(input.SelectionEnd)), size);
            DrawRectangle((int)(inner.X - scroll + from), (int)(y + (lineHeight * 0.05f)), (int)Math.Ceiling(to - from), (int)(lineHeight * 0.9f), Palette.Selection);
        }
        if (input.Text.Length == 0)
        {
            font.Draw(input.Placeholder, new Vector2(inner.X, y), size, Palette.Placeholder);
        }
        else
        {
            var color = input.Interactable ? Palette.Ink : Palette.DisabledText;
            font.Draw(shown, new Vector2(inner.X - scroll, y), size, color);
        }
        if (focused && context.CaretVisible)
        {
            DrawRectangle((int)(inner.X - scroll + caretX), (int)(y + (lineHeight * 0.1f)), 2, (int)(lineHeight * 0.8f), Palette.Accent);
        }
        context.PopClip();
    }

    /// <summary>
    /// The caret position nearest to a point, for a click in the field: the scalar boundary closest to it among the
    /// glyphs drawn (the mask's, in a masked field).
    /// </summary>
    public static int CaretAt(TextInput input, RectF rect, ITextMeasure font, Vector2 point)
    {
        var shown = input.ShownText;
        var (inner, _, scroll) = Geometry(input, shown, rect, font);
        var target = point.X - inner.X + scroll;
        var x = 0f;
        var index = 0;
        foreach (var rune in shown.EnumerateRunes())
        {
            var advance = font.Advance(rune, input.FontSize);
            if (target < x + (advance / 2))
            {
                return input.TextIndex(index);
            }
            x += advance;
            index += rune.Utf16SequenceLength;
        }
        return input.Text.Length;
    }

    // The text slides left just enough for the caret to stay inside the box.
    private static (RectF Inner, float CaretX, float Scroll) Geometry(TextInput input, string shown, RectF rect, ITextMeasure font)
    {
        var inner = new RectF(rect.X + Padding, rect.Y, Math.Max(0, rect.Width - (2 * Padding)), rect.Height);
        var caretX = font.Measure(shown.AsSpan(0, input.ShownIndex(input.Caret)), input.FontSize);
        return (inner, caretX, Math.Max(0, caretX - (inner.Width - 2)));
    }
}
