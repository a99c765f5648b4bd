using System.Globalization;

namespace Brelo.Desktop;

/// <summary>How the window opens, and the screenshot a test or a script may ask for.</summary>
public sealed record WindowOptions
{
    /// <summary>Width of the window at start, in pixels.</summary>
    public int Width { get; init; } = 480;

    /// <summary>Height of the window at start, in pixels.</summary>
    public int Height { get; init; } = 854;

    /// <summary>The narrowest the window may be made, in pixels: the rows of the lists still fit their buttons and labels.</summary>
    public int MinWidth { get; init; } = 400;

    /// <summary>The shortest the window may be made, in pixels; panels scroll to reach what does not fit.</summary>
    public int MinHeight { get; init; } = 400;

    /// <summary>The window's title.</summary>
    public string Title { get; init; } = "Brelo";

    /// <summary>Where to save a screenshot (PNG) before closing; none keeps the window open.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>How many frames to draw before the screenshot.</summary>
    public int ScreenshotAfterFrames { get; init; } = 3;

    /// <summary>How often input is polled while nothing happens, and the shortest time between two frames; while input flows it is polled every millisecond.</summary>
    public TimeSpan PollInterval { get; init; } = TimeSpan.FromMilliseconds(16);

    /// <summary>Reads BRELO_SCREENSHOT and BRELO_SCREENSHOT_AFTER_FRAMES.</summary>
    public static WindowOptions FromEnvironment()
    {
        var options = new WindowOptions();
        if (Environment.GetEnvironmentVariable("BRELO_SCREENSHOT") is { Length: > 0 } path)
        {
            options = options with { ScreenshotPath = Path.GetFullPath(path) };
        }
        if (int.TryParse(Environment.GetEnvironmentVariable("BRELO_SCREENSHOT_AFTER_FRAMES"), NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 0)
        {
            options = options with { ScreenshotAfterFrames = frames };
        }
        return options;
    }
}
