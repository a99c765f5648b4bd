/*
 * Drives InputPacer, CaretBlink and LabelTooltip with millisecond values in place of a clock, so
 * no test sleeps or opens a window. The pacer and the tooltip keep state between calls: a test
 * reports input, draws or pointer positions in rising time order, and each answer depends on those
 * before it. The caret and placement checks are single calls with no state, and the check for
 * covered labels arranges a small scene first.
 */
using System.Numerics;
using Brelo.Desktop.Drawing;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Desktop.Tests;

/// <summary>When the window polls and draws, the caret's blink and the cut label's tooltip: all on times the tests give.</summary>
public sealed class PacingTests
{
    private static readonly TimeSpan Slow = TimeSpan.FromMilliseconds(16);

    private static TimeSpan Ms(double ms) => TimeSpan.FromMilliseconds(ms);

    [Fact]
    public void Input_keeps_the_fast_poll_for_a_second_then_the_window_goes_back_to_the_slow_one()
    {
        var pacer = new InputPacer(Slow);
        Assert.Equal(Slow, pacer.PollInterval(Ms(0)));
        // Input at 100 keeps the fast poll through 1099, 999 ms later; at 1100 the full second is
        // over and the slow interval returns.
        pacer.Saw(Ms(100), pointerMoved: true, keys: false, buttonOrWheel: false);
        Assert.Equal(InputPacer.FastPoll, pacer.PollInterval(Ms(600)));
        Assert.Equal(InputPacer.FastPoll, pacer.PollInterval(Ms(1099)));
        Assert.Equal(Slow, pacer.PollInterval(Ms(1100)));
    }

    [Fact]
    public void A_frame_waits_for_a_burst_of_keys_or_notches_to_pause_but_not_forever()
    {
        var pacer = new InputPacer(Slow);
        Assert.True(pacer.MayDraw(Ms(0)));
        pacer.Drew(Ms(0));
        // No input has been reported yet, so the frame drawn 10 ms earlier is what holds this one
        // back.
        Assert.False(pacer.MayDraw(Ms(10)));

        // Notches two milliseconds apart: no frame while they come, then one as soon as they pause.
        var drawable = new List<double>();
        // Each notch is followed by a question 1 ms later, well inside the pause a frame waits
        // for.
        for (var t = 50.0; t <= 90; t += 2)
        {
            pacer.Saw(Ms(t), false, false, buttonOrWheel: true);
            if (pacer.MayDraw(Ms(t + 1)))
            {
                drawable.Add(t);
            }
        }
        Assert.Empty(drawable);
        // The last notch came at 90: 7 ms later the burst still counts as running, so the poll
        // does not wait at all, and at 8 ms the frame is allowed and the fast poll is back.
        Assert.Equal(TimeSpan.Zero, pacer.PollInterval(Ms(97)));
        Assert.False(pacer.MayDraw(Ms(97)));
        Assert.True(pacer.MayDraw(Ms(98)));
        Assert.Equal(InputPacer.FastPoll, pacer.PollInterval(Ms(98)));

        // Keys are queued whole: they hold the frame back as well, but the polls keep their millisecond pause.
        pacer.Drew(Ms(98));
        pacer.Saw(Ms(120), false, keys: true, false);
        Assert.Equal(InputPacer.FastPoll, pacer.PollInterval(Ms(121)));
        Assert.False(pacer.MayDraw(Ms(121)));
        Assert.True(pacer.MayDraw(Ms(128)));

        // A burst that does not pause still gets its frame after the longest hold.
        pacer.Drew(Ms(128));
        // The hold counts from the first notch at 200: the question at 299 is refused and the one
        // at 301 granted, which records t = 300. Drawing then starts a new hold, and the last
        // question, at 399, comes too early for a second frame.
        for (var t = 200.0; t < 400; t += 2)
        {
            pacer.Saw(Ms(t), false, false, buttonOrWheel: true);
            if (pacer.MayDraw(Ms(t + 1)))
            {
                drawable.Add(t);
                pacer.Drew(Ms(t + 1));
            }
        }
        // The list is shared with the first burst, which left it empty, so the single entry comes
        // from this loop.
        Assert.Equal([300.0], drawable);
    }

