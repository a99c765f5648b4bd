namespace Brelo.Runtime.Widgets.Charts;

/// <summary>A named row of bars; its k-th value belongs to the k-th category.</summary>
public sealed class BarSeries
{
    private readonly List<double> values = [];

    internal BarSeries(int index, string name)
    {
        Index = index;
        Name = name;
    }

    /// <summary>The series' number, from 0 in the order the series were added.</summary>
    public int Index { get; }

    /// <summary>The name the legend and tooltip show.</summary>
    public string Name { get; set; }

    /// <summary>Whether the series' bars are drawn.</summary>
    public bool Show { get; set; } = true;

    /// <summary>The values, in the order added.</summary>
    public IReadOnlyList<double> Values => values;

    internal void AddValue(double value) => values.Add(value);
}
