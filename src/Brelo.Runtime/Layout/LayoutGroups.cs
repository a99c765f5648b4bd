using Brelo.Runtime.Scene;

namespace Brelo.Runtime.Layout;

/// <summary>Stacks its active children top to bottom at their preferred heights, each as wide as the content area.</summary>
public sealed class VerticalStack : Component
{
    public float Spacing { get; set; }

    public float PaddingLeft { get; set; }

    public float PaddingTop { get; set; }

    public float PaddingRight { get; set; }

    public float PaddingBottom { get; set; }
}

/// <summary>Places its active children left to right at their preferred widths, each as tall as the content area.</summary>
public sealed class HorizontalStack : Component
{
    public float Spacing { get; set; }

    public float PaddingLeft { get; set; }

    public float PaddingTop { get; set; }

    public float PaddingRight { get; set; }

    public float PaddingBottom { get; set; }
}

/// <summary>
/// A clipped viewport over its children, which a vertical stack inside it lays out at their full height;
/// <see cref="ScrollOffset"/> moves the content up.
/// </summary>
public sealed class ScrollArea : Component
{
    private float scrollOffset;

    /// <summary>Pixels the content is moved up; kept within the content's overflow by the layout pass.</summary>
    public float ScrollOffset
    {
        get => scrollOffset;
        set
        {
            scrollOffset = value;
            if (Scene is { } scene)
            {
                LayoutEngine.MarkDirty(scene);
            }
        }
    }

    /// <summary>Height of the content from the last layout pass.</summary>
    public float ContentHeight { get; internal set; }

    /// <summary>Scrolls by a number of pixels (positive goes down the content).</summary>
    public void ScrollBy(float pixels) => ScrollOffset = scrollOffset + pixels;

    internal void Clamp(float viewportHeight) => scrollOffset = Math.Clamp(scrollOffset, 0, Math.Max(0, ContentHeight - viewportHeight));
}
