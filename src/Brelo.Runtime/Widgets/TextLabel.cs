using Brelo.Runtime.Scene;

namespace Brelo.Runtime.Widgets;

/// <summary>A line or block of text drawn inside its rectangle, word-wrapped and clipped.</summary>
public sealed class TextLabel : Component
{
    /// <summary>Name of the font every label uses unless told otherwise.</summary>
    public const string DefaultFont = "default";

    public string Text { get; set; } = string.Empty;

    public string Font { get; set; } = DefaultFont;

    public float FontSize { get; set; } = 18;

    public Rgba Color { get; set; } = new(0.12f, 0.12f, 0.14f);

    public HorizontalAlignment Alignment { get; set; } = HorizontalAlignment.Left;

    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Middle;

    public bool WordWrap { get; set; } = true;

    public bool Bold { get; set; }
}
