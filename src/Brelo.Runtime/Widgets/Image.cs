using Brelo.Runtime.Scene;

namespace Brelo.Runtime.Widgets;

/// <summary>A filled rectangle (a panel's background, a button's face). An image takes the clicks that land on it.</summary>
public sealed class Image : Component
{
    private Rgba color = Rgba.White;
    private float cornerRadius;
    private bool blocksInput = true;

    /// <summary>The fill colour.</summary>
    public Rgba Color { get => color; set => SetVisualValue(ref color, value); }

    /// <summary>Corner radius in pixels (0 = square corners).</summary>
    public float CornerRadius { get => cornerRadius; set => SetVisualValue(ref cornerRadius, value); }

    /// <summary>Whether clicks that land on it stop here (a panel shields what lies beneath).</summary>
    public bool BlocksInput { get => blocksInput; set => SetVisualValue(ref blocksInput, value); }
}
