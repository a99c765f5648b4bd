using System.Diagnostics;

namespace Brelo.Desktop;

/// <summary>Finds a TrueType font on the system: fontconfig first, then the usual Debian paths.</summary>
public static class FontLocator
{
    /// <summary>The package that provides the font this program expects.</summary>
    public const string FontPackage = "fonts-dejavu-core";

    private static readonly string[] KnownRegular =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
    ];

    private static readonly string[] KnownBold =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
    ];

    /// <summary>The regular face's file, or none.</summary>
    public static string? FindRegular() => Find("DejaVu Sans", KnownRegular);

    /// <summary>The bold face's file, or none.</summary>
    public static string? FindBold() => Find("DejaVu Sans:bold", KnownBold);

    private static string? Find(string pattern, string[] known)
    {
        if (AskFontconfig(pattern) is { } found)
        {
            return found;
        }
        return known.FirstOrDefault(File.Exists);
    }

    private static string? AskFontconfig(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }
            // Only TrueType/OpenType outlines load; fontconfig may answer with a bitmap or Type 1 face.
            return process.ExitCode == 0 && File.Exists(output) &&
                (output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                ? output
                : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No fontconfig on this machine.
            return null;
        }
    }
}
