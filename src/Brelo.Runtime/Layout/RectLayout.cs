using System.Numerics;
using Brelo.Runtime.Scene;

namespace Brelo.Runtime.Layout;

/// <summary>
/// The rectangle of a UI object, relative to its parent's: anchors are fractions of the parent rectangle (0,0 top left,
/// 1,1 bottom right) and offsets are pixels added to the anchored corners. A layout group may place it instead.
/// </summary>
public sealed class RectLayout : Component
{
    private Vector2 anchorMin;
    private Vector2 anchorMax;
    private Vector2 offsetMin;
    private Vector2 offsetMax;

    /// <summary>Where the top-left corner is anchored, as fractions of the parent rectangle.</summary>
    public Vector2 AnchorMin { get => anchorMin; set => SetLayoutValue(ref anchorMin, value); }

    /// <summary>Where the bottom-right corner is anchored, as fractions of the parent rectangle.</summary>
    public Vector2 AnchorMax { get => anchorMax; set => SetLayoutValue(ref anchorMax, value); }

    /// <summary>Pixels added to the anchored top-left corner.</summary>
    public Vector2 OffsetMin { get => offsetMin; set => SetLayoutValue(ref offsetMin, value); }

    /// <summary>Pixels added to the anchored bottom-right corner.</summary>
    public Vector2 OffsetMax { get => offsetMax; set => SetLayoutValue(ref offsetMax, value); }

    /// <summary>Size added to the anchored span (equals the size when both anchors coincide).</summary>
    public Vector2 Size
    {
        get => offsetMax - offsetMin;
        set => OffsetMax = offsetMin + value;
    }

    /// <summary>The rectangle computed by the last layout pass, in window pixels (moved by the scroll offsets above it).</summary>
    public RectF ScreenRect => OwnerOrNull?.ScreenArrangedRect ?? default;

    /// <summary>Anchors the rectangle to fill its parent, with the given insets.</summary>
    public void Fill(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, top);
        OffsetMax = new Vector2(-right, -bottom);
    }

    /// <summary>Places the rectangle at an anchor point of the parent with a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        OffsetMin = offset;
        OffsetMax = offset + size;
    }

    /// <summary>The rectangle inside <paramref name="parent"/> from anchors and offsets.</summary>
    public RectF Resolve(RectF parent)
    {
        var x0 = parent.X + (parent.Width * anchorMin.X) + offsetMin.X;
        var y0 = parent.Y + (parent.Height * anchorMin.Y) + offsetMin.Y;
        var x1 = parent.X + (parent.Width * anchorMax.X) + offsetMax.X;
        var y1 = parent.Y + (parent.Height * anchorMax.Y) + offsetMax.Y;
        return new RectF(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
