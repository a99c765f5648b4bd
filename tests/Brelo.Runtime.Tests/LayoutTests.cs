/*
 * Checks the rectangles that LayoutEngine.Arrange computes from anchors, stacks, hints and scroll
 * areas in a window of 400 by 300. Tests build objects, mostly through Child, call Arrange and
 * compare ScreenRect and ClipRect with values worked out by hand. A second group is about repeated
 * passes: which changes mark the scene dirty, and whether a pass after a change ends where a full
 * pass does. For that, RemoveAndLayOut prepares rows that have already moved, and Snapshot records
 * a whole tree for comparison.
 */
using System.Numerics;
using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;

namespace Brelo.Runtime.Tests;

public sealed class LayoutTests
{
    private static readonly RectF Window = new(0, 0, 400, 300);
    private readonly Scene.Scene scene = new();

    /// <summary>
    /// A hint of -1 stands for "not set", and a flexible value of 0 takes no share of the spare
    /// height. Called from the static change tables too, through the test instance they are handed.
    /// </summary>
    internal SceneObject Child(SceneObject parent, string name, float preferredHeight = -1, float minHeight = -1, float preferredWidth = -1, float minWidth = -1, float flexible = 0)
    {
        var obj = scene.CreateObject(name, parent, typeof(RectLayout), typeof(LayoutHints));
        var hints = obj.GetComponent<LayoutHints>()!;
        (hints.PreferredHeight, hints.MinHeight, hints.PreferredWidth, hints.MinWidth, hints.FlexibleHeight) = (preferredHeight, minHeight, preferredWidth, minWidth, flexible);
        return obj;
    }

    private static RectF RectOf(SceneObject obj) => obj.GetComponent<RectLayout>()!.ScreenRect;

    /// <summary>
    /// The panel is 380 by 280; padding leaves 368 by 266, and three gaps of 4 leave 254 for the
    /// children. Heights 30, 20, 10 and 25 use 85, so the flexible child gets its 10 plus the spare
    /// 169, which makes 179. The hidden child takes neither room nor a gap. B shows the minimum
    /// winning over a smaller preferred height.
    /// </summary>
    [Fact]
    public void A_vertical_stack_places_active_children_by_their_hints_and_gives_spare_height_to_flexible_ones()
    {
        var panel = scene.CreateObject("Panel", null, typeof(RectLayout), typeof(VerticalStack));
        panel.GetComponent<RectLayout>()!.Fill(10, 10, 10, 10);
        var stack = panel.GetComponent<VerticalStack>()!;
        (stack.PaddingLeft, stack.PaddingTop, stack.PaddingRight, stack.PaddingBottom, stack.Spacing) = (5, 6, 7, 8, 4);
        var a = Child(panel, "A", preferredHeight: 30);
        Child(panel, "Hidden", preferredHeight: 100).SetActive(false);
        var b = Child(panel, "B", preferredHeight: 10, minHeight: 20);
        var flex = Child(panel, "Flex", preferredHeight: 10, flexible: 1);
        // Has no hints, so the stack has to take the height from the size set on the layout
        // itself.
        var sized = scene.CreateObject("Sized", panel, typeof(RectLayout));
        sized.GetComponent<RectLayout>()!.Size = new Vector2(0, 25);

        LayoutEngine.Arrange(scene, Window);
        var expected = new[] { new RectF(15, 16, 368, 30), new RectF(15, 50, 368, 20), new RectF(15, 74, 368, 179), new RectF(15, 257, 368, 25) };
        Assert.Equal(new RectF(10, 10, 380, 280), RectOf(panel));
        Assert.Equal(expected, new[] { a, b, flex, sized }.Select(RectOf));

        // Same tree, same rectangle: same result.
        LayoutEngine.Arrange(scene, Window);
        Assert.Equal(expected, new[] { a, b, flex, sized }.Select(RectOf));
    }

