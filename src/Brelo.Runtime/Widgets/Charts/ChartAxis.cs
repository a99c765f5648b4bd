namespace Brelo.Runtime.Widgets.Charts;

/// <summary>An axis of a chart; a category axis holds the labels of its slots.</summary>
public sealed class ChartAxis : ChartPart
{
    private readonly List<string> categories = [];
    private readonly List<int?> categoryKeys = [];
    private AxisType type;

    /// <summary>Makes an axis of the given type.</summary>
    public ChartAxis(AxisType type)
    {
        this.type = type;
    }

    /// <summary>Whether the axis reads categories or values.</summary>
    public AxisType Type
    {
        get => type;
        set => Set(ref type, value);
    }

    /// <summary>The category labels, in the order added.</summary>
    public IReadOnlyList<string> Categories => categories;

    /// <summary>What each category stands for (a member's id), or none; parallel to <see cref="Categories"/>.</summary>
    public IReadOnlyList<int?> CategoryKeys => categoryKeys;

    internal void AddCategory(string label, int? key)
    {
        categories.Add(label);
        categoryKeys.Add(key);
    }

    internal void ClearCategories()
    {
        categories.Clear();
        categoryKeys.Clear();
    }
}
