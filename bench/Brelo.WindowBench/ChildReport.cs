using System.Diagnostics;
using System.Globalization;

namespace Brelo.WindowBench;

/// <summary>What a measured window prints for the bench to read: "bench KEY VALUE" lines.</summary>
internal static class ChildReport
{
    public static void Write(string key, double value) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench {key} {value:F3}"));

    /// <summary>Milliseconds since this process started.</summary>
    public static double SinceStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>Processor time used by this process so far.</summary>
    public static TimeSpan Cpu()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }
}
