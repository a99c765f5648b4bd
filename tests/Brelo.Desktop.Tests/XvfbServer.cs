using System.Diagnostics;
using System.Globalization;

namespace Brelo.Desktop.Tests;

/// <summary>A virtual X display for the window tests, started on a free display number and stopped by its pid.</summary>
public sealed class XvfbServer : IDisposable
{
    private readonly Process? process;

    public XvfbServer()
    {
        var executable = FindExecutable();
        if (executable is null)
        {
            return;
        }
        for (var n = 90 + (Environment.ProcessId % 50); n < 400; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                continue;
            }
            var start = new ProcessStartInfo(executable, [$":{n}", "-screen", "0", "1024x900x24", "-nolisten", "tcp"])
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            var candidate = Process.Start(start)!;
            candidate.OutputDataReceived += (_, _) => { };
            candidate.ErrorDataReceived += (_, _) => { };
            candidate.BeginOutputReadLine();
            candidate.BeginErrorReadLine();
            if (WaitForSocket(candidate, n))
            {
                process = candidate;
                Display = string.Create(CultureInfo.InvariantCulture, $":{n}");
                return;
            }
            Stop(candidate);
        }
        throw new InvalidOperationException("Aucun écran Xvfb libre n'a pu être démarré.");
    }

    /// <summary>The DISPLAY value of the server.</summary>
    public string Display { get; } = "";

    public static string? FindExecutable() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin")
            .Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "Xvfb"))
            .FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (process is not null)
        {
            Stop(process);
        }
    }

    private static bool WaitForSocket(Process candidate, int n)
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < deadline)
        {
            if (candidate.HasExited)
            {
                return false;
            }
            if (File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                return true;
            }
            Thread.Sleep(20);
        }
        return false;
    }

    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                p.Kill();
                p.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        p.Dispose();
    }
}