    /// <summary>
    /// Hidden at 9500 shows the blink still running just before the limit. Equal phases of exactly
    /// 500 ms counted from zero would also hide the caret at 9999, so the value expected there
    /// needs a longer phase.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(300, true)]
    [InlineData(600, false)]
    [InlineData(1100, true)]
    [InlineData(9500, false)]
    [InlineData(9999, true)]
    [InlineData(10000, true)]
    [InlineData(10600, true)]
    [InlineData(3_600_000, true)]
    public void The_caret_blinks_after_input_and_stays_shown_once_ten_seconds_have_passed(int sinceInput, bool shown)
    {
        Assert.Equal(shown, CaretBlink.Shown(Ms(sinceInput)));
    }

    [Fact]
    public void A_cut_label_shows_its_text_after_the_pointer_rests_on_it_and_hides_when_it_leaves()
    {
        var scene = new Scene();
        var label = (TextLabel)scene.CreateObject("Nom", null, typeof(RectLayout)).AddComponent(new TextLabel { Text = "Le très long nom du foyer" });
        var tooltip = new LabelTooltip();
        var at = new Vector2(10, 10);

        // Update returns whether what is shown changed, not whether a tooltip is up: true at 500
        // when it appears, false at 900 when the pointer moves by a pixel on the same label, true
        // again at 950 when it goes.
        Assert.False(tooltip.Update(Ms(0), at, label));
        Assert.False(tooltip.Update(Ms(499), at, label));
        Assert.True(tooltip.Update(Ms(500), at, label));
        Assert.Same(label, tooltip.Shown?.Label);
        Assert.False(tooltip.Update(Ms(900), at + Vector2.One, label));
        Assert.True(tooltip.Update(Ms(950), new Vector2(300, 300), null));
        Assert.Null(tooltip.Shown);
    }

    [Fact]
    public void Only_a_cut_label_that_nothing_covers_answers_the_pointer()
    {
        var scene = new Scene();
        var holder = scene.CreateObject("Ligne", null, typeof(RectLayout));
        holder.GetComponent<RectLayout>()!.Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 40));
        var label = (TextLabel)holder.AddComponent(new TextLabel { Text = "Le très long nom du foyer" });
        var popup = scene.CreateObject("Popup", null, typeof(RectLayout));
        // Once arranged, the popup spans x from 100 to 200 and covers the right half of the label.
        popup.GetComponent<RectLayout>()!.Place(new Vector2(0, 0), new Vector2(100, 0), new Vector2(100, 100));
        popup.AddComponent(new Image { BlocksInput = true });
        LayoutEngine.Arrange(scene, new RectF(0, 0, 400, 300));
        // The cut labels are given by hand, so nothing has to be drawn to find them.
        var cuts = new List<(TextLabel, RectF)> { (label, new RectF(0, 0, 200, 40)) };

        // The three points are on the label's free half, on the half under the popup, and below
        // the label's 40 pixels.
        Assert.Same(label, LabelTooltip.CutLabelAt(scene, cuts, new Vector2(50, 20)));
        Assert.Null(LabelTooltip.CutLabelAt(scene, cuts, new Vector2(150, 20)));
        Assert.Null(LabelTooltip.CutLabelAt(scene, cuts, new Vector2(50, 80)));
    }

    /// <summary>
    /// The box normally sits 12 right of and 20 below the pointer. Too far right, it is pushed back
    /// to 4 pixels from the edge: 480 - 200 - 4 = 276. Too low, it goes above the pointer with a
    /// gap of 8: 840 - 50 - 8 = 782. A box wider than the window starts at x = 4 and overflows on
    /// the right.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2> Placements => new()
    {
        // Pointer, box size, where the box goes in a 480x854 window.
        { new Vector2(100, 100), new Vector2(200, 50), new Vector2(112, 120) },
        { new Vector2(470, 100), new Vector2(200, 50), new Vector2(276, 120) },
        { new Vector2(100, 840), new Vector2(200, 50), new Vector2(112, 782) },
        { new Vector2(100, 100), new Vector2(600, 50), new Vector2(4, 120) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_tooltip_stays_inside_the_window(Vector2 pointer, Vector2 size, Vector2 expected)
    {
        Assert.Equal(expected, LabelTooltip.Place(pointer, size, new RectF(0, 0, 480, 854)));
    }
}
