namespace Brelo.Runtime.Widgets.Charts;

/// <summary>How an axis reads its positions.</summary>
public enum AxisType
{
    /// <summary>One slot per label, in the order the labels were added.</summary>
    Category,

    /// <summary>A numeric scale with round ticks.</summary>
    Value,
}
