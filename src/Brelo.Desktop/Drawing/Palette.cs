using Brelo.Runtime.Widgets;
using Raylib_cs;

namespace Brelo.Desktop.Drawing;

/// <summary>The window's own colours and the conversions painters share.</summary>
public static class Palette
{
    /// <summary>Behind everything.</summary>
    public static readonly Color Background = new(244, 245, 248, 255);
    /// <summary>The focus ring and the caret.</summary>
    public static readonly Color Accent = new(47, 111, 222, 255);
    /// <summary>A field's border while it is not focused.</summary>
    public static readonly Color Border = new(176, 182, 194, 255);
    /// <summary>A field's text.</summary>
    public static readonly Color Ink = new(30, 30, 36, 255);
    /// <summary>A field's placeholder.</summary>
    public static readonly Color Placeholder = new(140, 146, 158, 255);
    /// <summary>Text of a non-interactable field or button.</summary>
    public static readonly Color DisabledText = new(112, 116, 124, 255);
    /// <summary>A button's face when it has no image.</summary>
    public static readonly Color ButtonFace = new(47, 111, 222, 255);
    /// <summary>A field's box when it has no image.</summary>
    public static readonly Color FieldFace = new(255, 255, 255, 255);
    /// <summary>Behind the selected text of a focused field.</summary>
    public static readonly Color Selection = new(47, 111, 222, 70);
    /// <summary>A tooltip's box.</summary>
    public static readonly Color TooltipFace = new(38, 50, 56, 240);
    /// <summary>A tooltip's text.</summary>
    public static readonly Color TooltipText = new(255, 255, 255, 255);
    /// <summary>A scroll area's position thumb.</summary>
    public static readonly Color Thumb = new(0, 0, 0, 70);

    /// <summary>A widget colour as the window draws it.</summary>
    public static Color ToColor(Rgba c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>Moves a colour towards black by a fraction.</summary>
    public static Color Darken(Color c, float amount) =>
        new((byte)(c.R * (1 - amount)), (byte)(c.G * (1 - amount)), (byte)(c.B * (1 - amount)), c.A);

    /// <summary>
    /// Greys a colour out into a narrow light band: the non-interactable look. Kept light whatever the colour, so that
    /// <see cref="DisabledText"/> stays readable on a dark face too.
    /// </summary>
    public static Color Disable(Color c)
    {
        var grey = (c.R * 0.3f) + (c.G * 0.59f) + (c.B * 0.11f);
        var light = (byte)(212 + (grey * 0.12f));
        return new Color(light, light, light, c.A);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);
}
