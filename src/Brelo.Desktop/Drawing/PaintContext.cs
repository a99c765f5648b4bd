using System.Numerics;
using Brelo.Runtime.Input;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Widgets;
using Image = Brelo.Runtime.Widgets.Image;
using Rectangle = Raylib_cs.Rectangle;
using static Raylib_cs.Raylib;

namespace Brelo.Desktop.Drawing;

/// <summary>What a painter gets for the object it draws: its rectangle, the visible area, the font and the input state.</summary>
public sealed class PaintContext
{
    private readonly Stack<RectF> clips = new();
    private readonly Dictionary<Image, Button> faces = [];
    private readonly List<(TextLabel Label, RectF Visible)> cuts = [];
    private readonly List<Action> onTop = [];

    internal PaintContext(FontAtlas font, InputRouter input, RectF window)
    {
        Font = font;
        Input = input;
        Window = window;
    }

    /// <summary>The window's text faces.</summary>
    public FontAtlas Font { get; }

    /// <summary>Hover, press and focus state.</summary>
    public InputRouter Input { get; }

    /// <summary>The pointer in window pixels.</summary>
    public Vector2 Mouse => Input.Mouse;

    /// <summary>The whole window.</summary>
    public RectF Window { get; }

    /// <summary>The rectangle of the object being painted.</summary>
    public RectF Rect { get; internal set; }

    /// <summary>The area that is visible (and the scissor in force).</summary>
    public RectF Clip => clips.Count > 0 ? clips.Peek() : Window;

    /// <summary>Whether the object lies inside a non-interactable button (its text then looks disabled).</summary>
    public bool Disabled { get; internal set; }

    /// <summary>Whether a focused field shows its caret in this frame of the blink.</summary>
    public bool CaretVisible { get; internal set; }

    /// <summary>Whether no painter has drawn yet in this frame (a backdrop may then clear the window instead of filling it).</summary>
    public bool NothingDrawnYet => PainterCalls == 0;

    internal int PainterCalls { get; set; }

    /// <summary>The labels drawn cut with an ellipsis in this frame, with their visible rectangles, in drawing order.</summary>
    public IReadOnlyList<(TextLabel Label, RectF Visible)> Cuts => cuts;

    /// <summary>Notes a label drawn cut with an ellipsis, so that hovering it shows its whole text.</summary>
    public void NoteCut(TextLabel label, RectF visible)
    {
        if (visible.Width > 0 && visible.Height > 0)
        {
            cuts.Add((label, visible));
        }
    }

    /// <summary>Restricts drawing to the rectangle (within the current clip) until <see cref="PopClip"/>.</summary>
    public void PushClip(RectF rect)
    {
        var clip = Clip.Intersect(rect);
        clips.Push(clip);
        ApplyScissor(clip);
    }

    /// <summary>Restores the clip in force before the matching <see cref="PushClip"/>.</summary>
    public void PopClip()
    {
        clips.Pop();
        if (clips.Count == 0)
        {
            EndScissorMode();
        }
        else
        {
            ApplyScissor(clips.Peek());
        }
    }

    /// <summary>
    /// Draws after the whole scene, over everything and unclipped (a tooltip that reaches past its widget and under
    /// the widgets drawn after it).
    /// </summary>
    public void DrawOnTop(Action draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        onTop.Add(draw);
    }

    internal void DrawOverlays()
    {
        if (clips.Count > 0)
        {
            clips.Clear();
            EndScissorMode();
        }
        for (var i = 0; i < onTop.Count; i++)
        {
            onTop[i]();
        }
        onTop.Clear();
    }

    /// <summary>The button whose face the image is, if any (its look follows the button's state).</summary>
    public Button? ButtonOf(Image image) => faces.GetValueOrDefault(image);

    internal void RegisterFace(Image image, Button button) => faces[image] = button;

    internal void BeginFrame()
    {
        faces.Clear();
        clips.Clear();
        cuts.Clear();
        onTop.Clear();
        Disabled = false;
        PainterCalls = 0;
    }

    private static void ApplyScissor(RectF clip)
    {
        var x = (int)MathF.Floor(clip.X);
        var y = (int)MathF.Floor(clip.Y);
        BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(clip.Right) - x), Math.Max(0, (int)MathF.Ceiling(clip.Bottom) - y));
    }

    internal static Rectangle ToRectangle(RectF r) => new(r.X, r.Y, r.Width, r.Height);
}