    /// <summary>
    /// 400 less padding and three gaps leaves 350. The fixed 100 and the minimum 40 come off, and
    /// the two children without a width share 210, 105 each. A minimum width alone counts as a
    /// width: that child stays at 40 and takes no share.
    /// </summary>
    [Fact]
    public void A_horizontal_stack_gives_fixed_widths_and_shares_the_rest_among_children_without_one()
    {
        var row = scene.CreateObject("Row", null, typeof(RectLayout), typeof(HorizontalStack));
        row.GetComponent<RectLayout>()!.Place(Vector2.Zero, Vector2.Zero, new Vector2(400, 50));
        var stack = row.GetComponent<HorizontalStack>()!;
        (stack.PaddingLeft, stack.PaddingTop, stack.PaddingRight, stack.PaddingBottom, stack.Spacing) = (10, 5, 10, 5, 10);
        var children = new[]
        {
            Child(row, "Fixed", preferredWidth: 100),
            Child(row, "Flex1"),
            Child(row, "Flex2"),
            Child(row, "Min", minWidth: 40),
        };
        Child(row, "Hidden", preferredWidth: 500).SetActive(false);

        LayoutEngine.Arrange(scene, Window);
        Assert.Equal(
            [new RectF(10, 5, 100, 40), new RectF(120, 5, 105, 40), new RectF(235, 5, 105, 40), new RectF(350, 5, 40, 40)],
            children.Select(RectOf));
    }

    /// <summary>
    /// Five rows of 40 in a viewport of 100 overflow by 100, so offsets are kept between 0 and 100.
    /// The third row starts 80 into the content, below a viewport at 50: 50 + 80 - 30 = 100 for the
    /// second case.
    /// </summary>
    public static TheoryData<float, float, float> ScrollOffsets => new()
    {
        // Asked offset, offset after layout, top of the third row.
        { 0, 0, 130 },
        { 30, 30, 100 },
        { 500, 100, 30 },
        { -20, 0, 130 },
    };

    [Theory]
    [MemberData(nameof(ScrollOffsets))]
    public void A_scroll_area_moves_its_content_up_within_the_overflow_and_clips_it(float asked, float kept, float thirdRowTop)
    {
        var viewport = scene.CreateObject("Scroll", null, typeof(RectLayout), typeof(ScrollArea));
        viewport.GetComponent<RectLayout>()!.Place(Vector2.Zero, new Vector2(0, 50), new Vector2(200, 100));
        var content = scene.CreateObject("Content", viewport, typeof(RectLayout), typeof(VerticalStack));
        var rows = Enumerable.Range(0, 5).Select(i => Child(content, $"Row{i}", preferredHeight: 40)).ToArray();
        var scroll = viewport.GetComponent<ScrollArea>()!;
        scroll.ScrollOffset = asked;

        LayoutEngine.Arrange(scene, Window);
        Assert.Equal(200, scroll.ContentHeight);
        Assert.Equal(kept, scroll.ScrollOffset);
        Assert.Equal(new RectF(0, 50 - kept, 200, 200), RectOf(content));
        Assert.Equal(new RectF(0, thirdRowTop, 200, 40), RectOf(rows[2]));
        // What is inside is clipped to the viewport, while the viewport itself is clipped only by
        // the window.
        Assert.Equal(new RectF(0, 50, 200, 100), rows[2].ClipRect);
        Assert.Equal(Window, viewport.ClipRect);
    }

    /// <summary>
    /// Three rows of 40 and two gaps of 10 make 140, less than the window's 300, so there is
    /// nothing to scroll and the requested 50 falls back to 0.
    /// </summary>
    [Fact]
    public void A_scroll_area_uses_the_spacing_of_its_own_stack_and_does_not_scroll_short_content()
    {
        var viewport = scene.CreateObject("Scroll", null, typeof(RectLayout), typeof(ScrollArea), typeof(VerticalStack));
        viewport.GetComponent<RectLayout>()!.Fill();
        viewport.GetComponent<VerticalStack>()!.Spacing = 10;
        var rows = Enumerable.Range(0, 3).Select(i => Child(viewport, $"Row{i}", preferredHeight: 40)).ToArray();
        var scroll = viewport.GetComponent<ScrollArea>()!;
        scroll.ScrollBy(50);

        LayoutEngine.Arrange(scene, Window);
        Assert.Equal(140, scroll.ContentHeight);
        Assert.Equal(0, scroll.ScrollOffset);
        Assert.Equal(new RectF(0, 100, 400, 40), RectOf(rows[2]));
    }

