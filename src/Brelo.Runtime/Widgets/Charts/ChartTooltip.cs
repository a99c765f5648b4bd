namespace Brelo.Runtime.Widgets.Charts;

/// <summary>The box that names the hovered category and each series' value there.</summary>
public sealed class ChartTooltip
{
    /// <summary>Whether the tooltip appears on hover.</summary>
    public bool Show { get; set; } = true;
}
