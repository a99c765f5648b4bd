using Brelo.Runtime.Scene;

namespace Brelo.Runtime.Layout;

/// <summary>
/// A clipped viewport that stacks its active children top to bottom at their full preferred heights (with the spacing
/// and padding of a <see cref="VerticalStack"/> on the same object, if any); <see cref="ScrollOffset"/> moves the content up.
/// </summary>
public sealed class ScrollArea : Component
{
    private float scrollOffset;

    /// <summary>Pixels the content is moved up; kept within the content's overflow by the layout pass.</summary>
    public float ScrollOffset
    {
        get => scrollOffset;
        set => SetLayoutValue(ref scrollOffset, value);
    }

    /// <summary>Height of the content from the last layout pass.</summary>
    public float ContentHeight { get; internal set; }

    /// <summary>Scrolls by a number of pixels (positive goes down the content).</summary>
    public void ScrollBy(float pixels) => ScrollOffset = scrollOffset + pixels;

    internal void Clamp(float viewportHeight) => scrollOffset = Math.Clamp(scrollOffset, 0, Math.Max(0, ContentHeight - viewportHeight));
}