    /// <summary>
    /// The title, the list's minimum and the button need 150. At 300 the list grows to 200; at 150
    /// there is nothing to spare; at 100 the list keeps its minimum and the panel scrolls by 50.
    /// </summary>
    [Theory]
    [InlineData(300, 0, 200)]
    [InlineData(150, 0, 50)]
    [InlineData(100, 50, 50)]
    public void A_scrolling_panel_gives_its_spare_height_to_flexible_children_and_scrolls_when_too_short(float height, float overflow, float listHeight)
    {
        // A panel that scrolls: a title, a list that takes what is left (at least its 50 pixels), a button.
        var panel = scene.CreateObject("Panneau", null, typeof(RectLayout), typeof(ScrollArea));
        panel.GetComponent<RectLayout>()!.Place(Vector2.Zero, Vector2.Zero, new Vector2(200, height));
        Child(panel, "Titre", preferredHeight: 50);
        var list = Child(panel, "Liste", minHeight: 50, flexible: 1);
        var button = Child(panel, "Bouton", preferredHeight: 50);
        var scroll = panel.GetComponent<ScrollArea>()!;
        // Far more than any overflow here, so what remains after the pass is the overflow itself.
        // Scrolled to the end, the button touches the bottom of the panel in all three cases.
        scroll.ScrollOffset = 1000;

        LayoutEngine.Arrange(scene, Window);
        Assert.Equal(overflow, scroll.ScrollOffset);
        Assert.Equal(listHeight, RectOf(list).Height);
        Assert.Equal(height - 50, RectOf(button).Y);
    }

