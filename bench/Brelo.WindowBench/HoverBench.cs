/*
 * Times a hover frame in child processes: each run starts the hover mode that Program hands to
 * HoverChild, then reads back the figure FrameProbe writes. Rows is a lazy iterator, so no child
 * starts until the caller enumerates it, and its first row comes only after both sizes have been
 * run three times.
 */
using System.Globalization;

namespace Brelo.WindowBench;

/// <summary>The hover frame of the statistics charts, small and large household, as rows of the report.</summary>
internal static class HoverBench
{
    /// <summary>
    /// FrameProbe starts its clock at frame 10, so a child stops at frame 310.
    /// </summary>
    private const int TimedFrames = 300;
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    public static IEnumerable<(string Label, string Host, string Bare)> Rows()
    {
        var small = MedianOfThree(100);
        var large = MedianOfThree(10_000);
        yield return ("Processor time per hover frame, statistics of 100 entries, median of 3 (ms)", Ms(small), "–");
        yield return ("Processor time per hover frame, statistics of 10,000 entries, median of 3 (ms)", Ms(large), "–");
        yield return ("10,000-entry hover frame / 100-entry hover frame", (large / small).ToString("F2", CultureInfo.InvariantCulture), "–");
    }

    private static double MedianOfThree(int entries)
    {
        var runs = new List<double>();
        for (var i = 0; i < 3; i++)
        {
            using var child = Child.Start("hover", entries, TimedFrames);
            runs.Add(child.Value("cpu-per-frame-ms", Bound));
        }
        // Once sorted, index 1 is the median: 9, 5 and 6 ms give 6.
        runs.Sort();
        return runs[1];
    }

    private static string Ms(double v) => v.ToString("F1", CultureInfo.InvariantCulture);
}
