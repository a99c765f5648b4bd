/*
 * Draws a bar chart with raylib. Both public entry points go through Paint, which asks the chart
 * for its layout, shifts the drawing matrix to the chart's origin and lets DrawLocal draw the
 * legend, axes, bars, labels and scroll thumb. Shapes and text use the chart's own coordinates,
 * but clip rectangles need window pixels and are moved by the origin first. The layout's positions
 * are unscrolled, so scroll offsets are subtracted at drawing time. DrawLocal hands back the
 * hovered category, from which Paint builds a tooltip and queues it to be drawn after the scene.
 */
using System.Numerics;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Widgets;
using Brelo.Runtime.Widgets.Charts;
using Raylib_cs;

namespace Brelo.Desktop.Drawing;

/// <summary>
/// Paints a <see cref="BarChart"/> from the geometry it keeps (<see cref="BarChart.LayoutFor"/>), drawing only the
/// columns and legend rows in view, so that a frame costs the same for ten bars or fifty thousand.
/// </summary>
public static class BarChartPainter
{
    /// <summary>
    /// Converted once, when the type is initialised. SeriesColor wraps a slot into this array from
    /// either side: with 8 colours, slot 9 would give index 1 and slot -1 index 7.
    /// </summary>
    private static readonly Color[] SeriesPalette = [.. ChartPalette.Colors.Select(Palette.ToColor)];

    private static readonly Color Ink = new(32, 32, 38, 255);
    private static readonly Color Muted = new(96, 96, 108, 255);
    private static readonly Color GridLine = new(226, 226, 232, 255);
    private static readonly Color Face = new(255, 255, 255, 255);
    private static readonly Color Frame = new(210, 210, 218, 255);
    /// <summary>
    /// Nearly transparent, and drawn before the bars or the legend text it marks, so that these
    /// stay on top of the tint.
    /// </summary>
    private static readonly Color HoverBand = new(0, 0, 0, 18);
    private static readonly Color TooltipFace = new(250, 250, 252, 255);
    private static readonly Color Track = new(0, 0, 0, 14);

    /// <summary>The colour of a palette slot (<see cref="BarRect.ColorSlot"/>, <see cref="LegendEntry.ColorSlot"/>).</summary>
    public static Color SeriesColor(int slot) => SeriesPalette[((slot % SeriesPalette.Length) + SeriesPalette.Length) % SeriesPalette.Length];

    /// <summary>Draws the chart in its object's rectangle; the category under the pointer gets the tooltip.</summary>
    public static void Draw(BarChart chart, PaintContext context) => Paint(chart, context);

    /// <summary>Draws the chart like <see cref="Draw(BarChart, PaintContext)"/>; returns the tooltip's lines when one is shown.</summary>
    public static IReadOnlyList<string>? DrawWithTooltip(BarChart chart, PaintContext context) =>
        Paint(chart, context) is { } content ? [.. content.Lines.Select(l => l.Text)] : null;

    /// <summary>
    /// A null result means that no tooltip was queued, not that nothing was drawn: only an empty
    /// rectangle skips the chart itself.
    /// </summary>
    private static ChartTooltipContent? Paint(BarChart chart, PaintContext context)
    {
        ArgumentNullException.ThrowIfNull(chart);
        ArgumentNullException.ThrowIfNull(context);
        var rect = context.Rect;
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return null;
        }
        var font = context.Font;
        var layout = chart.LayoutFor(rect, font.ChartMeasure, font.Codepoints.Count);
        var origin = chart.Origin;
        // A pointer outside the visible area (a scrolled-away chart) hovers nothing.
        var mouse = context.Clip.Contains(context.Mouse) && rect.Contains(context.Mouse) ? context.Mouse - origin : new Vector2(float.NegativeInfinity);

