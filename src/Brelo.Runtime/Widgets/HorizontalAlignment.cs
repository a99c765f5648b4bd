namespace Brelo.Runtime.Widgets;

/// <summary>Horizontal placement of text in its rectangle.</summary>
public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}
