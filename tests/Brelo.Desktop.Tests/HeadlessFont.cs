using Brelo.Desktop.Drawing;
using Brelo.Runtime.Scene;

namespace Brelo.Desktop.Tests;

/// <summary>The window's font, measuring without a window: a layout computed here wraps labels as the window does.</summary>
internal static class HeadlessFont
{
    private static readonly Lazy<FontAtlas> Font = new(() =>
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        return new FontAtlas(FontLocator.FindRegular() ?? throw new InvalidOperationException("police introuvable"), FontLocator.FindBold());
    });

    /// <summary>The window's text widths.</summary>
    public static ITextMeasure Measure => new Locked(Font.Value);

    /// <summary>An empty scene whose labels are laid out with the window's line counts.</summary>
    public static Scene Scene() => new() { LineCounter = TextLayout.LineCounter(Measure) };

    // Tests run side by side; the atlas loads its faces on first use.
    private sealed class Locked(FontAtlas font) : ITextMeasure
    {
        public float Measure(ReadOnlySpan<char> text, float size, bool bold = false)
        {
            lock (font)
            {
                return font.Measure(text, size, bold);
            }
        }

        public float Advance(System.Text.Rune rune, float size, bool bold = false)
        {
            lock (font)
            {
                return font.Advance(rune, size, bold);
            }
        }
    }
}