        // The geometry is the chart's own, from its top left: the chart is drawn moved to where it stands.
        Rlgl.PushMatrix();
        // Changes only the matrix just pushed. The finally block pops it on early returns and
        // exceptions too; otherwise the offset would carry over into whatever is drawn next.
        Rlgl.Translatef(origin.X, origin.Y, 0);
        try
        {
            var hovered = DrawLocal(chart, layout, mouse, context);
            if (hovered < 0 || chart.Tooltip is not { Show: true })
            {
                return null;
            }
            var content = chart.TooltipFor(layout, hovered, context.Window, font.ChartMeasure);
            if (content.Lines.Count == 0)
            {
                return null;
            }
            // Placed from the pointer in window pixels, not the chart-local one, because the
            // queued drawing runs after this matrix has been popped.
            var box = BarChartGeometry.PlaceTooltip(context.Mouse, content.Size, context.Window);
            context.DrawOnTop(() => DrawTooltip(content, box, font));
            return content;
        }
        finally
        {
            Rlgl.PopMatrix();
        }
    }

    // Draws in the chart's own coordinates; returns the hovered category, or -1.
    private static int DrawLocal(BarChart chart, BarChartLayout layout, Vector2 mouse, PaintContext context)
    {
        var font = context.Font;
        var rect = layout.Bounds;
        var origin = chart.Origin;
        Raylib.DrawRectangleRec(PaintContext.ToRectangle(rect), Face);
        Raylib.DrawRectangleLinesEx(PaintContext.ToRectangle(rect), 1, Frame);
        if (layout.Title is { } title)
        {
            Text(font, title, layout.TitlePosition, BarChartGeometry.TitleFontSize, Ink);
        }
        // Found before any drawing because it has two uses: the legend tints this row, and
        // DrawBars fades the other series. A negative value means no row is highlighted.
        var highlighted = layout.LegendEntryAt(mouse, chart.LegendScroll);
        DrawLegend(layout, chart.LegendScroll, highlighted, origin, context);

        // During a drag no category counts as hovered, which suppresses both the band and the
        // tooltip.
        var hovered = chart.IsDragging ? -1 : layout.CategoryAt(mouse, chart.ScrollX);
        // Comes before the bars so that they cover the grid lines, and outside the plot's clip
        // because the tick labels stand left of the plot.
        DrawValueAxis(layout, font);
        // The end is exclusive: first 3 and end 6 cover slots 3, 4 and 5.
        var (first, end) = layout.VisibleCategories(chart.ScrollX);
        var plot = layout.PlotRect;
        // One pixel of slack above and below keeps what lies on the plot's edge from being cut: a
        // plot from 40 to 240 is clipped at 39 and 241. Sideways the clip is exact, so columns
        // scrolled halfway out end at the plot's sides.
        context.PushClip(Moved(plot with { Y = plot.Y - 1, Height = plot.Height + 2 }, origin));
        if (hovered >= 0)
        {
            var band = layout.Slots[hovered].Rect;
            Raylib.DrawRectangleRec(PaintContext.ToRectangle(band with { X = band.X - chart.ScrollX }), HoverBand);
        }
        DrawBars(layout, first, end, chart.ScrollX, highlighted, font);
        context.PopClip();
        // Drawn after the bars, so that the line stays visible where they meet it.
        Raylib.DrawLineEx(new Vector2(plot.X, layout.BaselineY), new Vector2(plot.Right, layout.BaselineY), 1.5f, Muted);
        DrawCategoryLabels(layout, first, end, chart.ScrollX, origin, context);
        DrawScrollThumb(layout, chart.ScrollX);
        return hovered;
    }

    // Clip rectangles are in window pixels whatever the drawing matrix.
    private static RectF Moved(RectF r, Vector2 by) => r with { X = r.X + by.X, Y = r.Y + by.Y };

    private static void DrawLegend(BarChartLayout layout, float scroll, int highlighted, Vector2 origin, PaintContext context)
    {
        var view = layout.LegendViewport;
        if (layout.Legend.Count == 0 || view.Height <= 0)
        {
            return;
        }
        context.PushClip(Moved(view, origin));
        foreach (var entry in layout.Legend)
        {
            var hit = entry.HitRect;
            // Skips rows wholly outside the view: with the view starting at 20 and a scroll of
            // 100, a row ending at 110 would end at 10. Rows partly in view are drawn and cut by
            // the clip.
            if (hit.Bottom - scroll < view.Y || hit.Y - scroll > view.Bottom)
            {
                continue;
            }
            if (entry.SeriesIndex == highlighted)
            {
                Raylib.DrawRectangleRec(PaintContext.ToRectangle(hit with { Y = hit.Y - scroll }), HoverBand);
            }
            var swatch = entry.Swatch;
            Raylib.DrawRectangleRec(PaintContext.ToRectangle(swatch with { Y = swatch.Y - scroll }), SeriesColor(entry.ColorSlot));
            Text(context.Font, entry.Text, entry.TextPosition with { Y = entry.TextPosition.Y - scroll }, BarChartGeometry.LabelFontSize, Ink);
        }
        context.PopClip();
        if (layout.LegendMaxScroll > 0)
        {
            // The thumb's share of the track equals the visible share of the content: a view of
            // 100 over 400 gives 25. Over 2000 it would be 5, so the minimum of 10 applies.
            var thumb = Math.Max(10, view.Height * view.Height / layout.LegendContentHeight);
            var y = view.Y + ((view.Height - thumb) * scroll / layout.LegendMaxScroll);
            Raylib.DrawRectangleRec(new Rectangle(view.Right - 4, view.Y, 4, view.Height), Track);
            Raylib.DrawRectangleRounded(new Rectangle(view.Right - 4, y, 4, thumb), 1f, 4, Palette.Thumb);
        }
    }

    private static void DrawValueAxis(BarChartLayout layout, FontAtlas font)
    {
        var plot = layout.PlotRect;
        var size = BarChartGeometry.LabelFontSize;
        foreach (var tick in layout.TickMarks)
        {
            if (layout.ShowGrid)
            {
                Raylib.DrawLineEx(new Vector2(plot.X, tick.Y), new Vector2(plot.Right, tick.Y), 1, GridLine);
            }
            if (layout.ShowValueAxis)
            {
                var width = font.Measure(tick.Label, size);
                // Right-aligned, ending 6 pixels before the axis, and raised by half the size to
                // centre the text on its tick.
                Text(font, tick.Label, new Vector2(plot.X - 6 - width, tick.Y - (size / 2)), size, Muted);
            }
        }
        if (layout.ShowValueAxis)
        {
            Raylib.DrawLineEx(new Vector2(plot.X, plot.Y), new Vector2(plot.X, plot.Bottom), 1, Muted);
        }
    }

    private static void DrawBars(BarChartLayout layout, int first, int end, float scroll, int highlighted, FontAtlas font)
    {
        // Turns the range of categories into one run of consecutive bars, so bars outside the view
        // are not visited.
        var (start, count) = layout.BarsOf(first, end);
        var bars = layout.Bars;
        for (var i = start; i < start + count; i++)
        {
            var bar = bars[i];
            // A bar without height is skipped together with its value label.
            if (bar.Rect.Height <= 0)
            {
                continue;
            }
            var color = SeriesColor(bar.ColorSlot);
            if (highlighted >= 0 && bar.SeriesIndex != highlighted)
            {
                // The others fade, so that the hovered member's bars stand out.
                color = color with { A = 50 };
            }
            Raylib.DrawRectangleRec(PaintContext.ToRectangle(bar.Rect with { X = bar.Rect.X - scroll }), color);
            if (bar.ValueLabel is { } label && (highlighted < 0 || bar.SeriesIndex == highlighted))
            {
                var at = bar.ValueLabelPosition with { X = bar.ValueLabelPosition.X - scroll };
                Text(font, label, at, BarChartGeometry.ValueFontSize, bar.ValueLabelInside ? Face : Ink);
            }
        }
    }

    private static void DrawCategoryLabels(BarChartLayout layout, int first, int end, float scroll, Vector2 origin, PaintContext context)
    {
        if (!layout.ShowCategoryAxis || first >= end)
        {
            return;
        }
        var plot = layout.PlotRect;
        var bounds = layout.Bounds;
        // Turned labels run down to the left of their column, never past the plot's right end.
        context.PushClip(Moved(new RectF(bounds.X + 1, plot.Bottom, plot.Right - bounds.X - 1, layout.LabelBandBottom - plot.Bottom + 2), origin));
        var size = BarChartGeometry.LabelFontSize;
        var font = context.Font;
        for (var i = first; i < end; i++)
        {
            var slot = layout.Slots[i];
            var anchor = slot.LabelAnchor with { X = slot.LabelAnchor.X - scroll };
            // The clip reaches left past the plot to make room for turned labels, so this test is
            // what drops labels whose anchor has scrolled out: an anchor at 510 scrolled by 470
            // lands at 40, left of a plot starting at 60.
            if (slot.Label.Length == 0 || anchor.X < plot.X || anchor.X > plot.Right)
            {
                continue;
            }
            var width = font.Measure(slot.Label, size);
            if (layout.LabelsTurned)
            {
                Rlgl.PushMatrix();
                // Moves the origin to the anchor before rotating, so the text turns about that
                // point; starting at -width makes it end there.
                Rlgl.Translatef(anchor.X, anchor.Y, 0);
                Rlgl.Rotatef(layout.LabelAngle, 0, 0, 1);
                Text(font, slot.Label, new Vector2(-width, 0), size, Ink);
                Rlgl.PopMatrix();
            }
            else
            {
                Text(font, slot.Label, new Vector2(anchor.X - (width / 2), anchor.Y), size, Ink);
            }
        }
        context.PopClip();
    }

    // Where the plot stands among all its columns, under the labels.
    private static void DrawScrollThumb(BarChartLayout layout, float scroll)
    {
        // Nothing to scroll; this also keeps the division by MaxScroll below from meeting zero.
        if (layout.MaxScroll <= 0)
        {
            return;
        }
        var plot = layout.PlotRect;
        var y = layout.Bounds.Bottom - 6;
        var thumb = Math.Max(16, plot.Width * plot.Width / layout.ContentWidth);
        // Scroll runs over the track less the thumb, so at MaxScroll the thumb ends exactly at the
        // plot's right edge, even when widened to its minimum of 16.
        var x = plot.X + ((plot.Width - thumb) * scroll / layout.MaxScroll);
        Raylib.DrawRectangleRec(new Rectangle(plot.X, y, plot.Width, 4), Track);
        Raylib.DrawRectangleRounded(new Rectangle(x, y, thumb, 4), 1f, 4, Palette.Thumb);
    }

    private static void DrawTooltip(ChartTooltipContent content, RectF box, FontAtlas font)
    {
        var size = BarChartGeometry.LabelFontSize;
        var pad = BarChartGeometry.Padding;
        var swatch = BarChartGeometry.TooltipSwatchSize;
        Raylib.DrawRectangleRec(PaintContext.ToRectangle(box), TooltipFace);
        Raylib.DrawRectangleLinesEx(PaintContext.ToRectangle(box), 1, Frame);
        for (var i = 0; i < content.Lines.Count; i++)
        {
            var line = content.Lines[i];
            var y = box.Y + pad + (i * BarChartGeometry.TooltipLineHeight);
            var x = box.X + pad;
            // A negative slot marks a line without a swatch.
            if (line.ColorSlot >= 0)
            {
                Raylib.DrawRectangleRec(new Rectangle(x, y + 2, swatch, swatch), SeriesColor(line.ColorSlot));
            }
            // The first line acts as a heading, flush left and darker. Later lines are indented
            // even without a swatch, so that their texts align.
            var indent = i > 0 ? swatch + 6 : 0;
            Text(font, line.Text, new Vector2(x + indent, y), size, i == 0 ? Ink : Muted);
        }
    }

    // The atlas centres glyphs in a line taller than the size; the layout places text by its size alone.
    private static void Text(FontAtlas font, string text, Vector2 position, float size, Color color)
    {
        // Half the surplus line height: if size 16 had a line height of 20, the text would move up
        // by 2.
        var lead = (FontAtlas.LineHeight(size) - size) / 2;
        font.Draw(text, position with { Y = position.Y - lead }, size, color);
    }
}
