using Brelo.Runtime.Scene;

namespace Brelo.Runtime.Layout;

/// <summary>Preferred and minimum sizes that layout groups honour; a negative value means unset.</summary>
public sealed class LayoutHints : Component
{
    private float minWidth = -1;
    private float minHeight = -1;
    private float preferredWidth = -1;
    private float preferredHeight = -1;
    private float flexibleHeight;

    /// <summary>Smallest width a horizontal stack gives this child.</summary>
    public float MinWidth { get => minWidth; set => SetLayoutValue(ref minWidth, value); }

    /// <summary>Smallest height a vertical stack gives this child.</summary>
    public float MinHeight { get => minHeight; set => SetLayoutValue(ref minHeight, value); }

    /// <summary>Width a horizontal stack gives this child (at least the minimum).</summary>
    public float PreferredWidth { get => preferredWidth; set => SetLayoutValue(ref preferredWidth, value); }

    /// <summary>Height a vertical stack gives this child (at least the minimum).</summary>
    public float PreferredHeight { get => preferredHeight; set => SetLayoutValue(ref preferredHeight, value); }

    /// <summary>Share of spare height a vertical group gives this child (0 = none).</summary>
    public float FlexibleHeight { get => flexibleHeight; set => SetLayoutValue(ref flexibleHeight, value); }
}
