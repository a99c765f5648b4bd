/*
 * Fills two bar charts from one seeded table of made-up counts. Build adds a page under the scene
 * root, draws a count for each pair of member and task, and sums each member's score from them.
 * The score chart then lists members from the highest score down, while the per-task chart has one
 * category per task and one series per member. Chart prepares both the same way, emptied of data,
 * before Build adds categories, series and values.
 */
using System.Globalization;
using System.Numerics;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;
using Brelo.Runtime.Widgets.Charts;

namespace Brelo.WindowBench;

/// <summary>
/// The statistics panel's two charts, at the app's size and place, filled from a made-up household whose every member
/// did every task: members × tasks statistics entries.
/// </summary>
internal static class StatsScene
{
    /// <summary>
    /// HoverChild aims the pointer from these two, at x 110 or 300 and y 582, so moving the chart
    /// moves the pointer too.
    /// </summary>
    public const float ChartX = 50;
    public const float TaskChartY = 412;

    public static (BarChart Score, BarChart PerTask) Build(Scene scene, int members, int tasks)
    {
        var page = new SceneObject("Page", scene.Root, typeof(RectLayout));
        page.GetComponent<RectLayout>()!.Fill();
        page.AddComponent(new Image { Color = Rgba.FromBytes(244, 245, 248) });
        // Seeded from the sizes, so repeated runs of one size draw the same counts.
        var random = new Random(members * 7919 + tasks);
        var counts = new int[members, tasks];
        var scores = new long[members];
        for (var m = 0; m < members; m++)
        {
            for (var t = 0; t < tasks; t++)
            {
                counts[m, t] = 1 + random.Next(40);
                // A task is worth 1 to 10 points by its index: t = 12 gives 3.
                scores[m] += counts[m, t] * (1 + (t % 10));
            }
        }
        string Name(int m) => string.Create(CultureInfo.InvariantCulture, $"Membre {m + 1:D2}");

        var score = Chart(page, "ScoreChart", 80, "Score par utilisateur");
        var ranked = Enumerable.Range(0, members).OrderByDescending(m => scores[m]).ToList();
        foreach (var m in ranked)
        {
            score.AddXAxisCategory(Name(m), m + 1);
        }
        score.AddBarSeries("Points");
        // Same order as the categories above, so that each score lands under its own member.
        foreach (var m in ranked)
        {
            score.AddValue(0, scores[m]);
        }

        var perTask = Chart(page, "StatsChart", TaskChartY, "Réalisations par tâche");
        perTask.EnsureLegend();
        for (var t = 0; t < tasks; t++)
        {
            perTask.AddXAxisCategory(string.Create(CultureInfo.InvariantCulture, $"Tâche ménagère {t + 1:D4}"));
        }
        for (var m = 0; m < members; m++)
        {
            perTask.AddBarSeries(Name(m)).Key = m + 1;
        }
        // Series m is member m because the series were added in that order; values follow the
        // category order, task by task.
        for (var t = 0; t < tasks; t++)
        {
            for (var m = 0; m < members; m++)
            {
                perTask.AddValue(m, counts[m, t]);
            }
        }
        return (score, perTask);
    }

    private static BarChart Chart(SceneObject page, string name, float y, string title)
    {
        var node = new SceneObject(name, page, typeof(RectLayout));
        node.GetComponent<RectLayout>()!.Place(Vector2.Zero, new Vector2(ChartX, y), new Vector2(380, 320));
        var chart = node.AddComponent<BarChart>();
        chart.InitDefaultChart();
        chart.RemoveAllData();
        chart.EnsureTitle().Text = title;
        chart.EnsureTooltip();
        return chart;
    }
}
