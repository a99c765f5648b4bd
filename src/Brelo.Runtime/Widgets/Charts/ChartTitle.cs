namespace Brelo.Runtime.Widgets.Charts;

/// <summary>The line of text drawn above a chart.</summary>
public sealed class ChartTitle
{
    private string text = string.Empty;
    private bool show = true;

    /// <summary>The title's text.</summary>
    public string Text
    {
        get => text;
        set => BarChart.Set(Owner, ref text, value);
    }

    /// <summary>Whether the title is drawn.</summary>
    public bool Show
    {
        get => show;
        set => BarChart.Set(Owner, ref show, value);
    }

    internal BarChart? Owner { get; set; }
}
