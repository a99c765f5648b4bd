/*
 * Checks how the number of text lines in a label turns into heights across a column: the label,
 * the card around it and the widget below. Column builds the tree, a test sets the text and
 * bounds, LayoutEngine.Arrange computes the rectangles and RectOf reads them. The scene's
 * LineCounter replaces real text measuring by plain arithmetic, so the expected heights can be
 * worked out by hand. The last test uses a scene without a counter to reach the built-in estimate.
 */
using Brelo.Runtime.Layout;
using Brelo.Runtime.Scene;
using Brelo.Runtime.Widgets;

namespace Brelo.Runtime.Tests;

/// <summary>Labels that take the height of their wrapped text, in a column 380 pixels wide, 10 pixels a character.</summary>
public sealed class FitLinesTests
{
    /// <summary>
    /// The panel's padding of 10 on both sides leaves 380 of these 400 pixels to the text.
    /// </summary>
    private static readonly RectF Window = new(0, 0, 400, 600);

    // Lines of 16-pixel text are 20 pixels high.
    private readonly Scene.Scene scene = new() { LineCounter = (label, width) => Math.Max(1, (int)Math.Ceiling(label.Text.Length * 10 / width)) };

    /// <summary>
    /// Neither the card nor the panel is given a height for the text: it must travel from the label
    /// to the card, then push down the widget below, after a gap of 5.
    /// </summary>
    private (SceneObject Panel, SceneObject Card, TextLabel Label, SceneObject Below) Column()
    {
        var panel = scene.CreateObject("Panel", null, typeof(RectLayout));
        panel.GetComponent<RectLayout>()!.Fill();
        panel.AddComponent(new VerticalStack { PaddingLeft = 10, PaddingRight = 10, Spacing = 5 });
        // A card whose height follows its content, around the label.
        var card = scene.CreateObject("Carte", panel, typeof(RectLayout), typeof(VerticalStack));
        var label = (TextLabel)scene.CreateObject("Texte", card, typeof(RectLayout), typeof(LayoutHints), typeof(FitLines))
            .AddComponent(new TextLabel { FontSize = 16 });
        var below = scene.CreateObject("Dessous", panel, typeof(RectLayout));
        below.AddComponent(new LayoutHints { PreferredHeight = 30 });
        return (panel, card, label, below);
    }

    private static RectF RectOf(SceneObject obj) => obj.GetComponent<RectLayout>()!.ScreenRect;

    /// <summary>
    /// At 10 pixels a character, 38 characters fill 380 pixels exactly and 39 need a second line;
    /// 200 characters make 2000 / 380 = 5.3, so six lines or 120 pixels. A most of 0 means no cap
    /// and a hint of -1 means none. The hint only raises: 68 replaces 20 but leaves 120 alone.
    /// Empty text still takes one line.
    /// </summary>
    public static TheoryData<int, int, int, float, float> Heights => new()
    {
        // Characters, fewest lines, most lines, minimum height hint: the label's height.
        { 0, 1, 0, -1, 20 },
        { 38, 1, 0, -1, 20 },
        { 39, 1, 0, -1, 40 },
        { 200, 1, 0, -1, 120 },
        { 200, 1, 3, -1, 60 },
        { 10, 2, 0, -1, 40 },
        { 10, 1, 0, 68, 68 },
        { 200, 1, 0, 68, 120 },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void A_label_takes_the_height_of_its_lines_within_its_bounds(int characters, int minLines, int maxLines, float minHeight, float expected)
    {
        var (_, card, label, below) = Column();
        var fit = label.Owner.GetComponent<FitLines>()!;
        (fit.MinLines, fit.MaxLines) = (minLines, maxLines);
        label.Owner.GetComponent<LayoutHints>()!.MinHeight = minHeight;
        label.Text = new string('a', characters);

        LayoutEngine.Arrange(scene, Window);
        Assert.Equal(new RectF(10, 0, 380, expected), RectOf(label.Owner));
        Assert.Equal(expected, RectOf(card).Height);
        Assert.Equal(expected + 5, RectOf(below).Y);
    }

    /// <summary>
    /// 50 characters take two lines (40 + 5 = 45) and 100 take three (60 + 5 = 65). At 230 pixels
    /// those 100 characters need 1000 / 230 = 4.3, so five lines and 105.
    /// </summary>
    [Fact]
    public void A_new_text_or_a_narrower_window_lays_the_column_out_again()
    {
        var (_, _, label, below) = Column();
        label.Text = new string('a', 50);
        LayoutEngine.Arrange(scene, Window);
        Assert.Equal(45, RectOf(below).Y);

        label.Text = new string('a', 100);
        // Setting the text must mark the scene by itself; for the narrower window below, the test
        // marks it by hand.
        Assert.True(scene.LayoutDirty);
        LayoutEngine.Arrange(scene, Window);
        Assert.Equal(65, RectOf(below).Y);

        // 380 characters' width on a 230-pixel line: five lines.
        LayoutEngine.MarkDirty(scene);
        LayoutEngine.Arrange(scene, Window with { Width = 250 });
        Assert.Equal(105, RectOf(below).Y);
    }

    /// <summary>
    /// The wrapped text has 79 characters, 20 words and 19 spaces, so at 41 a line it takes two
    /// lines. The other label gets its two lines from the line break alone.
    /// </summary>
    [Fact]
    public void With_no_window_lines_are_counted_with_a_wide_glyph_and_an_unwrapped_label_takes_one_line_a_paragraph()
    {
        var headless = new Scene.Scene();
        var column = headless.CreateObject("Colonne", null, typeof(RectLayout));
        column.GetComponent<RectLayout>()!.Fill();
        column.AddComponent(new VerticalStack());
        TextLabel Label(string text, bool wrap) => (TextLabel)headless.CreateObject(text, column, typeof(RectLayout), typeof(FitLines))
            .AddComponent(new TextLabel { FontSize = 16, Text = text, WordWrap = wrap });
        // 9.6 pixels a glyph: 41 of them on a 400-pixel line.
        var wrapped = Label(string.Join(' ', Enumerable.Repeat("mot", 20)), wrap: true);
        var unwrapped = Label("un\ndeux", wrap: false);

        LayoutEngine.Arrange(headless, Window);
        Assert.Equal(40, RectOf(wrapped.Owner).Height);
        Assert.Equal(40, RectOf(unwrapped.Owner).Height);
    }
}
