/*
 * Paints a bar chart from back to front: face and frame, title and legend, hover band, grid and
 * value axis, bars, baseline, category labels and finally the tooltip. BarChartGeometry decides
 * the positions, and this code turns them into Raylib calls. DrawWithTooltip adapts a PaintContext
 * to the general Draw overload, which takes the text measure and text drawing as delegates. Both
 * return the tooltip's lines, or null when none is shown, so a caller can tell what the user sees.
 */
using System.Numerics;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Widgets;
using Brelo.Runtime.Widgets.Charts;
using Raylib_cs;

namespace Brelo.Desktop.Drawing;

/// <summary>Paints a <see cref="BarChart"/> with the layout <see cref="BarChartGeometry"/> computes.</summary>
public static class BarChartPainter
{
    // Distinct enough side by side and for the usual colour blindnesses.
    private static readonly Color[] Palette =
    [
        new(0, 114, 178, 255),
        new(230, 159, 0, 255),
        new(0, 158, 115, 255),
        new(204, 121, 167, 255),
        new(86, 180, 233, 255),
        new(213, 94, 0, 255),
        new(240, 228, 66, 255),
        new(90, 90, 90, 255),
    ];

    private static readonly Color Ink = new(32, 32, 38, 255);
    private static readonly Color Muted = new(96, 96, 108, 255);
    private static readonly Color GridLine = new(226, 226, 232, 255);
    private static readonly Color Face = new(255, 255, 255, 255);
    private static readonly Color Frame = new(210, 210, 218, 255);
    /// <summary>
    /// Alpha 18 of 255, about 7 %, so the band only tints the face beneath it.
    /// </summary>
    private static readonly Color HoverBand = new(0, 0, 0, 18);
    private static readonly Color TooltipFace = new(250, 250, 252, 245);

    /// <summary>The colour of series <paramref name="index"/>.</summary>
    public static Color SeriesColor(int index) => Palette[index % Palette.Length];

    /// <summary>Draws the chart in its object's rectangle; the category under the pointer gets the tooltip.</summary>
    public static void Draw(BarChart chart, PaintContext context) => DrawWithTooltip(chart, context);

    /// <summary>Draws the chart like <see cref="Draw(BarChart, PaintContext)"/>; returns the tooltip's lines when one is shown.</summary>
    public static IReadOnlyList<string>? DrawWithTooltip(BarChart chart, PaintContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var font = context.Font;
        // A pointer outside the visible area (a scrolled-away chart) hovers nothing.
        var mouse = context.Clip.Contains(context.Mouse) ? context.Mouse : new Vector2(float.NegativeInfinity);
        // Layout and drawing share this one font measure; a different one would put centred and
        // right-aligned text out of place.
        return Draw(chart, context.Rect, mouse, (text, size) => font.Measure(text, size), (text, position, size, color) =>
        {
            // The atlas centres glyphs in a line taller than the size; the layout places text by its size alone.
            var lead = (FontAtlas.LineHeight(size) - size) / 2;
            font.Draw(text, position with { Y = position.Y - lead }, size, color);
        });
    }

    /// <summary>
    /// Draws the chart in <paramref name="rect"/> with the given text measure and text drawing; returns the tooltip's
    /// lines when one is shown for the category under <paramref name="mouse"/>.
    /// </summary>
    public static IReadOnlyList<string>? Draw(BarChart chart, RectF rect, Vector2 mouse, TextMeasure measure, Action<string, Vector2, float, Color> drawText)
    {
        ArgumentNullException.ThrowIfNull(chart);
        // An empty rectangle has no room for a layout: nothing is drawn and no tooltip is
        // reported.
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return null;
        }
        var pen = new Pen(measure, drawText);
        var layout = BarChartGeometry.Compute(chart, rect, measure);
        Raylib.DrawRectangleRec(PaintContext.ToRectangle(rect), Face);
        Raylib.DrawRectangleLinesEx(PaintContext.ToRectangle(rect), 1, Frame);

        if (layout.Title is { } title)
        {
            pen.Text(title, layout.TitlePosition, BarChartGeometry.TitleFontSize, Ink);
        }
        foreach (var entry in layout.Legend)
        {
            Raylib.DrawRectangleRec(PaintContext.ToRectangle(entry.Swatch), SeriesColor(entry.SeriesIndex));
            pen.Text(entry.Text, entry.TextPosition, BarChartGeometry.LabelFontSize, Ink);
        }

        var plot = layout.PlotRect;
        // -1 stands for no category. The infinite position used for a pointer outside the clip
        // fails Contains and ends here too.
        var hovered = rect.Contains(mouse) ? layout.CategoryAt(mouse) : -1;
        if (hovered >= 0)
        {
            // Slots is indexed by category number. The band goes down before the grid and bars so
            // that it doesn't tint them.
            Raylib.DrawRectangleRec(PaintContext.ToRectangle(layout.Slots[hovered].Rect), HoverBand);
        }
        DrawValueAxis(layout, pen);
        foreach (var bar in layout.Bars)
        {
            // A bar without height, such as one for the value 0, is skipped.
            if (bar.Rect.Height > 0)
            {
                Raylib.DrawRectangleRec(PaintContext.ToRectangle(bar.Rect), SeriesColor(bar.SeriesIndex));
            }
        }
        // Drawn after the bars, so their edges don't cover the line.
        Raylib.DrawLineEx(new Vector2(plot.X, layout.BaselineY), new Vector2(plot.Right, layout.BaselineY), 1.5f, Muted);
        DrawCategoryLabels(layout, pen);

