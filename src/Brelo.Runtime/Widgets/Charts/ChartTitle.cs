namespace Brelo.Runtime.Widgets.Charts;

/// <summary>The line of text drawn above a chart.</summary>
public sealed class ChartTitle
{
    /// <summary>The title's text.</summary>
    public string Text { get; set; } = string.Empty;

    /// <summary>Whether the title is drawn.</summary>
    public bool Show { get; set; } = true;
}
