namespace Brelo.Runtime.Widgets;

/// <summary>A colour with red, green, blue and alpha between 0 and 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    /// <summary>Opaque white.</summary>
    public static readonly Rgba White = new(1, 1, 1);
    /// <summary>Opaque black.</summary>
    public static readonly Rgba Black = new(0, 0, 0);
    /// <summary>Fully transparent.</summary>
    public static readonly Rgba Transparent = new(0, 0, 0, 0);

    /// <summary>From 0-255 components.</summary>
    public static Rgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
