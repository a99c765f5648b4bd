namespace Brelo.Runtime.Widgets;

/// <summary>Vertical placement of text in its rectangle.</summary>
public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
