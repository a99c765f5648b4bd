using Brelo.Runtime.Layout;

namespace Brelo.Desktop.Tests;

/// <summary>What the window tests look for in a screenshot.</summary>
internal static class PixelChecks
{
    /// <summary>Whether a pixel is within a few levels of the expected colour on every channel.</summary>
    public static bool Near((byte R, byte G, byte B) p, (int R, int G, int B) expected) =>
        Math.Abs(p.R - expected.R) < 10 && Math.Abs(p.G - expected.G) < 10 && Math.Abs(p.B - expected.B) < 10;

    /// <summary>How many pixels of the zone match.</summary>
    public static int Count(PngImage image, RectF zone, Func<(byte R, byte G, byte B), bool> match)
    {
        var count = 0;
        for (var y = (int)zone.Y; y < (int)zone.Bottom && y < image.Height; y++)
        {
            for (var x = (int)zone.X; x < (int)zone.Right && x < image.Width; x++)
            {
                if (match(image[x, y]))
                {
                    count++;
                }
            }
        }
        return count;
    }
}
