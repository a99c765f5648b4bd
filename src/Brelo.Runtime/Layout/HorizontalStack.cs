namespace Brelo.Runtime.Layout;

/// <summary>
/// Places its active children left to right at their preferred widths, each as tall as the content area;
/// children without a width hint share the spare width equally.
/// </summary>
public sealed class HorizontalStack : LayoutGroup
{
}
