using System.Numerics;
using Brelo.Desktop;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brelo.WindowBench;

/// <summary>A bare window drawing the same rows every frame at 60 frames per second, the usual way: the reference.</summary>
internal static class BareChild
{
    public static int Run(int rows, bool timeFrames, int frames)
    {
        SetTraceLogLevel(TraceLogLevel.Error);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(480, 854, "Brelo");
        SetExitKey(KeyboardKey.Null);
        var codepoints = Enumerable.Range(0x20, 0x5F).Concat(Enumerable.Range(0xA0, 0xE0)).Concat(Enumerable.Range(0x2010, 0x2B)).Append(0x20AC).ToArray();
        var font = LoadFontEx(FontLocator.FindRegular()!, 16, codepoints, codepoints.Length);
        // Uncapped while timing frames, so the figure is the frame's own cost; capped at 60 otherwise.
        SetTargetFPS(timeFrames ? 0 : 60);
        var probe = new FrameProbe(timeFrames ? frames : 0);
        long n = 0;
        while (!WindowShouldClose())
        {
            BeginDrawing();
            ClearBackground(new Color(244, 245, 248, 255));
            for (var i = 0; i < rows; i++)
            {
                var y = 296 + (i * 40);
                DrawRectangle(16, y, 448, 40, i % 2 == 0 ? Color.White : new Color(232, 235, 241, 255));
                DrawTextEx(font, $"Tâche n° {i + 1} — {(i + 1) % 7} pts", new Vector2(28, y + 12), 16, 0, new Color(30, 30, 36, 255));
            }
            EndDrawing();
            if (probe.Frame(++n))
            {
                break;
            }
        }
        UnloadFont(font);
        CloseWindow();
        return 0;
    }
}
