namespace Brelo.Runtime.Widgets.Charts;

/// <summary>A named row of bars; its k-th value belongs to the k-th category.</summary>
public sealed class BarSeries : ChartPart
{
    private readonly List<double> values = [];
    private string name;
    private int? key;

    internal BarSeries(BarChart? owner, int index, string name)
    {
        Owner = owner;
        Index = index;
        this.name = name;
    }

    /// <summary>The series' number, from 0 in the order the series were added.</summary>
    public int Index { get; }

    /// <summary>The name the legend and tooltip show.</summary>
    public string Name
    {
        get => name;
        set => Set(ref name, value);
    }

    /// <summary>
    /// What the series stands for (a member's id), or none. It gives the series its colour, the same whatever the
    /// other series, and tells apart two series of the same name.
    /// </summary>
    public int? Key
    {
        get => key;
        set => Set(ref key, value);
    }

    /// <summary>The values, in the order added.</summary>
    public IReadOnlyList<double> Values => values;

    internal void AddValue(double value) => values.Add(value);
}
