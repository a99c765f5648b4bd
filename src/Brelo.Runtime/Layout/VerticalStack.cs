namespace Brelo.Runtime.Layout;

/// <summary>
/// Stacks its active children top to bottom at their preferred heights, each as wide as the content area;
/// spare height goes to children with a flexible height hint.
/// </summary>
public sealed class VerticalStack : LayoutGroup
{
}
