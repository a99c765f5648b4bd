using System.Numerics;
using Brelo.Runtime.Input;
using Brelo.Runtime.Widgets.Charts;

namespace Brelo.Runtime.Widgets;

/// <summary>The chart's sideways scrolling of its plot and the scrolling of its legend, fed by the input router.</summary>
public sealed partial class BarChart
{
    /// <summary>Pixels one wheel notch moves the plot or the legend.</summary>
    public const float WheelStep = 40;

    private float scrollX;
    private float legendScroll;
    private (float PointerX, float ScrollX)? drag;

    /// <summary>How far the plot is scrolled to the right, in pixels, within the last layout's range.</summary>
    public float ScrollX
    {
        get => scrollX;
        set => SetScroll(ref scrollX, value, layout?.MaxScroll ?? 0);
    }

    /// <summary>How far the legend is scrolled down, in pixels, within the last layout's range.</summary>
    public float LegendScroll
    {
        get => legendScroll;
        set => SetScroll(ref legendScroll, value, layout?.LegendMaxScroll ?? 0);
    }

    /// <summary>Whether a drag of the plot is under way.</summary>
    public bool IsDragging => drag is not null;

    /// <summary>
    /// A wheel movement with the pointer at <paramref name="point"/> (in window pixels): with Shift it moves the plot sideways (rolling up
    /// goes left); without, it moves the legend when the pointer is over a legend that overflows. Answers whether the
    /// chart used it; if not, it belongs to what holds the chart.
    /// </summary>
    public bool Wheel(Vector2 point, float notches, bool shift)
    {
        point -= Origin;
        if (layout is null || notches == 0 || !layout.Bounds.Contains(point))
        {
            return false;
        }
        if (shift)
        {
            if (layout.MaxScroll <= 0)
            {
                return false;
            }
            ScrollX -= notches * WheelStep;
            return true;
        }
        if (layout.LegendMaxScroll > 0 && layout.LegendViewport.Contains(point))
        {
            LegendScroll -= notches * BarChartGeometry.LegendLineHeight;
            return true;
        }
        return false;
    }

    /// <summary>Starts dragging the plot when the point (in window pixels) is on the plot or its labels and the plot can scroll.</summary>
    public bool BeginDrag(Vector2 point)
    {
        point -= Origin;
        if (layout is null || layout.MaxScroll <= 0 || !layout.ScrollZone.Contains(point))
        {
            return false;
        }
        drag = (point.X + Origin.X, scrollX);
        return true;
    }

    /// <summary>Moves the plot with the pointer during a drag; answers whether it moved.</summary>
    public bool DragTo(Vector2 point)
    {
        if (drag is not { } started)
        {
            return false;
        }
        var before = scrollX;
        ScrollX = started.ScrollX - (point.X - started.PointerX);
        return scrollX != before;
    }

    /// <summary>Ends a drag.</summary>
    public void EndDrag() => drag = null;

    /// <summary>
    /// Left and Right move the plot by one category (to the previous or next category's edge), Home and End to either
    /// end. Answers whether the key was one of these and the plot can scroll.
    /// </summary>
    public bool ScrollKey(InputKey key)
    {
        if (layout is not { MaxScroll: > 0, SlotWidth: > 0 } laidOut)
        {
            return false;
        }
        var slot = laidOut.SlotWidth;
        // A small tolerance, so that a plot already on an edge moves to the next one.
        var position = scrollX / slot;
        switch (key)
        {
            case InputKey.Left:
                ScrollX = (MathF.Ceiling(position - 0.001f) - 1) * slot;
                return true;
            case InputKey.Right:
                ScrollX = (MathF.Floor(position + 0.001f) + 1) * slot;
                return true;
            case InputKey.Home:
                ScrollX = 0;
                return true;
            case InputKey.End:
                ScrollX = laidOut.MaxScroll;
                return true;
            default:
                return false;
        }
    }

    private void ClampScroll()
    {
        ScrollX = scrollX;
        LegendScroll = legendScroll;
    }

    private void SetScroll(ref float field, float value, float max)
    {
        var clamped = Math.Clamp(float.IsFinite(value) ? value : 0, 0, Math.Max(0, max));
        if (clamped == field)
        {
            return;
        }
        field = clamped;
        // Scrolling moves what is drawn, not the geometry.
        Redraw();
    }
}
