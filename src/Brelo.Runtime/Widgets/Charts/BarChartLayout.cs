using System.Numerics;
using Brelo.Runtime.Layout;

namespace Brelo.Runtime.Widgets.Charts;

/// <summary>Where every part of a bar chart goes inside its rectangle; made by <see cref="BarChartGeometry.Compute"/>.</summary>
public sealed class BarChartLayout
{
    internal BarChartLayout(RectF bounds)
    {
        Bounds = bounds;
    }

    /// <summary>The chart's whole rectangle.</summary>
    public RectF Bounds { get; }

    /// <summary>The title as drawn (shortened when too long), or none.</summary>
    public string? Title { get; internal set; }

    /// <summary>The top left of the title.</summary>
    public Vector2 TitlePosition { get; internal set; }

    /// <summary>The named series, in series order.</summary>
    public IReadOnlyList<LegendEntry> Legend { get; internal set; } = [];

    /// <summary>The area between the axes where the bars stand.</summary>
    public RectF PlotRect { get; internal set; }

    /// <summary>The value scale.</summary>
    public AxisTicks Ticks { get; internal set; } = BarChartGeometry.NiceTicks(0, 0);

    /// <summary>The value axis' ticks placed on the plot, lowest first.</summary>
    public IReadOnlyList<ChartTick> TickMarks { get; internal set; } = [];

    /// <summary>Whether grid lines run across the plot at the ticks.</summary>
    public bool ShowGrid { get; internal set; }

    /// <summary>Whether the value axis' labels are drawn.</summary>
    public bool ShowValueAxis { get; internal set; } = true;

    /// <summary>Whether the category labels are drawn.</summary>
    public bool ShowCategoryAxis { get; internal set; } = true;

    /// <summary>The height of the zero line.</summary>
    public float BaselineY { get; internal set; }

    /// <summary>The category columns, left to right.</summary>
    public IReadOnlyList<CategorySlot> Slots { get; internal set; } = [];

    /// <summary>Whether the category labels are turned (they do not fit side by side).</summary>
    public bool LabelsTurned { get; internal set; }

    /// <summary>The angle of turned labels, in degrees, clockwise on screen.</summary>
    public float LabelAngle => -45f;

    /// <summary>The bottom of the category labels' band.</summary>
    public float LabelBandBottom { get; internal set; }

    /// <summary>The bars, category by category, series by series within a category.</summary>
    public IReadOnlyList<BarRect> Bars { get; internal set; } = [];

    /// <summary>The category whose column (or label) lies under <paramref name="point"/>, or -1.</summary>
    public int CategoryAt(Vector2 point)
    {
        if (Slots.Count == 0 || point.Y < PlotRect.Y || point.Y >= LabelBandBottom)
        {
            return -1;
        }
        foreach (var slot in Slots)
        {
            if (point.X >= slot.Rect.X && point.X < slot.Rect.Right)
            {
                return slot.Index;
            }
        }
        return -1;
    }
}
