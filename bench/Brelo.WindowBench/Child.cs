using System.Diagnostics;
using System.Globalization;

namespace Brelo.WindowBench;

/// <summary>One measured window: this program again in a child mode, its "bench" lines collected.</summary>
internal sealed class Child : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = [];
    private readonly object gate = new();

    private Child(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Add(e.Data);
        // Redirected error output has to be drained, or a full pipe would block the child.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static Child Start(string kind, int rows, int frames) =>
        Start(kind, rows.ToString(CultureInfo.InvariantCulture), frames.ToString(CultureInfo.InvariantCulture));

    /// <summary>A child of the app's own scene: <paramref name="mode"/> "app" (in a window) or "scene" (without one).</summary>
    public static Child Start(string mode, string scenario, int n) => Start(mode, scenario, n.ToString(CultureInfo.InvariantCulture));

    private static Child Start(string first, string second, string third)
    {
        var self = Environment.ProcessPath!;
        var args = new List<string>();
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            args.Add(typeof(Child).Assembly.Location);
        }
        args.AddRange(["--child", first, second, third]);
        var start = new ProcessStartInfo(self, args) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        return new Child(Process.Start(start)!);
    }

    public TimeSpan Cpu()
    {
        // Process caches its figures; without this a later call could repeat an old value.
        process.Refresh();
        return process.TotalProcessorTime;
    }

    public void WaitFor(string line, TimeSpan timeout) => Find(l => l == line, timeout);

    /// <summary>
    /// Processor use over <paramref name="span"/> once the window is ready and past its start-up (% of one core);
    /// <paramref name="settle"/> is the wait before counting, 3 s by default.
    /// </summary>
    public double IdlePercent(TimeSpan span, TimeSpan timeout, TimeSpan? settle = null)
    {
        WaitFor("bench ready", timeout);
        // Past start-up: the runtime is still compiling hot code again for a few seconds after the first frame.
        Thread.Sleep(settle ?? TimeSpan.FromSeconds(3));
        var before = Cpu();
        var clock = Stopwatch.StartNew();
        Thread.Sleep(span);
        return 100 * (Cpu() - before).TotalSeconds / clock.Elapsed.TotalSeconds;
    }

    public double Value(string key, TimeSpan timeout)
    {
        var line = Find(l => l.StartsWith($"bench {key} ", StringComparison.Ordinal), timeout);
        // The 7 is "bench " plus the space after the key: "bench first-frame-ms 81.250" leaves
        // "81.250".
        return double.Parse(line[(key.Length + 7)..], CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
        }
        process.WaitForExit(5000);
        process.Dispose();
    }

    private string Find(Func<string, bool> match, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        var sawExit = false;
        lock (gate)
        {
            while (true)
            {
                if (lines.FirstOrDefault(match) is { } found)
                {
                    return found;
                }
                var left = deadline - DateTime.UtcNow;
                // Output may still be on its way when the process has just ended: look once more.
                if (left <= TimeSpan.Zero || sawExit)
                {
                    throw new InvalidOperationException($"La fenêtre mesurée n'a pas répondu. Sortie : {string.Join(" | ", lines)}");
                }
                sawExit = process.HasExited;
                // Waiting releases the lock so that Add can append. The 200 ms cap lets a silent
                // exit be noticed; after one, a single wait of up to 500 ms precedes the last
                // search.
                Monitor.Wait(gate, TimeSpan.FromMilliseconds(Math.Min(sawExit ? 500 : 200, left.TotalMilliseconds)));
            }
        }
    }

    private void Add(string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (gate)
        {
            lines.Add(line);
            Monitor.PulseAll(gate);
        }
    }
}
