using System.Numerics;

namespace Brelo.Runtime.Widgets.Charts;

/// <summary>What a tooltip shows: its lines, the first naming the category, and the box they need.</summary>
/// <param name="Lines">The lines, top to bottom.</param>
/// <param name="Size">The box's width and height, padding included.</param>
public sealed record ChartTooltipContent(IReadOnlyList<TooltipLine> Lines, Vector2 Size)
{
    /// <summary>No tooltip.</summary>
    public static readonly ChartTooltipContent Empty = new([], Vector2.Zero);
}
