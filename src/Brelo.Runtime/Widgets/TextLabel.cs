using Brelo.Runtime.Scene;

namespace Brelo.Runtime.Widgets;

/// <summary>A line or block of text drawn inside its rectangle, word-wrapped and clipped.</summary>
public sealed class TextLabel : Component
{
    /// <summary>Name of the font every label uses unless told otherwise.</summary>
    public const string DefaultFont = "default";

    /// <summary>The text shown.</summary>
    public string Text { get; set; } = string.Empty;

    /// <summary>The font name.</summary>
    public string Font { get; set; } = DefaultFont;

    /// <summary>Text size in pixels.</summary>
    public float FontSize { get; set; } = 18;

    /// <summary>The text colour.</summary>
    public Rgba Color { get; set; } = new(0.12f, 0.12f, 0.14f);

    /// <summary>Horizontal placement in the rectangle.</summary>
    public HorizontalAlignment Alignment { get; set; } = HorizontalAlignment.Left;

    /// <summary>Vertical placement in the rectangle.</summary>
    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Middle;

    /// <summary>Whether long lines wrap at word boundaries.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>Whether the text is drawn bold.</summary>
    public bool Bold { get; set; }
}
