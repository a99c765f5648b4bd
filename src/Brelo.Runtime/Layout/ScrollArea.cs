using Brelo.Runtime.Scene;

namespace Brelo.Runtime.Layout;

/// <summary>
/// A clipped viewport that stacks its active children top to bottom at their full preferred heights (with the spacing
/// and padding of a <see cref="VerticalStack"/> on the same object, if any); <see cref="ScrollOffset"/> moves the content up.
/// Content shorter than the viewport gives its spare height to the children with a flexible height, as a stack does.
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

    /// <summary>Height of the viewport from the last layout pass.</summary>
    public float ViewportHeight { get; private set; }

    /// <summary>Scrolls by a number of pixels (positive goes down the content).</summary>
    public void ScrollBy(float pixels) => ScrollOffset = scrollOffset + pixels;

    /// <summary>Whether scrolling by <paramref name="pixels"/> would move the content at all (it is not already at that end).</summary>
    public bool CanScroll(float pixels) =>
        pixels > 0 ? scrollOffset < ContentHeight - ViewportHeight - 0.5f : pixels < 0 && scrollOffset > 0.5f;

    internal void Clamp(float viewportHeight)
    {
        ViewportHeight = viewportHeight;
        scrollOffset = Math.Clamp(scrollOffset, 0, Math.Max(0, ContentHeight - viewportHeight));
    }
}
