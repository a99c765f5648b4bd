/*
 * Builds the app's section of the report as a Markdown table, one row per figure. Section starts
 * child processes one after another, reads the "bench KEY VALUE" lines they print through Child,
 * formats the results into rows and writes the table once they are all in. Each child is disposed
 * before the next starts, so two measured processes never compete for the processor. A child that
 * fails or stays silent makes Child throw, and nothing here catches it, so there is no partial
 * table.
 */
using System.Globalization;
using System.Text;
using static Brelo.WindowBench.Figures;

namespace Brelo.WindowBench;

/// <summary>
/// The app's own figures as a household grows, each from a child process: the window ones (pick to drawn, idle
/// screens, the time after an answer) and the headless ones (wheel, clearing, « Charger plus », cancellation, Tab).
/// </summary>
internal sealed class AppBench(int idleSeconds)
{
    /// <summary>
    /// Limit on each wait for a line, not on a whole run. It has to cover the child's set-up too:
    /// the pick child creates all its tasks and finishes all its picks before it prints its figure.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromMinutes(5);

    public string Section()
    {
        // Target is only text for the reader: no code compares a value with it, and an empty one
        // leaves the cell blank.
        var rows = new List<(string Label, string Value, string Target)>();
        // The child itself drops its first third of picks as warm-up: at 1,000 tasks it makes 12
        // and keeps 8, at 10,000 it makes 9 and keeps 6.
        var pick1k = MedianOfThree(() => Value("app", "pick", 1000, "pick-drawn-ms"));
        var pick10k = MedianOfThree(() => Value("app", "pick", 10000, "pick-drawn-ms"));
        rows.Add(("Pick a household to task list drawn, 1,000 tasks (ms)", Ms(pick1k), ""));
        rows.Add(("Pick a household to task list drawn, 10,000 tasks (ms)", Ms(pick10k), "≤ 150"));
        // Ten times the tasks at a steady cost per task gives 10, say 12 ms and 120 ms, so 11
        // leaves a tenth to spare.
        rows.Add(("10,000-task pick / 1,000-task pick", Ratio(pick10k / pick1k), "≤ 11"));

        var wheelTasks = MedianOfThree(() => Value("scene", "wheel-tasks", 10000, "wheel-layout-ms"));
        var wheelHistory = MedianOfThree(() => Value("scene", "wheel-history", 10000, "wheel-layout-ms"));
        rows.Add(("Layout of one wheel step, task list of 10,000 rows (ms)", Ms(wheelTasks, "F3"), "≤ 2"));
        rows.Add(("Layout of one wheel step, history over 10,000 task rows (ms)", Ms(wheelHistory, "F3"), "≤ 2"));

        var clear1k = MedianOfThree(() => Value("scene", "clear", 1000, "clear-ms"));
        var clear40k = MedianOfThree(() => Value("scene", "clear", 40000, "clear-ms"));
        rows.Add(("Clearing 1,000 task rows (ms)", Ms(clear1k, "F2"), ""));
        rows.Add(("Clearing 40,000 task rows (ms)", Ms(clear40k, "F2"), ""));
        rows.Add(("40,000-row clearing / 1,000-row clearing", Ratio(clear40k / clear1k), "≤ 40"));

        // Both figures come from the same children, and their order follows the keys: index 0 is
        // the step at 1,000 rows, index 1 the last one.
        var loadMore = Values("scene", "load-more", 20000, "load-more-1000-ms", "load-more-last-ms");
        rows.Add(("« Charger plus » at 1,000 loaded rows (ms)", Ms(loadMore[0], "F2"), ""));
        rows.Add(("« Charger plus » at 20,000 loaded rows (ms)", Ms(loadMore[1], "F2"), ""));
        rows.Add(("20,000-row / 1,000-row « Charger plus »", Ratio(loadMore[1] / loadMore[0]), "≤ 1.5"));

        var cancel1k = MedianOfThree(() => Value("scene", "cancel", 1000, "cancel-ms"));
        var cancel20k = MedianOfThree(() => Value("scene", "cancel", 20000, "cancel-ms"));
        rows.Add(("Cancelling the first history row, 1,000 loaded rows (ms)", Ms(cancel1k, "F2"), ""));
        rows.Add(("Cancelling the first history row, 20,000 loaded rows (ms)", Ms(cancel20k, "F2"), ""));
        rows.Add(("20,000-row / 1,000-row cancellation", Ratio(cancel20k / cancel1k), ""));

        var tab1k = MedianOfThree(() => Value("scene", "tab", 1000, "tab-ms"));
        var tab10k = MedianOfThree(() => Value("scene", "tab", 10000, "tab-ms"));
        var tabHistory = MedianOfThree(() => Value("scene", "tab-history", 10000, "tab-ms"));
        rows.Add(("One Tab along the task rows, 1,000 tasks (ms)", Ms(tab1k, "F3"), ""));
        rows.Add(("One Tab along the task rows, 10,000 tasks (ms)", Ms(tab10k, "F3"), "≤ 2"));
        rows.Add(("10,000-task Tab / 1,000-task Tab", Ratio(tab10k / tab1k), ""));
        rows.Add(("One Tab in the history over 10,000 task rows (ms)", Ms(tabHistory, "F3"), "≤ 2"));

        // Each screen is measured once, over the full idleSeconds, after the child's settling
        // time.
        foreach (var (screen, label) in new[]
        {
            ("idle-signin", "sign-in"),
            ("idle-household", "household"),
            ("idle-tasks", "task list of 1,000 tasks"),
            ("idle-history", "history"),
            ("idle-stats", "statistics"),
        })
        {
            rows.Add(($"Idle over {idleSeconds} s, {label} (% of one core)", Pct(Idle(screen)), "≤ 1 %"));
        }
        // One child gives both figures, so they describe the same ten seconds. It uses its own
        // fixed task count and ignores the 0.
        using (var child = Child.Start("app", "answer", 0))
        {
            rows.Add(("Frames drawn from 1 s to 10 s after an answer", child.Value("answer-frames-after-1s", Bound).ToString("F0", CultureInfo.InvariantCulture), "0"));
            rows.Add(("Processor use from 1 s to 10 s after an answer (% of one core)", Pct(child.Value("answer-cpu-pct", Bound)), "≤ 1 %"));
        }

        var text = new StringBuilder();
        text.AppendLine("## The app as a household grows");
        text.AppendLine();
        text.AppendLine("The app's own scene against the test server's logic in process (its time left out). Window figures in a");
        text.AppendLine("480 × 854 window; wheel, clearing, « Charger plus », cancellation and Tab on the scene run without a");
        text.AppendLine("window. Medians of three runs, each itself a median of several steps.");
        text.AppendLine();
        text.AppendLine("| Figure | Value | Target |");
        text.AppendLine("| --- | ---: | ---: |");
        foreach (var (label, value, target) in rows)
        {
            text.AppendLine(CultureInfo.InvariantCulture, $"| {label} | {value} | {target} |");
        }
        return text.ToString();
    }

