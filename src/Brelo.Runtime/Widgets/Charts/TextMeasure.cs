namespace Brelo.Runtime.Widgets.Charts;

/// <summary>Width in pixels of a text drawn at a font size; the window host gives its font's measure.</summary>
public delegate float TextMeasure(string text, float fontSize);
