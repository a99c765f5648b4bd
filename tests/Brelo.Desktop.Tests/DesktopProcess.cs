using System.Diagnostics;
using System.Text;

namespace Brelo.Desktop.Tests;

/// <summary>
/// The desktop program run as a child process on a display, its output lines collected. A window start that fails can
/// take its process down, so the tests never open a window in their own.
/// </summary>
public sealed class DesktopProcess : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = [];
    private readonly object gate = new();

    public DesktopProcess(string display, IDictionary<string, string>? environment = null, params string[] args)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Brelo.Desktop"), args)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
        };
        start.Environment["DISPLAY"] = display;
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[key] = value;
        }
        process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
            {
                return [.. lines];
            }
        }
    }

    /// <summary>Waits for a line that matches, at most <paramref name="timeout"/>; fails with the output so far.</summary>
    public string WaitForLine(Func<string, bool> match, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (true)
            {
                if (lines.FirstOrDefault(match) is { } found)
                {
                    return found;
                }
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || (process.HasExited && !Monitor.Wait(gate, 200)))
                {
                    throw new Xunit.Sdk.XunitException($"Ligne attendue absente. Sortie :\n{string.Join('\n', lines)}");
                }
                Monitor.Wait(gate, left);
            }
        }
    }

    public string WaitForLine(string text, TimeSpan timeout) => WaitForLine(l => l.Contains(text, StringComparison.Ordinal), timeout);

    /// <summary>Waits for the process to end by itself; returns its exit code.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            throw new Xunit.Sdk.XunitException($"Le programme ne s'est pas arrêté. Sortie :\n{string.Join('\n', Lines)}");
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        process.Dispose();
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