    /// <summary>
    /// The idle child prints "bench ready" and then keeps its window open, so disposing it here is
    /// what ends it. The result is a share of one core: 0.3 s of processor time over 30 s gives 1.
    /// </summary>
    private double Idle(string screen)
    {
        using var child = Child.Start("app", screen, 0);
        return child.IdlePercent(TimeSpan.FromSeconds(idleSeconds), Bound);
    }

    private static double Value(string mode, string scenario, int n, string key)
    {
        using var child = Child.Start(mode, scenario, n);
        return child.Value(key, Bound);
    }

    /// <summary>
    /// Runs the scenario three times and returns one median per key, in the order of the keys. Runs
    /// of (2, 3), (4, 5) and (3, 9) give 3 and 5, so the medians may come from different runs.
    /// </summary>
    private static double[] Values(string mode, string scenario, int n, params string[] keys)
    {
        var runs = new List<double[]>();
        for (var i = 0; i < 3; i++)
        {
            using var child = Child.Start(mode, scenario, n);
            // ToArray reads the values now, while the child is alive; a lazy query would only run
            // after its disposal.
            runs.Add(keys.Select(k => child.Value(k, Bound)).ToArray());
        }
        return keys.Select((_, k) => Median(runs.Select(r => r[k]))).ToArray();
    }
}
