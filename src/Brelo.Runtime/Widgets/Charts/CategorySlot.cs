using System.Numerics;
using Brelo.Runtime.Layout;

namespace Brelo.Runtime.Widgets.Charts;

/// <summary>The column of one category, with its label as drawn under the x axis.</summary>
/// <param name="Index">The category's position, from 0.</param>
/// <param name="Rect">The column over the plot's height.</param>
/// <param name="Label">The label as drawn: whole, or shortened with an ellipsis.</param>
/// <param name="LabelAnchor">Horizontal labels: the top centre of the text. Turned labels: where the text ends.</param>
public sealed record CategorySlot(int Index, RectF Rect, string Label, Vector2 LabelAnchor);
