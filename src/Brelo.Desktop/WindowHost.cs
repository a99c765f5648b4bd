using System.Diagnostics;
using Brelo.Desktop.Drawing;
using Brelo.Runtime.Input;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Logging;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brelo.Desktop;

/// <summary>
/// Owns the native window and runs the scene in it: each turn reads input, runs posted work, lays the scene out when
/// it or the window changed, and draws only when something visible changed; otherwise it just polls input again after
/// a wait, short while input flows (posted work cuts it short). The caret stops blinking after a while without input,
/// and a label cut with an ellipsis shows its text when hovered. Every window call happens on the thread that calls
/// <see cref="Run"/>.
/// </summary>
public sealed class WindowHost
{
    private static readonly TimeSpan IdleFrameInterval = TimeSpan.FromSeconds(1);

    private readonly Scene scene;
    private readonly WindowOptions options;
    // No spinning before the wait blocks: the wait is the idle loop's whole point.
    private readonly ManualResetEventSlim wake = new(false, 0);
    private volatile bool stopRequested;

    /// <summary>Runs <paramref name="scene"/> in a window opened with <paramref name="options"/> (by default from the environment).</summary>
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
        // The bold face is looked up while the window opens.
        var bold = Task.Run(FontLocator.FindBold);
        var regular = FontLocator.FindRegular();
        if (regular is null)
        {
            Log.Error($"[Window] Aucune police TrueType trouvée : installez le paquet {FontLocator.FontPackage} (apt-get install {FontLocator.FontPackage}).");
            return 2;
        }

        // With no display the window library fails to start and the process then crashes inside it: stop first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Log.Error("[Window] Aucun écran : la variable DISPLAY n'est pas définie.");
            return 3;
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
        SetWindowMinSize(options.MinWidth, options.MinHeight);
        scene.Clipboard = new RaylibClipboard();
        var font = new FontAtlas(regular, bold.GetAwaiter().GetResult());
        Log.Info($"[Window] Police : {regular} ({font.GlyphCount(18)}/{font.Codepoints.Count} glyphes)");
        // Labels that fit their text are laid out with the lines the window draws.
        scene.LineCounter = TextLayout.LineCounter(font);
        Input.CaretAtPoint = (field, point) => TextInputPainter.CaretAt(field, HitTester.RectOf(field.Owner, default), font, point);
        // This thread runs the scene from now on: awaits in handlers come back to it.
        scene.Dispatcher.BindToCurrentThread();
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
        using var input = new RaylibInput();
        var pacer = new InputPacer(options.PollInterval);
        var tooltip = new LabelTooltip();
        TextLabel? cutUnderPointer = null;
        var cutsLookedUpAt = -1L;
        var clock = Stopwatch.StartNew();
        var lastFrame = TimeSpan.Zero;
        var width = -1;
        var height = -1;
        var caretActivity = -1L;
        var lastInput = TimeSpan.Zero;
        var caretShown = true;
        var context = new PaintContext(font, Input, new RectF(0, 0, options.Width, options.Height));

        while (!stopRequested && !WindowShouldClose())
        {
            wake.Reset();
            var frame = input.Read();
            var now = clock.Elapsed;
            Input.Process(frame);
            pacer.Saw(now, Input.MouseMoved, input.SawKeys, input.SawButtonOrWheel);

            // A frame runs when work waits (posted work, first frames, destructions), and otherwise once a second for
            // components with a frame call; it draws only when what it ran changed something visible.
            if (scene.HasPendingWork || now - lastFrame >= IdleFrameInterval)
            {
                lastFrame = now;
                scene.RunFrame();
                Input.SceneChanged();
            }

            if (GetScreenWidth() != width || GetScreenHeight() != height)
            {
                width = GetScreenWidth();
                height = GetScreenHeight();
                context = new PaintContext(font, Input, new RectF(0, 0, width, height));
                LayoutEngine.MarkDirty(scene);
            }
            var laidOut = scene.LayoutDirty;
            if (laidOut)
            {
                LayoutEngine.Arrange(scene, new RectF(0, 0, width, height));
                Input.SceneChanged();
                scene.NeedsRedraw = true;
            }
            if (Input.MouseMoved && painter.FollowsPointer)
            {
                scene.NeedsRedraw = true;
            }

            // The cut labels are those of the last frame drawn.
            if (Input.MouseMoved || laidOut || cutsLookedUpAt != FramesDrawn)
            {
                cutsLookedUpAt = FramesDrawn;
                cutUnderPointer = LabelTooltip.CutLabelAt(scene, context.Cuts, Input.Mouse);
            }
            if (tooltip.Update(now, Input.Mouse, cutUnderPointer))
            {
                scene.NeedsRedraw = true;
            }

            if (Input.CaretActivity != caretActivity)
            {
                caretActivity = Input.CaretActivity;
                lastInput = now;
            }
            var showCaret = Input.Focused is TextInput && CaretBlink.Shown(now - lastInput);
            if (showCaret != caretShown)
            {
                caretShown = showCaret;
                scene.NeedsRedraw = true;
            }
            if (font.LoadRequested())
            {
                // New glyphs change widths, hence wrapped lines.
                LayoutEngine.MarkDirty(scene);
            }

            var screenshotDue = options.ScreenshotPath is not null;
            if ((scene.NeedsRedraw || screenshotDue) && pacer.MayDraw(now))
            {
                pacer.Drew(now);
                Draw(painter, context, tooltip, caretShown, screenshotDue);
                // Drawing ends with a poll: its input is read at the next turn, at once.
                continue;
            }

            var wait = pacer.PollInterval(now);
            if (scene.NeedsRedraw && wait > InputPacer.FastPoll)
            {
                // A frame waits for its turn: look again soon.
                wait = InputPacer.FastPoll;
            }
            if (wait > TimeSpan.Zero && !stopRequested)
            {
                wake.Wait(wait);
            }
            else
            {
                Thread.Yield();
            }
            PollInputEvents();
        }
    }

    private void Draw(ScenePainter painter, PaintContext context, LabelTooltip tooltip, bool caretShown, bool screenshotDue)
    {
        scene.NeedsRedraw = false;
        BeginDrawing();
        context.CaretVisible = caretShown;
        painter.Paint(scene, context);
        tooltip.Draw(context);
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
