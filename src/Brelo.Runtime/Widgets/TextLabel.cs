using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;

namespace Brelo.Runtime.Widgets;

/// <summary>
/// A line or block of text drawn inside its rectangle, word-wrapped and clipped; with <see cref="FitLines"/> on its
/// object, as high as its wrapped text.
/// </summary>
public sealed class TextLabel : Component
{
    /// <summary>Name of the font every label uses unless told otherwise.</summary>
    public const string DefaultFont = "default";

    private string text = string.Empty;
    private string font = DefaultFont;
    private float fontSize = 18;
    private Rgba color = new(0.12f, 0.12f, 0.14f);
    private HorizontalAlignment alignment = HorizontalAlignment.Left;
    private VerticalAlignment verticalAlignment = VerticalAlignment.Middle;
    private bool wordWrap = true;
    private bool bold;

    /// <summary>The text shown.</summary>
    public string Text { get => text; set => SetShapeValue(ref text, value); }

    /// <summary>The font name.</summary>
    public string Font { get => font; set => SetVisualValue(ref font, value); }

    /// <summary>Text size in pixels.</summary>
    public float FontSize { get => fontSize; set => SetShapeValue(ref fontSize, value); }

    /// <summary>The text colour.</summary>
    public Rgba Color { get => color; set => SetVisualValue(ref color, value); }

    /// <summary>Horizontal placement in the rectangle.</summary>
    public HorizontalAlignment Alignment { get => alignment; set => SetVisualValue(ref alignment, value); }

    /// <summary>Vertical placement in the rectangle.</summary>
    public VerticalAlignment VerticalAlignment { get => verticalAlignment; set => SetVisualValue(ref verticalAlignment, value); }

    /// <summary>Whether long lines wrap at word boundaries.</summary>
    public bool WordWrap { get => wordWrap; set => SetShapeValue(ref wordWrap, value); }

    /// <summary>Whether the text is drawn bold.</summary>
    public bool Bold { get => bold; set => SetShapeValue(ref bold, value); }

    /// <summary>The height of one line of text at a size, as the window draws it.</summary>
    public static float LineHeight(float size) => MathF.Round(size * 1.25f);

    // A value the wrapped lines depend on: a label that fits its text is laid out again.
    private void SetShapeValue<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        SetVisualValue(ref field, value);
        if (OwnerOrNull is { } owner && owner.GetComponent<FitLines>() is not null)
        {
            owner.LayoutChanged();
        }
    }
}
