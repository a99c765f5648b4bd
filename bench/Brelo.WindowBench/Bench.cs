/*
 * Measures the window host next to a bare window and returns the whole report as Markdown. RunAll
 * starts one child process at a time for idle use, frame cost, first frame and hover frames, turns
 * the numbers into table rows, then appends the section built by AppBench. The idle figures are
 * taken from outside, by reading the child's processor time, while the others are printed by the
 * child itself. Any child that fails ends the run with an exception and no report.
 */
using System.Globalization;
using System.Text;
using static Brelo.WindowBench.Figures;

namespace Brelo.WindowBench;

/// <summary>Runs each measured window as a child process and puts the figures side by side.</summary>
internal sealed class Bench(int idleSeconds)
{
    /// <summary>
    /// Frames asked of a child when its frame cost is measured; the idle and first-frame children
    /// get 0.
    /// </summary>
    private const int TimedFrames = 300;
    /// <summary>
    /// Limit on each wait for a child's line. The settling and measuring time of an idle run comes
    /// on top of it.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Blocks until every child has run, so the call lasts at least as long as all the idle spans
    /// together.
    /// </summary>
    public string RunAll()
    {
        var rows = new List<(string Label, string Host, string Bare)>();
        var hostIdle = Idle("host");
        var bareIdle = Idle("bare");
        rows.Add(($"Processor use while idle over {idleSeconds} s (% of one core)", Pct(hostIdle), Pct(bareIdle)));
        // The caret blinks for ten seconds after the last input, then stays shown and the window idles again.
        var blinking = Idle("host-focused", settle: TimeSpan.FromSeconds(0.5), measure: TimeSpan.FromSeconds(9));
        // Waiting 11 s gets past the ten seconds of blinking, whereas the run above ends at 0.5 +
        // 9 = 9.5 s, while the caret still blinks. Changing the blink time means changing both.
        var focusedIdle = Idle("host-focused", settle: TimeSpan.FromSeconds(11));
        // The dash marks a figure that is not measured for the bare window.
        rows.Add(("Processor use with a focused field while its caret blinks, 9 s (% of one core)", Pct(blinking), "–"));
        rows.Add(($"Processor use with a focused field once the blink stops, over {idleSeconds} s (% of one core)", Pct(focusedIdle), "–"));
        var host20 = Frame("host", 20);
        var bare20 = Frame("bare", 20);
        var host1000 = Frame("host", 1000);
        var bare1000 = Frame("bare", 1000);
        rows.Add(("Processor time per frame, 20 rows, median of 3 (ms)", Ms(host20), Ms(bare20)));
        rows.Add(("Processor time per frame, 1,000 rows, median of 3 (ms)", Ms(host1000), Ms(bare1000)));
        // There are 50 times more rows, so a ratio near 1 means the cost hardly follows the row
        // count and one near 50 that it follows it fully.
        rows.Add(("1,000-row frame / 20-row frame", Ratio(host1000 / host20), Ratio(bare1000 / bare20)));
        var hostFirst = FirstFrame("host");
        var bareFirst = FirstFrame("bare");
        rows.Add(("Process start to first frame shown, median of 3 (ms)", Ms(hostFirst), Ms(bareFirst)));
        // The bare window is the divisor here, so its own column is 1.00 by definition.
        rows.Add(("First frame / bare window's first frame", Ratio(hostFirst / bareFirst), "1.00"));
        // The hover frame of the statistics charts: the pointer moves to another column at every frame.
        var hover100 = Frame("hover", 100);
        var hover10k = Frame("hover", 10_000);
        rows.Add(("Processor time per hover frame, statistics of 100 entries, median of 3 (ms)", Ms(hover100), "–"));
        rows.Add(("Processor time per hover frame, statistics of 10,000 entries, median of 3 (ms)", Ms(hover10k), "–"));
        rows.Add(("10,000-entry hover frame / 100-entry hover frame", Ratio(hover10k / hover100), "–"));

        var text = new StringBuilder();
        text.AppendLine("# Window cost");
        text.AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"Measured by `scripts/bench-window.sh` on {DateTime.UtcNow:yyyy-MM-dd} ({Environment.ProcessorCount} processors, load average {LoadAverage()} at the end, Xvfb, Mesa software rendering).");
        text.AppendLine("The window host draws only when something changed and otherwise polls input every 16 ms (every millisecond");
        text.AppendLine("for a second after input); with a focused field its caret blinks for ten seconds after the last input. The bare window");
        text.AppendLine("draws the same rows every frame at 60 frames per second. Frame times are taken with every frame redrawn.");
        text.AppendLine();
        text.AppendLine("| Figure | Window host | Bare window |");
        text.AppendLine("| --- | ---: | ---: |");
        foreach (var (label, h, b) in rows)
        {
            text.AppendLine(CultureInfo.InvariantCulture, $"| {label} | {h} | {b} |");
        }
        text.AppendLine();
        text.AppendLine("Targets: idle at most 1 % of one core, with or without a focused field once its caret has stopped blinking;");
        text.AppendLine("the 1,000-row frame at most 1.2 times the 20-row frame; the first frame at most 1.5 times the bare window's;");
        text.AppendLine("the 10,000-entry hover frame at most 1.2 times the 100-entry one.");
        text.AppendLine();
        // The app's children only start here, after all the window figures. Append is enough
        // because the section already ends with a line break.
        text.Append(new AppBench(idleSeconds).Section());
        return text.ToString();
    }

    /// <summary>
    /// Without settle, Child waits its default 3 s before counting; without measure, the span is
    /// idleSeconds. The window holds 20 rows.
    /// </summary>
    private double Idle(string kind, TimeSpan? settle = null, TimeSpan? measure = null)
    {
        using var child = Child.Start(kind, 20, 0);
        return child.IdlePercent(measure ?? TimeSpan.FromSeconds(idleSeconds), Bound, settle);
    }

    /// <summary>
    /// The lambda starts a new child at each call, so the three values come from separate
    /// processes.
    /// </summary>
    private static double Frame(string kind, int rows) => MedianOfThree(() => Value(kind, rows, TimedFrames, "cpu-per-frame-ms"));

    private static double FirstFrame(string kind) => MedianOfThree(() => Value(kind, 20, 0, "first-frame-ms"));

    /// <summary>
    /// Returns as soon as the child has printed the key; disposal then kills the child if it is
    /// still running.
    /// </summary>
    private static double Value(string kind, int rows, int frames, string key)
    {
        using var child = Child.Start(kind, rows, frames);
        return child.Value(key, Bound);
    }

    // Other work on the machine inflates every figure; the load tells how quiet the run was.
    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";
}
