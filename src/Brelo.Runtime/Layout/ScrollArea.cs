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
    private SceneObject? revealed;

    /// <summary>Pixels the content is moved up; kept within the content's overflow by the layout pass.</summary>
    public float ScrollOffset
    {
        get => scrollOffset;
        set
        {
            if (scrollOffset == value)
            {
                return;
            }
            scrollOffset = value;
            // The content keeps its layout; only the offset is kept in range by the next pass.
            OwnerOrNull?.ScrollChanged();
        }
    }

    /// <summary>Height of the content from the last layout pass.</summary>
    public float ContentHeight { get; internal set; }

    /// <summary>Height of the viewport from the last layout pass.</summary>
    public float ViewportHeight { get; private set; }

    /// <summary>Scrolls by a number of pixels (positive goes down the content).</summary>
    public void ScrollBy(float pixels) => ScrollOffset = scrollOffset + pixels;

    /// <summary>
    /// Scrolls, at the next layout pass, just enough for <paramref name="child"/> (one of the stacked children) to be in
    /// view; a child that is not stacked then leaves the offset as it is.
    /// </summary>
    public void ScrollIntoView(SceneObject child)
    {
        ArgumentNullException.ThrowIfNull(child);
        revealed = child;
        OwnerOrNull?.ScrollChanged();
    }

    /// <summary>The active children this area stacked in the last layout pass, in order.</summary>
    public IReadOnlyList<SceneObject> StackedChildren => Stacked;

    internal List<SceneObject> Stacked { get; } = [];

    /// <summary>For each stacked child, the flexible heights of it and those before it.</summary>
    internal List<float> FlexThrough { get; } = [];

    /// <summary>Whether the last pass gave spare height to flexible children (the content was shorter than the viewport).</summary>
    internal bool SharedSpare { get; set; }

    /// <summary>The visible part of the area in window pixels: its rectangle within its own clip.</summary>
    internal RectF ScreenViewport => OwnerOrNull is { } owner ? owner.ScreenArrangedRect.Intersect(owner.ClipRect) : default;

    /// <summary>Whether scrolling by <paramref name="pixels"/> would move the content at all (it is not already at that end).</summary>
    public bool CanScroll(float pixels) =>
        pixels > 0 ? scrollOffset < ContentHeight - ViewportHeight - 0.5f : pixels < 0 && scrollOffset > 0.5f;

    /// <summary>Keeps the offset within the content's overflow, once a child asked for is brought into view.</summary>
    internal void Clamp(RectF viewport)
    {
        ViewportHeight = viewport.Height;
        if (revealed is { } child)
        {
            revealed = null;
            if (child.Parent == OwnerOrNull && child.StackIndex < Stacked.Count && Stacked[child.StackIndex] == child)
            {
                var top = child.StackTop - viewport.Y;
                var bottom = top + child.StackHeight;
                if (bottom > scrollOffset + viewport.Height)
                {
                    scrollOffset = bottom - viewport.Height;
                }
                if (top < scrollOffset)
                {
                    scrollOffset = top;
                }
            }
        }
        scrollOffset = Math.Clamp(scrollOffset, 0, Math.Max(0, ContentHeight - viewport.Height));
    }

    /// <summary>How far up the content below <paramref name="area"/> is moved: its offset and how far its own object is moved.</summary>
    internal static float TotalOffset(ScrollArea area) => area.scrollOffset + (area.OwnerOrNull?.ScreenShift ?? 0);

    /// <summary>
    /// The part of <see cref="StackedChildren"/> that meets the visible area (first index, count), from the last layout
    /// pass and the current offset: drawing and hit testing skip the rows scrolled out of view without looking at them.
    /// </summary>
    public (int First, int Count) VisibleRange()
    {
        // The content is stacked in layout space, which the offsets above (this one included) move up on screen.
        var view = ScreenViewport;
        var shift = TotalOffset(this);
        var top = view.Y + shift;
        var bottom = view.Bottom + shift;
        var stacked = Stacked;
        int lo = 0, hi = stacked.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (stacked[mid].StackTop + stacked[mid].StackHeight <= top)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        var end = lo;
        while (end < stacked.Count && stacked[end].StackTop < bottom)
        {
            end++;
        }
        return (lo, end - lo);
    }
}
