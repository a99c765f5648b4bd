using System.Diagnostics;
using System.Globalization;

namespace Brelo.Desktop.Tests;

/// <summary>
/// A virtual X display for the window tests. Xvfb picks a free display number itself and tells it when it is ready;
/// it is stopped by its pid with a termination signal, so that it removes its lock and socket files.
/// </summary>
public sealed class XvfbServer : IDisposable
{
    private static readonly TimeSpan StartBound = TimeSpan.FromSeconds(20);

    private readonly Process? process;

    public XvfbServer()
    {
        var executable = FindExecutable();
        if (executable is null)
        {
            return;
        }
        var start = new ProcessStartInfo(executable, ["-displayfd", "1", "-screen", "0", "1024x900x24", "-nolisten", "tcp"])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var announced = process.StandardOutput.ReadLineAsync();
        if (!announced.Wait(StartBound) || !int.TryParse(announced.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            Stop(process);
            throw new InvalidOperationException("Xvfb n'a pas pu démarrer.");
        }
        Display = string.Create(CultureInfo.InvariantCulture, $":{number}");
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

    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited)
            {
                using (var term = Process.Start(new ProcessStartInfo("kill", ["-TERM", server.Id.ToString(CultureInfo.InvariantCulture)]) { UseShellExecute = false }))
                {
                    term?.WaitForExit(5000);
                }
                if (!server.WaitForExit(5000))
                {
                    server.Kill();
                    server.WaitForExit(5000);
                }
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        server.Dispose();
    }
}