        // The band above depends on the pointer alone, the tooltip also on the chart having one
        // with Show set. It is drawn last to lie over everything else.
        return hovered >= 0 && chart.Tooltip is { Show: true } ? DrawTooltip(chart, hovered, mouse, rect, pen) : null;
    }

    private static void DrawValueAxis(BarChartLayout layout, Pen pen)
    {
        var plot = layout.PlotRect;
        var size = BarChartGeometry.LabelFontSize;
        foreach (var tick in layout.TickMarks)
        {
            // Grid and value axis are switched separately, so a tick may give a line, a label,
            // both or neither.
            if (layout.ShowGrid)
            {
                Raylib.DrawLineEx(new Vector2(plot.X, tick.Y), new Vector2(plot.Right, tick.Y), 1, GridLine);
            }
            if (layout.ShowValueAxis)
            {
                var width = pen.Measure(tick.Label, size);
                // Right-aligned, ending 6 to the left of the plot and centred on the tick: with
                // the plot at 60 and a label 20 wide, the text starts at 34.
                pen.Text(tick.Label, new Vector2(plot.X - 6 - width, tick.Y - (size / 2)), size, Muted);
            }
        }
        if (layout.ShowValueAxis)
        {
            Raylib.DrawLineEx(new Vector2(plot.X, plot.Y), new Vector2(plot.X, plot.Bottom), 1, Muted);
        }
    }

    private static void DrawCategoryLabels(BarChartLayout layout, Pen pen)
    {
        if (!layout.ShowCategoryAxis)
        {
            return;
        }
        var size = BarChartGeometry.LabelFontSize;
        foreach (var slot in layout.Slots)
        {
            var width = pen.Measure(slot.Label, size);
            if (layout.LabelsTurned)
            {
                // The text ends at the anchor and runs down to the left.
                Rlgl.PushMatrix();
                // Translation comes before rotation so that the text turns about its anchor.
                // Starting at -width in the turned axes, it ends exactly there.
                Rlgl.Translatef(slot.LabelAnchor.X, slot.LabelAnchor.Y, 0);
                Rlgl.Rotatef(layout.LabelAngle, 0, 0, 1);
                pen.Text(slot.Label, new Vector2(-width, 0), size, Ink);
                // Restores the matrix for the next label and all later drawing, which would
                // otherwise be shifted and turned as well.
                Rlgl.PopMatrix();
            }
            else
            {
                pen.Text(slot.Label, new Vector2(slot.LabelAnchor.X - (width / 2), slot.LabelAnchor.Y), size, Ink);
            }
        }
    }

    private static List<string> DrawTooltip(BarChart chart, int category, Vector2 mouse, RectF area, Pen pen)
    {
        var size = BarChartGeometry.LabelFontSize;
        var pad = BarChartGeometry.Padding;
        var lineHeight = size + 4;
        var swatch = size - 3;
        // Room left for text after both paddings, the swatch and its 6 gap; held at 0 so that a
        // very narrow chart doesn't give a negative width.
        var maxText = Math.Max(0, area.Width - (2 * pad) - swatch - 6);
        var lines = BarChartGeometry.TooltipLines(chart, category)
            .Select(l => BarChartGeometry.Shorten(l, maxText, size, pen.Measure))
            .ToList();
        // Max throws on an empty list, so TooltipLines must give at least one line.
        var textWidth = lines.Max(l => pen.Measure(l, size));
        // The last line needs no 4 gap below it, hence the -4: three lines take 3 * size + 8 plus
        // the padding. The width counts the swatch even if the heading is the longest line.
        var box = BarChartGeometry.PlaceTooltip(
            mouse,
            new Vector2(textWidth + swatch + 6 + (2 * pad), (lines.Count * lineHeight) + (2 * pad) - 4),
            area);
        Raylib.DrawRectangleRec(PaintContext.ToRectangle(box), TooltipFace);
        Raylib.DrawRectangleLinesEx(PaintContext.ToRectangle(box), 1, Frame);
        var shown = chart.Series.Where(s => s.Show).ToList();
        for (var i = 0; i < lines.Count; i++)
        {
            var y = box.Y + pad + (i * lineHeight);
            var x = box.X + pad;
            if (i > 0)
            {
                Raylib.DrawRectangleRec(new Rectangle(x, y + 2, swatch, swatch), SeriesColor(shown[i - 1].Index));
            }
            // The heading has no swatch and starts at the padding; the other lines are moved right
            // past theirs.
            pen.Text(lines[i], new Vector2(x + (i > 0 ? swatch + 6 : 0), y), size, i == 0 ? Ink : Muted);
        }
        // These are the lines after shortening, as drawn, not the full texts.
        return lines;
    }

    /// <summary>
    /// Bundles the two delegates so the helpers take one argument; pen.Measure(...) and
    /// pen.Text(...) invoke the delegates held in these properties.
    /// </summary>
    private readonly record struct Pen(TextMeasure Measure, Action<string, Vector2, float, Color> Text);
}
