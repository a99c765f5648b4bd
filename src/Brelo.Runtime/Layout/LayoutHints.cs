using Brelo.Runtime.Scene;

namespace Brelo.Runtime.Layout;

/// <summary>Preferred and minimum sizes that layout groups honour; a negative value means unset.</summary>
public sealed class LayoutHints : Component
{
    public float MinWidth { get; set; } = -1;

    public float MinHeight { get; set; } = -1;

    public float PreferredWidth { get; set; } = -1;

    public float PreferredHeight { get; set; } = -1;

    /// <summary>Share of spare height a vertical group gives this child (0 = none).</summary>
    public float FlexibleHeight { get; set; }
}
