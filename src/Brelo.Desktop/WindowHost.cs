using System.Diagnostics;
using Brelo.Desktop.Drawing;
using Brelo.Runtime.Input;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Logging;
using Brelo.Runtime.Scene;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brelo.Desktop;

/// <summary>
/// Owns the native window and runs the scene in it: each turn reads input, runs posted work, lays the scene out when
/// it or the window changed, and draws only when something visible changed; otherwise it just polls input again after
/// a short wait (posted work cuts the wait short). Every window call happens on the thread that calls <see cref="Run"/>.
/// </summary>
public sealed class WindowHost
{
    private const double CaretHalfPeriod = 0.53;

    private readonly Scene scene;
    private readonly WindowOptions options;
    private readonly ManualResetEventSlim wake = new(false);
    private volatile bool stopRequested;

    public WindowHost(Scene scene, WindowOptions? options = null)
    {
        this.scene = scene;
        this.options = options ?? WindowOptions.FromEnvironment();
        Input = new InputRouter(scene);
    }

    /// <summary>Painters per component kind; register more before <see cref="Run"/>.</summary>
    public PainterRegistry Painters { get; } = PainterRegistry.CreateDefault();

    /// <summary>Hover, press and focus state and what the keyboard does.</summary>
    public InputRouter Input { get; }

    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Raised on the window's thread after each drawn frame, with its number (1 for the first).</summary>
    public event Action<long>? FrameDrawn;

    /// <summary>Draws again at the next turn even if nothing changed. Window thread only.</summary>
    public void RequestRedraw() => scene.NeedsRedraw = true;

    /// <summary>Closes the window at the end of the current turn; safe from any thread.</summary>
    public void Stop()
    {
        stopRequested = true;
        wake.Set();
    }

    /// <summary>Opens the window and runs until it is closed. Returns the process exit code.</summary>
    public int Run()
    {
        var regular = FontLocator.FindRegular();
        if (regular is null)
        {
            Log.Error($"[Window] Aucune police TrueType trouvée : installez le paquet {FontLocator.FontPackage} (apt-get install {FontLocator.FontPackage}).");
            return 2;
        }

        SetTraceLogLevel(TraceLogLevel.Error);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(options.Width, options.Height, options.Title);
        if (!IsWindowReady())
        {
            Log.Error("[Window] Impossible d'ouvrir la fenêtre.");
            return 3;
        }
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(320, 400);
        Input.ReadClipboard = GetClipboardText_;
        var font = new FontAtlas(regular, FontLocator.FindBold());
        Log.Info($"[Window] Police : {regular} ({font.GlyphCount(18)}/{font.Codepoints.Count} glyphes)");
        scene.Dispatcher.WorkPosted += wake.Set;
        try
        {
            Loop(font);
        }
        finally
        {
            scene.Dispatcher.WorkPosted -= wake.Set;
            font.Dispose();
            CloseWindow();
        }
        return 0;
    }

    private void Loop(FontAtlas font)
    {
        var painter = new ScenePainter(Painters);
        var clock = Stopwatch.StartNew();
        var lastPoll = TimeSpan.Zero;
        var width = -1;
        var height = -1;
        var caretActivity = -1L;
        var blinkStart = 0.0;
        var caretShown = true;
        var context = new PaintContext(font, Input, new RectF(0, 0, options.Width, options.Height));

        while (!stopRequested && !WindowShouldClose())
        {
            wake.Reset();
            Input.Process(RaylibInput.Read());
            if (scene.HasPendingWork)
            {
                scene.RunFrame();
            }

            if (GetScreenWidth() != width || GetScreenHeight() != height)
            {
                width = GetScreenWidth();
                height = GetScreenHeight();
                context = new PaintContext(font, Input, new RectF(0, 0, width, height));
                LayoutEngine.MarkDirty(scene);
            }
            if (scene.LayoutDirty)
            {
                LayoutEngine.Arrange(scene, new RectF(0, 0, width, height));
                scene.NeedsRedraw = true;
            }
            if (Input.MouseMoved && painter.FollowsPointer)
            {
                scene.NeedsRedraw = true;
            }

            var now = clock.Elapsed.TotalSeconds;
            if (Input.CaretActivity != caretActivity)
            {
                caretActivity = Input.CaretActivity;
                blinkStart = now;
            }
            var showCaret = Input.Focused is Runtime.Widgets.TextInput && ((int)((now - blinkStart) / CaretHalfPeriod) % 2) == 0;
            if (showCaret != caretShown)
            {
                caretShown = showCaret;
                scene.NeedsRedraw = true;
            }
            if (font.LoadRequested())
            {
                scene.NeedsRedraw = true;
            }

            var screenshotDue = options.ScreenshotPath is not null;
            var draw = scene.NeedsRedraw || screenshotDue;

            // Keep the poll rhythm: input arrives at this pace whether or not a frame is drawn.
            var remaining = options.PollInterval - (clock.Elapsed - lastPoll);
            if (remaining > TimeSpan.Zero && !stopRequested)
            {
                wake.Wait(remaining);
            }
            lastPoll = clock.Elapsed;

            if (!draw)
            {
                PollInputEvents();
                continue;
            }
            scene.NeedsRedraw = false;
            BeginDrawing();
            context.Time = clock.Elapsed.TotalSeconds;
            context.CaretVisible = caretShown;
            painter.Paint(scene, context);
            if (screenshotDue && FramesDrawn + 1 >= options.ScreenshotAfterFrames)
            {
                SaveScreenshot(options.ScreenshotPath!);
                stopRequested = true;
            }
            // Ends the frame and polls input: the next turn reads it, with no second poll.
            EndDrawing();
            FramesDrawn++;
            FrameDrawn?.Invoke(FramesDrawn);
        }
    }

    private static void SaveScreenshot(string path)
    {
        // Read the frame before the buffers swap: what was drawn is complete in the back buffer.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        Directory.CreateDirectory(Path.GetDirectoryName(path) ?? ".");
        var saved = ExportImage(image, path);
        UnloadImage(image);
        if (saved)
        {
            Log.Info($"[Window] Capture enregistrée : {path}");
        }
        else
        {
            Log.Error($"[Window] Capture impossible : {path}");
        }
    }
}
