using System.Numerics;
using System.Text;
using Brelo.Desktop.Drawing;
using Brelo.Runtime.Logging;
using Brelo.Runtime.Widgets;
using Brelo.Runtime.Widgets.Charts;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brelo.Desktop;

/// <summary>
/// The window's text faces: one glyph atlas per pixel size and weight, loaded on first use with the Latin, punctuation
/// and euro ranges French text needs. A character outside the set is drawn as a box for one frame and loaded on demand.
/// Before a window opens it measures only (the window library then loads no texture): a layout computed headless
/// wraps text as the window does.
/// </summary>
public sealed unsafe class FontAtlas : ITextMeasure, IDisposable
{
    /// <summary>Most characters loaded on demand; beyond that they stay boxes (atlases would grow without bound).</summary>
    public const int MaxExtraCodepoints = 2048;

    private static readonly (int First, int Last)[] BaseRanges =
    [
        (0x0020, 0x007E),
        (0x00A0, 0x017F),
        (0x2010, 0x203A),
        (0x202F, 0x202F),
        (0x20AC, 0x20AC),
    ];

    private readonly string regularPath;
    private readonly string boldPath;
    private readonly SortedSet<int> codepoints = [];
    private readonly HashSet<int> requested = [];
    private readonly HashSet<int> tried = [];
    private readonly Dictionary<(int Size, bool Bold), Face> faces = [];
    private int extraCount;

    /// <summary>Uses the given font files (the bold one falls back to the regular one).</summary>
    public FontAtlas(string regularPath, string? boldPath)
    {
        this.regularPath = regularPath;
        this.boldPath = boldPath ?? regularPath;
        foreach (var (first, last) in BaseRanges)
        {
            for (var cp = first; cp <= last; cp++)
            {
                codepoints.Add(cp);
            }
        }
        tried.UnionWith(codepoints);
        ChartMeasure = (text, size) => Measure(text, size);
    }

    /// <summary>
    /// The width measure charts lay out with: one delegate for the atlas's life, so that a chart's cached geometry
    /// stays valid from frame to frame (until <see cref="Codepoints"/> grows).
    /// </summary>
    public TextMeasure ChartMeasure { get; }

    /// <summary>Every codepoint the atlases are built with.</summary>
    public IReadOnlyCollection<int> Codepoints => codepoints;

    /// <summary>Height of one line of text at a size.</summary>
    public static float LineHeight(float size) => TextLabel.LineHeight(size);

    /// <summary>Number of glyphs loaded for a size (equals <see cref="Codepoints"/>' count when the load went well).</summary>
    public int GlyphCount(float size, bool bold = false) => GetFace(size, bold).Font.GlyphCount;

    /// <summary>Width of a run of text on one line.</summary>
    public float Measure(ReadOnlySpan<char> text, float size, bool bold = false)
    {
        var face = GetFace(size, bold);
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            width += Advance(face, rune.Value);
        }
        return width;
    }

    /// <summary>Width of one character.</summary>
    public float Advance(Rune rune, float size, bool bold = false) => Advance(GetFace(size, bold), rune.Value);

    /// <summary>Draws one line of text with its top-left corner at <paramref name="position"/>.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Color color, bool bold = false)
    {
        var face = GetFace(size, bold);
        var x = MathF.Round(position.X);
        var y = MathF.Round(position.Y);
        var top = y + ((LineHeight(size) - face.PixelSize) / 2);
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp < 0x20)
            {
                continue;
            }
            if (face.Advances.TryGetValue(cp, out var advance))
            {
                if (cp is not (' ' or 0xA0 or 0x202F))
                {
                    DrawTextCodepoint(face.Font, cp, new Vector2(x, top), face.PixelSize, color);
                }
                x += advance;
                continue;
            }
            Request(cp);
            var box = BoxWidth(face);
            DrawRectangleLinesEx(new Rectangle(x + 1, top + (face.PixelSize * 0.15f), box - 2, face.PixelSize * 0.75f), 1, color);
            x += box;
        }
    }

    /// <summary>
    /// Loads the characters drawn as boxes since the last call, by building the atlases again with them.
    /// Returns whether anything was loaded (the window should draw again).
    /// </summary>
    public bool LoadRequested()
    {
        if (requested.Count == 0)
        {
            return false;
        }
        var added = 0;
        foreach (var cp in requested)
        {
            if (extraCount >= MaxExtraCodepoints)
            {
                break;
            }
            if (codepoints.Add(cp))
            {
                extraCount++;
                added++;
            }
        }
        requested.Clear();
        if (added == 0)
        {
            return false;
        }
        Log.Info($"[Window] Glyphes ajoutés : {added}");
        UnloadFaces();
        return true;
    }

    /// <summary>Unloads every atlas; the window must still be open.</summary>
    public void Dispose() => UnloadFaces();

    private static float Advance(Face face, int cp) =>
        cp < 0x20 ? 0 : face.Advances.TryGetValue(cp, out var advance) ? advance : BoxWidth(face);

    private static float BoxWidth(Face face) => MathF.Round(face.PixelSize * 0.6f);

    private void Request(int cp)
    {
        // A codepoint is asked for once: if the font lacks it, it stays a box.
        if (!Rune.IsValid(cp) || !tried.Add(cp))
        {
            return;
        }
        requested.Add(cp);
    }

    private Face GetFace(float size, bool bold)
    {
        var px = Math.Clamp((int)MathF.Round(size), 6, 160);
        if (faces.TryGetValue((px, bold), out var face))
        {
            return face;
        }
        face = LoadFace(bold ? boldPath : regularPath, px);
        faces[(px, bold)] = face;
        return face;
    }

    private Face LoadFace(string path, int px)
    {
        var list = codepoints.ToArray();
        var font = LoadFontEx(path, px, list, list.Length);
        if (!IsFontValid(font) || font.GlyphCount == 0)
        {
            Log.Warning($"[Window] Police illisible : {path}, police intégrée utilisée");
            font = GetFontDefault();
            return new Face(font, font.BaseSize, ReadAdvances(font, font.BaseSize), Owned: false);
        }
        if (font.GlyphCount != list.Length)
        {
            Log.Warning($"[Window] {font.GlyphCount} glyphes chargés sur {list.Length} demandés");
        }
        if (font.Texture.Id != 0)
        {
            SetTextureFilter(font.Texture, TextureFilter.Point);
        }
        return new Face(font, px, ReadAdvances(font, px), Owned: true);
    }

    private static Dictionary<int, float> ReadAdvances(Font font, int px)
    {
        var scale = font.BaseSize > 0 ? px / (float)font.BaseSize : 1f;
        var advances = new Dictionary<int, float>(font.GlyphCount);
        var space = 0f;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
            if (glyph.Value == ' ')
            {
                space = advance;
            }
            // A codepoint the file has no outline for comes back empty: it stays a box rather than nothing.
            if (advance > 0 && glyph.Image.Width > 0)
            {
                advances[glyph.Value] = advance * scale;
            }
        }
        // Blank characters have no bitmap; no-break spaces are as wide as a space (the narrow one, about half).
        advances[' '] = space * scale;
        advances[0xA0] = space * scale;
        advances[0x202F] = MathF.Round(space * scale * 0.6f);
        return advances;
    }

    private void UnloadFaces()
    {
        foreach (var face in faces.Values)
        {
            if (face.Owned)
            {
                UnloadFont(face.Font);
            }
        }
        faces.Clear();
    }

    private sealed record Face(Font Font, int PixelSize, Dictionary<int, float> Advances, bool Owned);
}
