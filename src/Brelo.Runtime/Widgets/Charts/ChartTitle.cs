namespace Brelo.Runtime.Widgets.Charts;

/// <summary>The line of text drawn above a chart.</summary>
public sealed class ChartTitle : ChartPart
{
    private string text = string.Empty;

    /// <summary>The title's text.</summary>
    public string Text
    {
        get => text;
        set => Set(ref text, value);
    }
}
