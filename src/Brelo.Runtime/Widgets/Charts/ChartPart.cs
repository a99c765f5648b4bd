namespace Brelo.Runtime.Widgets.Charts;

/// <summary>A part of a bar chart that can be hidden; a change to it makes its chart lay itself out again.</summary>
public abstract class ChartPart
{
    private bool show = true;

    /// <summary>Whether the part is drawn (for a tooltip: whether it appears on hover).</summary>
    public bool Show
    {
        get => show;
        set => Set(ref show, value);
    }

    internal BarChart? Owner { get; set; }

    /// <summary>Sets a field and, when it changed, tells the chart that owns the part.</summary>
    private protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        Owner?.Changed();
    }
}
