using System.Globalization;

namespace Brelo.WindowBench;

/// <summary>How the bench reduces its samples and writes its figures.</summary>
internal static class Figures
{
    /// <summary>The middle sample (the upper of the two middle ones when the count is even).</summary>
    public static double Median(IEnumerable<double> samples)
    {
        var sorted = samples.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    // Other processes on the machine make single runs noisy: the median of three.
    public static double MedianOfThree(Func<double> run) => Median([run(), run(), run()]);

    public static string Pct(double v) => v.ToString("F2", CultureInfo.InvariantCulture) + " %";

    public static string Ms(double v, string format = "F1") => v.ToString(format, CultureInfo.InvariantCulture);

    public static string Ratio(double v) => v.ToString("F2", CultureInfo.InvariantCulture);
}
