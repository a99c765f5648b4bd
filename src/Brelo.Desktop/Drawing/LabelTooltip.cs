using System.Numerics;
using Brelo.Runtime.Input;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;
using static Raylib_cs.Raylib;

namespace Brelo.Desktop.Drawing;

/// <summary>
/// The whole text of a label cut with an ellipsis, shown in a box near the pointer once it has rested on the label a
/// moment, and gone as soon as it leaves. The host tells it where the pointer is; it answers whether to draw again.
/// </summary>
public sealed class LabelTooltip
{
    /// <summary>How long the pointer rests on a cut label before its text shows.</summary>
    public static readonly TimeSpan Delay = TimeSpan.FromMilliseconds(500);

    private const float Padding = 6;
    private const float TextSize = 16;
    private const float MaxWidth = 360;

    private TextLabel? target;
    private TimeSpan since;

    /// <summary>The label whose text shows, and where the pointer was when it appeared.</summary>
    public (TextLabel Label, Vector2 At)? Shown { get; private set; }

    /// <summary>The cut label the pointer lies on, if nothing drawn over it takes the point.</summary>
    public static TextLabel? CutLabelAt(Scene scene, IReadOnlyList<(TextLabel Label, RectF Visible)> cuts, Vector2 pointer)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(cuts);
        for (var i = cuts.Count - 1; i >= 0; i--)
        {
            var (label, visible) = cuts[i];
            if (!visible.Contains(pointer) || !label.IsActive)
            {
                continue;
            }
            var owner = label.Owner;
            // A panel drawn later may cover the label: the label must be what the point reaches last.
            return HitTester.Topmost(scene, pointer, n => n == owner || HitTester.TakesInput(n)) is { } top && IsAtOrUnder(owner, top) ? label : null;
        }
        return null;
    }

    /// <summary>Follows the pointer, now on <paramref name="under"/> (a cut label, or none); answers whether the tooltip appeared or went.</summary>
    public bool Update(TimeSpan now, Vector2 pointer, TextLabel? under)
    {
        if (under != target)
        {
            target = under;
            since = now;
            if (Shown is not null)
            {
                Shown = null;
                return true;
            }
            return false;
        }
        if (target is not null && Shown is null && now - since >= Delay)
        {
            Shown = (target, pointer);
            return true;
        }
        return false;
    }

    /// <summary>Where a box of <paramref name="size"/> goes: below and right of the pointer, kept inside the window.</summary>
    public static Vector2 Place(Vector2 pointer, Vector2 size, RectF window)
    {
        var x = Math.Min(pointer.X + 12, window.Right - size.X - 4);
        var y = pointer.Y + 20;
        if (y + size.Y > window.Bottom - 4)
        {
            y = pointer.Y - 8 - size.Y;
        }
        return new Vector2(Math.Max(window.X + 4, x), Math.Max(window.Y + 4, y));
    }

    /// <summary>Draws the tooltip, if shown, over everything.</summary>
    public void Draw(PaintContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (Shown is not { } shown)
        {
            return;
        }
        var font = context.Font;
        var width = Math.Min(MaxWidth, context.Window.Width - 8 - (2 * Padding));
        var lines = TextLayout.Wrap(font, shown.Label.Text, TextSize, false, width);
        var lineHeight = FontAtlas.LineHeight(TextSize);
        var textWidth = 0f;
        foreach (var line in lines)
        {
            textWidth = Math.Max(textWidth, font.Measure(line, TextSize));
        }
        var size = new Vector2(textWidth + (2 * Padding), (lines.Count * lineHeight) + (2 * Padding));
        var at = Place(shown.At, size, context.Window);
        DrawRectangleRounded(new Raylib_cs.Rectangle(at.X, at.Y, size.X, size.Y), 0.2f, 6, Palette.TooltipFace);
        var y = at.Y + Padding;
        foreach (var line in lines)
        {
            font.Draw(line, new Vector2(at.X + Padding, y), TextSize, Palette.TooltipText);
            y += lineHeight;
        }
    }

    private static bool IsAtOrUnder(SceneObject owner, SceneObject hit)
    {
        for (var node = hit; node is not null; node = node.Parent)
        {
            if (node == owner)
            {
                return true;
            }
        }
        return false;
    }
}
