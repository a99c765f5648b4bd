namespace Brelo.Runtime.Widgets;

/// <summary>What a text input lets the keyboard enter.</summary>
public enum InputContentType
{
    /// <summary>Any text on one line.</summary>
    Standard,

    /// <summary>ASCII digits, and a minus sign at the start.</summary>
    IntegerNumber,
}
