namespace Brelo.Runtime.Widgets.Charts;

/// <summary>The horizontal lines drawn at the value axis' ticks.</summary>
public sealed class ChartGrid
{
    /// <summary>Whether the grid lines are drawn.</summary>
    public bool Show { get; set; } = true;
}
