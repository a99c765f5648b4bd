using System.Diagnostics;
using System.Globalization;
using Brelo.Runtime.Layout;

namespace Brelo.Desktop.Tests;

/// <summary>Real mouse and keyboard input on a virtual display, through xdotool.</summary>
internal static class XdotoolDriver
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    /// <summary>Clicks the middle of a zone of the window.</summary>
    public static void ClickAt(string display, string window, RectF zone)
    {
        var x = ((int)zone.Center.X).ToString(CultureInfo.InvariantCulture);
        var y = ((int)zone.Center.Y).ToString(CultureInfo.InvariantCulture);
        // Press and release apart, so that each is seen by its own input poll.
        Run(display, "mousemove", "--window", window, x, y, "sleep", "0.1", "mousedown", "1", "sleep", "0.1", "mouseup", "1", "sleep", "0.1");
    }

    /// <summary>The window of the program run as <paramref name="pid"/> (an earlier test's window may still be going away).</summary>
    public static string WindowOf(string display, int pid) =>
        Run(display, "search", "--sync", "--all", "--pid", pid.ToString(CultureInfo.InvariantCulture), "--name", "^Brelo$")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    /// <summary>Runs xdotool with the arguments; fails the test when it fails or hangs. Returns its output.</summary>
    public static string Run(string display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool", args)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Bound))
        {
            p.Kill();
            throw new Xunit.Sdk.XunitException($"xdotool {string.Join(' ', args)} ne répond pas");
        }
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} : {error.Result}");
        return output.Result;
    }
}