    /// <summary>
    /// An edge is the anchor times the parent's size, plus the offset: 0.5 * 400 - 50 = 150 for the
    /// left edge of the second case. In the last one the right edge (360) falls left of the left
    /// edge (380); the width becomes 0, not -20, and X stays at 380.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, RectF> Anchors => new()
    {
        // Anchor min, anchor max, offset min, offset max, rectangle in the 400x300 window.
        { Vector2.Zero, Vector2.One, new(10, 20), new(-30, -40), new RectF(10, 20, 360, 240) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(-50, -25), new(50, 25), new RectF(150, 125, 100, 50) },
        { new(0, 1), new(1, 1), new(10, -40), new(-10, -10), new RectF(10, 260, 380, 30) },
        { new(1, 0), new(1, 0), new(-20, 0), new(-40, 10), new RectF(380, 0, 0, 10) },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void Anchors_and_offsets_place_a_rectangle_in_its_parent(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, RectF expected)
    {
        var obj = scene.CreateObject("O", null, typeof(RectLayout));
        var layout = obj.GetComponent<RectLayout>()!;
        (layout.AnchorMin, layout.AnchorMax, layout.OffsetMin, layout.OffsetMax) = (anchorMin, anchorMax, offsetMin, offsetMax);
        var child = scene.CreateObject("Child", obj, typeof(RectLayout));
        child.GetComponent<RectLayout>()!.Fill(1, 1, 1, 1);

        LayoutEngine.Arrange(scene, Window);
        Assert.Equal(expected, layout.ScreenRect);
        // The child's inset counts from the parent's computed rectangle, even when that has no
        // width.
        Assert.Equal(expected.X + 1, child.GetComponent<RectLayout>()!.ScreenRect.X);
    }

    /// <summary>
    /// The row starts with a preferred height of 40, so writing 40 again must leave the scene
    /// clean: the setter compares before it marks.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>, bool> Changes => new()
    {
        { "a hint", o => o.GetComponent<LayoutHints>()!.PreferredHeight = 12, true },
        { "the same hint value", o => o.GetComponent<LayoutHints>()!.PreferredHeight = 40, false },
        { "an offset", o => o.GetComponent<RectLayout>()!.OffsetMin = new Vector2(3, 3), true },
        { "the spacing", o => o.Parent!.GetComponent<VerticalStack>()!.Spacing = 7, true },
        { "hiding", o => o.SetActive(false), true },
        { "moving to the end", o => o.MoveToEnd(), true },
        { "a new child", o => _ = new SceneObject("New", o, []), true },
        { "a new component", o => o.AddComponent<ScrollArea>(), true },
        { "nothing", _ => { }, false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Changes_that_layout_reads_mark_the_scene_dirty(string change, Action<SceneObject> act, bool dirty)
    {
        var panel = scene.CreateObject("Panel", null, typeof(RectLayout), typeof(VerticalStack));
        var row = Child(panel, "Row", preferredHeight: 40);
        LayoutEngine.Arrange(scene, Window);
        // Arrange has to clear the mark first, otherwise the rows that expect a dirty scene would
        // pass without any change.
        Assert.False(scene.LayoutDirty);
        act(row);
        Assert.True(dirty == scene.LayoutDirty, change);
    }

    /// <summary>
    /// Each action gets the test instance, the list of twelve rows and its scroll area, already
    /// laid out and scrolled by 60. The table is static, so the instance is passed in for the
    /// actions that add rows with Child. An action may run passes of its own; the pass under test
    /// is the one that follows it.
    /// </summary>
    public static TheoryData<string, Action<LayoutTests, SceneObject, ScrollArea>> IncrementalChanges => new()
    {
        { "rows appended", (t, list, _) => { for (var i = 0; i < 3; i++) { t.Child(list, $"New{i}", preferredHeight: 30); } } },
        { "a middle row removed", (_, list, _) => list.Children[4].Destroy() },
        { "a row hidden", (_, list, _) => list.Children[2].SetActive(false) },
        { "a row grown", (_, list, _) => list.Children[6].GetComponent<LayoutHints>()!.PreferredHeight = 90 },
        { "a row moved to the end", (_, list, _) => list.Children[1].MoveToEnd() },
        { "scrolled", (_, _, scroll) => scroll.ScrollBy(130) },
        { "scrolled past the end", (_, _, scroll) => scroll.ScrollBy(5000) },
        { "a row brought into view", (_, list, scroll) => scroll.ScrollIntoView(list.Children[9]) },
        { "spacing changed", (_, list, _) => list.GetComponent<VerticalStack>()!.Spacing = 9 },
        { "the header grown", (_, list, _) => list.Parent!.Children[0].GetComponent<LayoutHints>()!.PreferredHeight = 80 },
        { "a child inside a row moved", (_, list, _) => list.Children[3].Children[0].GetComponent<RectLayout>()!.OffsetMin = new Vector2(7, 2) },
        { "a row re-parented out of the list", (_, list, _) => list.Children[5].SetParent(list.Parent) },
        // The rows after a removed one slide up with what they hold; each case changes them once they have slid.
        { "a row removed, then a child inside a slid row moved", (_, list, _) =>
            {
                // After Row1 has gone, index 6 is Row7, which has already slid up. A change inside
                // it must be placed from its new position, not from the one it had before.
                RemoveAndLayOut(list, 1);
                list.Children[6].Children[0].GetComponent<RectLayout>()!.OffsetMin = new Vector2(9, 1);
            }
        },
        { "two rows removed one pass after the other", (_, list, _) =>
            {
                // The second removal moves rows that the first has already moved, so both shifts
                // have to add up.
                RemoveAndLayOut(list, 2);
                list.Children[0].Destroy();
                list.Scene!.RunFrame();
            }
        },
        { "a row removed, then a slid row grown", (_, list, _) =>
            {
                RemoveAndLayOut(list, 0);
                // Index 7 is now Row8, with a height of 60. Growing it to 75 must push down the
                // rows after it, starting from their slid positions.
                list.Children[7].GetComponent<LayoutHints>()!.PreferredHeight = 75;
            }
        },
        { "a row removed, then the list narrowed", (_, list, _) =>
            {
                RemoveAndLayOut(list, 3);
                // Rows lose 12 pixels of width, so rectangles that were only moved up before now
                // have to be computed again.
                list.GetComponent<VerticalStack>()!.PaddingLeft = 12;
            }
        },
        { "a row removed above a row that holds a scrolled list of its own", (t, list, _) =>
            {
                // Kept in a variable because the removal below shifts the index of its row. The
                // object fills Row8 with a margin of 4, so it is 52 high; four children of 30 make
                // 120, which leaves room for the scroll of 25.
                var inner = list.Children[8].Children[0];
                inner.AddComponent<ScrollArea>();
                for (var i = 0; i < 4; i++)
                {
                    t.Child(inner, $"Inner{i}", preferredHeight: 30);
                }
                LayoutEngine.Arrange(list.Scene!, Window);
                inner.GetComponent<ScrollArea>()!.ScrollBy(25);
                RemoveAndLayOut(list, 1);
                // Changes the inner list after its whole row has slid up, so the pass must combine
                // the slide, the inner scroll offset and the missing child.
                inner.Children[0].Destroy();
                list.Scene!.RunFrame();
            }
        },
        { "rows removed until a flexible row takes the spare height", (_, list, _) =>
            {
                // With twelve rows the content (650) is taller than the list (260), so the
                // flexible row has no spare height. With two rows left, 6 + 40 + 4 + 50 = 100 are
                // used, and the first row must grow from 40 to 200 although it was not touched
                // itself.
                list.Children[0].GetComponent<LayoutHints>()!.FlexibleHeight = 1;
                foreach (var row in list.Children.Skip(2).ToArray())
                {
                    row.Destroy();
                }
                list.Scene!.RunFrame();
            }
        },
        { "a row appended to a list that fills its flexible row", (t, list, _) =>
            {
                list.Children[0].GetComponent<LayoutHints>()!.FlexibleHeight = 1;
                foreach (var row in list.Children.Skip(2).ToArray())
                {
                    row.Destroy();
                }
                list.Scene!.RunFrame();
                // Lets the first row grow to 200 before the new row comes. The newcomer and its
                // gap need 34, so a row above it has to shrink to 166: placing the new row at the
                // end is not enough.
                LayoutEngine.Arrange(list.Scene, Window);
                t.Child(list, "New", preferredHeight: 30);
            }
        },
    };

    /// <summary>
    /// Runs the change and a pass, records the result, then marks the scene dirty and lays it out
    /// again. A rectangle left stale by the first pass would differ from the second, so no expected
    /// values have to be written for the changes.
    /// </summary>
    [Theory]
    [MemberData(nameof(IncrementalChanges))]
    public void A_pass_after_a_change_gives_what_a_full_pass_gives(string change, Action<LayoutTests, SceneObject, ScrollArea> act)
    {
        var panel = scene.CreateObject("Panel", null, typeof(RectLayout), typeof(VerticalStack));
        panel.GetComponent<RectLayout>()!.Fill();
        Child(panel, "Header", preferredHeight: 40);
        var list = Child(panel, "List", preferredHeight: 0, flexible: 1);
        list.AddComponent<ScrollArea>();
        list.AddComponent(new VerticalStack { Spacing = 4, PaddingTop = 6 });
        for (var i = 0; i < 12; i++)
        {
            // Heights go round 40, 50 and 60, so a row placed with its neighbour's height shows up
            // as a difference.
            var row = Child(list, $"Row{i}", preferredHeight: 40 + (i % 3 * 10));
            scene.CreateObject("Label", row, typeof(RectLayout)).GetComponent<RectLayout>()!.Fill(4, 4, 4, 4);
        }
        var scroll = list.GetComponent<ScrollArea>()!;
        scroll.ScrollBy(60);
        LayoutEngine.Arrange(scene, Window);

        act(this, list, scroll);
        LayoutEngine.Arrange(scene, Window);
        var incremental = Snapshot(panel);
        var offset = scroll.ScrollOffset;
        LayoutEngine.MarkDirty(scene);
        LayoutEngine.Arrange(scene, Window);

        // The offset is compared as well: it has to be settled by the first pass, not corrected by
        // the second.
        Assert.True(offset == scroll.ScrollOffset, change);
        Assert.True(incremental.SequenceEqual(Snapshot(panel)), change);
    }

    /// <summary>
    /// RunFrame is needed between the two steps, as a destroyed row stays among the children until
    /// the frame ends. Afterwards the rows below have already slid up, which is the starting state
    /// several changes need.
    /// </summary>
    private static void RemoveAndLayOut(SceneObject list, int row)
    {
        list.Children[row].Destroy();
        list.Scene!.RunFrame();
        LayoutEngine.Arrange(list.Scene, Window);
    }

    /// <summary>
    /// Goes depth first, parent before children, so two snapshots of an unchanged tree line up
    /// entry by entry. A node without a RectLayout is recorded with an empty rectangle rather than
    /// skipped. Clip rectangles are included because they can go stale while the positions are
    /// right.
    /// </summary>
    private static List<(string, RectF, RectF)> Snapshot(SceneObject root)
    {
        var all = new List<(string, RectF, RectF)>();
        void Walk(SceneObject node)
        {
            all.Add((node.Name, node.GetComponent<RectLayout>()?.ScreenRect ?? default, node.ClipRect));
            foreach (var child in node.Children)
            {
                Walk(child);
            }
        }
        Walk(root);
        return all;
    }
}
