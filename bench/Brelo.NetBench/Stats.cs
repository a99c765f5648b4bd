/*
 * Gives a nearest-rank percentile from a sorted copy, leaving the caller's list unchanged; samples
 * must not be empty.
 */
namespace Brelo.NetBench;

internal static class Stats
{
    public static double Percentile(List<double> samples, double p)
    {
        var sorted = samples.Order().ToArray();
        var index = (int)Math.Ceiling(p / 100 * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
