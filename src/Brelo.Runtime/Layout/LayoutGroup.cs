using Brelo.Runtime.Scene;

namespace Brelo.Runtime.Layout;

/// <summary>What the two stacks share: the gap between children and the padding around them.</summary>
public abstract class LayoutGroup : Component
{
    private float spacing;
    private float paddingLeft;
    private float paddingTop;
    private float paddingRight;
    private float paddingBottom;

    /// <summary>Pixels between two neighbouring children.</summary>
    public float Spacing { get => spacing; set => SetLayoutValue(ref spacing, value); }

    /// <summary>Pixels kept free inside the left edge.</summary>
    public float PaddingLeft { get => paddingLeft; set => SetLayoutValue(ref paddingLeft, value); }

    /// <summary>Pixels kept free inside the top edge.</summary>
    public float PaddingTop { get => paddingTop; set => SetLayoutValue(ref paddingTop, value); }

    /// <summary>Pixels kept free inside the right edge.</summary>
    public float PaddingRight { get => paddingRight; set => SetLayoutValue(ref paddingRight, value); }

    /// <summary>Pixels kept free inside the bottom edge.</summary>
    public float PaddingBottom { get => paddingBottom; set => SetLayoutValue(ref paddingBottom, value); }
}
