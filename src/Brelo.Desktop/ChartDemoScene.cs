/*
 * Builds a fixed scene, a page background with one bar chart on it, and supplies the paint
 * callback that both draws the chart and reports on it. Build only creates the objects; the log
 * lines come from Paint, which runs once Register has handed it to the painter registry. Paint
 * keeps two fields between calls, so that repeated redraws log the bars a single time and the
 * tooltip only when its text differs.
 */
using System.Globalization;
using System.Numerics;
using Brelo.Desktop.Drawing;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Logging;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;
using Brelo.Runtime.Widgets.Charts;

namespace Brelo.Desktop;

/// <summary>
/// One bar chart with two series, for trying charts by hand and for the window tests: once drawn it logs where its
/// bars are ("[Graphique] Barre ...") and then every change of the tooltip ("[Graphique] Infobulle : ...").
/// </summary>
public sealed class ChartDemoScene
{
    /// <summary>
    /// Null until the first paint, and so different from any text: that paint logs a tooltip line
    /// even when it is "aucune".
    /// </summary>
    private string? lastTooltip;
    private bool reported;

    private ChartDemoScene(Scene scene)
    {
        var page = new SceneObject("Page", scene.Root, typeof(RectLayout));
        page.GetComponent<RectLayout>()!.Fill();
        page.AddComponent(new Image { Color = Rgba.FromBytes(244, 245, 248) });
        var node = new SceneObject("Graphique", page, typeof(RectLayout));
        node.GetComponent<RectLayout>()!.Place(Vector2.Zero, new Vector2(50, 60), new Vector2(380, 320));
        Chart = node.AddComponent<BarChart>();
        Chart.InitDefaultChart();
        Chart.RemoveAllData();
        Chart.EnsureTitle().Text = "Réalisations par tâche";
        Chart.EnsureTooltip();
        Chart.EnsureLegend();
        foreach (var category in (string[])["Linge", "Vaisselle", "Courses"])
        {
            Chart.AddXAxisCategory(category);
        }
        // One row per series, one column per category: values[1][2] = 4 is Bob's bar for
        // "Courses".
        double[][] values = [[3, 5, 0], [1, 2, 4]];
        // Each index must match the order in which the series are added, since AddValue finds its
        // series by it.
        foreach (var (name, index) in new[] { ("Alice", 0), ("Bob", 1) })
        {
            Chart.AddBarSeries(name);
            foreach (var v in values[index])
            {
                Chart.AddValue(index, v);
            }
        }
    }

    /// <summary>The chart shown.</summary>
    public BarChart Chart { get; }

    /// <summary>Builds the chart under the scene's root.</summary>
    public static ChartDemoScene Build(Scene scene) => new(scene);

    /// <summary>Draws the chart through the reporting painter.</summary>
    public void Register(PainterRegistry painters) => painters.Register<BarChart>(Paint, followsPointer: true);

    private void Paint(BarChart chart, PaintContext context)
    {
        var tooltip = BarChartPainter.DrawWithTooltip(chart, context);
        if (!reported)
        {
            reported = true;
            var layout = chart.LayoutFor(context.Rect, context.Font.ChartMeasure, context.Font.Codepoints.Count);
            foreach (var bar in layout.Bars)
            {
                // Shifts the bar by the chart's origin, leaving its size unchanged.
                var r = bar.Rect with { X = bar.Rect.X + chart.Origin.X, Y = bar.Rect.Y + chart.Origin.Y };
                var name = $"{chart.Categories[bar.CategoryIndex]}/{chart.Series[bar.SeriesIndex].Name}";
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"[Graphique] Barre {name} : {r.X:F0} {r.Y:F0} {r.Width:F0} {r.Height:F0}"));
            }
            Log.Info("[Graphique] Prêt");
        }
        var text = tooltip is null ? "aucune" : string.Join(" | ", tooltip);
        if (text != lastTooltip)
        {
            lastTooltip = text;
            Log.Info($"[Graphique] Infobulle : {text}");
        }
    }
}
