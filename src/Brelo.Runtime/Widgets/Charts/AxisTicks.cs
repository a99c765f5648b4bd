namespace Brelo.Runtime.Widgets.Charts;

/// <summary>A value scale from <see cref="Min"/> to <see cref="Max"/> with round ticks <see cref="Step"/> apart.</summary>
/// <param name="Min">The lowest tick.</param>
/// <param name="Max">The highest tick.</param>
/// <param name="Step">The distance between two ticks.</param>
/// <param name="Values">The ticks from lowest to highest, both ends included.</param>
public sealed record AxisTicks(double Min, double Max, double Step, IReadOnlyList<double> Values);
