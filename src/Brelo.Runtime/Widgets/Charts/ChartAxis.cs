namespace Brelo.Runtime.Widgets.Charts;

/// <summary>An axis of a chart; a category axis holds the labels of its slots.</summary>
public sealed class ChartAxis
{
    private readonly List<string> categories = [];

    /// <summary>Makes an axis of the given type.</summary>
    public ChartAxis(AxisType type)
    {
        Type = type;
    }

    /// <summary>Whether the axis reads categories or values.</summary>
    public AxisType Type { get; set; }

    /// <summary>Whether the axis and its labels are drawn.</summary>
    public bool Show { get; set; } = true;

    /// <summary>The category labels, in the order added.</summary>
    public IReadOnlyList<string> Categories => categories;

    internal void AddCategory(string label) => categories.Add(label);

    internal void ClearCategories() => categories.Clear();
}
