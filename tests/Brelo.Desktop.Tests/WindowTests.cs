/*
 * Runs the demo in a child process and judges it from outside, by the lines it prints, its exit
 * code and a screenshot. Zones turns the printed layout lines into rectangles, which say where to
 * click and which pixels to count. Input goes through xdotool to the window found by process id,
 * on the display shared through the class fixture. The order matters: a test that sends input
 * first waits for the ready line, then looks up zones or window, acts, and waits for the line that
 * proves the effect.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Brelo.Runtime.Layout;

namespace Brelo.Desktop.Tests;

/// <summary>The demo scene in a real window on a virtual display, one child process per test.</summary>
public sealed partial class WindowTests(XvfbServer xvfb) : IClassFixture<XvfbServer>
{
    /// <summary>
    /// The limit for one wait, not for a whole test: a test with several waits can last longer.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    [XvfbFact]
    public void The_demo_draws_its_widgets_and_text_where_the_layout_puts_them()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"brelo-smoke-{Guid.NewGuid():N}.png");
        try
        {
            using var app = new DesktopProcess(xvfb.Display, new Dictionary<string, string>
            {
                ["BRELO_SCREENSHOT"] = shot,
                ["BRELO_SCREENSHOT_AFTER_FRAMES"] = "3",
            }, "--demo");
            // The exit is awaited first because both the printed lines and the picture are read as
            // finished results below.
            Assert.Equal(0, app.WaitForExit(Bound));
            var zones = Zones(app.Lines);
            var glyphs = app.Lines.Single(l => l.StartsWith("[Window] Police", StringComparison.Ordinal));
            var counts = GlyphCount().Match(glyphs);
            Assert.True(counts.Success, glyphs);
            // The line ends in a pair such as (n/m glyphes); equal numbers mean that no glyph of
            // the set is missing.
            Assert.Equal(counts.Groups[2].Value, counts.Groups[1].Value);

            var image = PngImage.Read(shot);
            Assert.Equal((480, 854), (image.Width, image.Height));

            var add = zones["Ajouter"];
            var face = image[(int)add.X + 8, (int)add.Center.Y];
            Assert.True(Near(face, (47, 111, 222)), $"face du bouton : {face}");
            // Near-white pixels can only be the label, since the face has a red of about 47. The
            // lower bound proves that text was drawn, the upper one that white does not flood the
            // button.
            Assert.InRange(Count(image, add, p => p.R > 235 && p.G > 235 && p.B > 235), 40, 4000);

            var disabled = zones["Désactivé"];
            var grey = image[(int)disabled.X + 8, (int)disabled.Center.Y];
            // Red and blue within 12 of each other means grey; the blue face checked above, 47
            // against 222, would fail.
            Assert.True(Math.Abs(grey.R - grey.B) < 12 && grey.R > 120, $"bouton désactivé : {grey}");

            Assert.InRange(Count(image, zones["Titre"], IsInk), 200, 20000);
            Assert.InRange(Count(image, zones["État"], IsInk), 40, 20000);
            // The strip between title and field, one pixel clear of both. With a title bottom of
            // 80 and a field top of 96 it runs from 81 to 95, hence the 2 taken off the height.
            // Ink here would mean text spilling out of the title.
            var gap = new RectF(zones["Titre"].X, zones["Titre"].Bottom + 1, zones["Titre"].Width, zones["Nom"].Y - zones["Titre"].Bottom - 2);
            Assert.Equal(0, Count(image, gap, IsInk));

            // The placeholder is drawn inside the field, in grey, not in ink.
            var name = zones["Nom"];
            Assert.InRange(Count(image, name, p => p.R is > 110 and < 200 && Math.Abs(p.R - p.B) < 30), 20, 10000);
        }
        finally
        {
            // The process is declared inside the try, so it is disposed before this runs. Deleting
            // a file that was never written does not throw.
            File.Delete(shot);
        }
    }

    [XvfbFact]
    public void Mouse_and_keyboard_reach_the_scene_with_accents()
    {
        using var app = new DesktopProcess(xvfb.Display, null, "--demo");
        // Zones sees just the lines printed so far, so it must not be called before this one.
        app.WaitForLine("[Demo] Prêt", Bound);
        var zones = Zones(app.Lines);
        var window = WindowOf(app);

        ClickAt(window, zones["Nom"]);
        Xdotool("type", "--delay", "40", "Zoe");
        Xdotool("key", "--delay", "60", "eacute", "egrave", "ccedilla");
        app.WaitForLine("[Demo] Saisie Nom : Zoeéèç", Bound);

        Xdotool("key", "Tab");
        // The bare -- ends xdotool's options, so that -12a3 is typed and not parsed as one. The
        // expected -123 shows that the field drops the letter and keeps the sign.
        Xdotool("type", "--delay", "40", "--", "-12a3");
        app.WaitForLine("[Demo] Saisie Points : -123", Bound);

        ClickAt(window, zones["Ajouter"]);
        app.WaitForLine("[Demo] Clic : Ajouter « Zoeéèç » -123", Bound);
        app.WaitForLine("[Demo] Suite sur le fil principal : True", Bound);

        // A click on the disabled button does nothing; Enter on the focused button clicks it.
        ClickAt(window, zones["Désactivé"]);
        Xdotool("keydown", "shift", "sleep", "0.1", "key", "Tab", "sleep", "0.1", "keyup", "shift");
        Xdotool("key", "Return");
        // The mouse click already printed one such line, so the count must reach two to prove that
        // Enter worked.
        app.WaitForLine(l => l.StartsWith("[Demo] Clic : Ajouter", StringComparison.Ordinal) && app.Lines.Count(x => x.StartsWith("[Demo] Clic : Ajouter", StringComparison.Ordinal)) >= 2, Bound);
        Assert.DoesNotContain(app.Lines, l => l.Contains("Clic : Désactivé", StringComparison.Ordinal));
    }

    [XvfbFact]
    public void Ten_quick_clicks_on_a_button_are_ten_clicks()
    {
        using var app = new DesktopProcess(xvfb.Display, null, "--demo");
        app.WaitForLine("[Demo] Prêt", Bound);
        var add = Zones(app.Lines)["Ajouter"];
        var window = WindowOf(app);
        var x = ((int)add.Center.X).ToString(CultureInfo.InvariantCulture);
        var y = ((int)add.Center.Y).ToString(CultureInfo.InvariantCulture);

        // Each press held 5 ms, 50 ms apart. (A press and a release sent together, as « xdotool click » does, reach
        // the window library in one poll, which keeps only the button's state: that one cannot be seen.)
        var clicks = new List<string> { "mousemove", "--window", window, x, y, "sleep", "0.2" };
        for (var i = 0; i < 10; i++)
        {
            clicks.AddRange(["mousedown", "1", "sleep", "0.005", "mouseup", "1", "sleep", "0.05"]);
        }
        // One run for the whole sequence, so that the pauses set the rhythm, about 55 ms a click,
        // and not the start of a new process for each press.
        Xdotool([.. clicks]);

        app.WaitForLine(_ => app.Lines.Count(l => l.StartsWith("[Demo] Suite sur le fil principal", StringComparison.Ordinal)) >= 10, Bound);
        // Leaves time for a surplus click to be printed; without it the exact count below could
        // pass too early.
        Xdotool("sleep", "0.3");
        Assert.Equal(10, app.Lines.Count(l => l.StartsWith("[Demo] Clic : Ajouter", StringComparison.Ordinal)));
    }

    [XvfbFact]
    public void A_resized_window_is_laid_out_again_and_a_character_outside_the_set_is_loaded_on_demand()
    {
        using var app = new DesktopProcess(xvfb.Display, null, "--demo");
        app.WaitForLine("[Demo] Prêt", Bound);
        var window = WindowOf(app);

        Xdotool("windowsize", window, "600", "700");
        // A 16 pixel margin on each side: 600 - 32 = 568 wide here, and the list below ends at 296
        // + 388 = 684, which is 700 - 16.
        app.WaitForLine("[Demo] Zone Titre : 16 16 568 64", Bound);
        app.WaitForLine("[Demo] Zone Liste : 16 296 568 388", Bound);

        // The zones printed at start are still among the lines, so only the latest eight are read,
        // to find the field where the resize put it.
        var name = Zones(app.Lines.Reverse().Take(8))["Nom"];
        ClickAt(window, name);
        Xdotool("key", "--delay", "60", "Greek_omega", "a");
        app.WaitForLine("[Demo] Saisie Nom : ωa", Bound);
        // Two characters were typed but one glyph is added: the a was already in the set.
        app.WaitForLine("[Window] Glyphes ajoutés : 1", Bound);

        // A click at the left edge of the text puts the caret before it.
        ClickAt(window, name with { X = name.X + 4, Width = 4 });
        Xdotool("key", "b");
        app.WaitForLine("[Demo] Saisie Nom : bωa", Bound);
    }

    private string WindowOf(DesktopProcess app) => XdotoolDriver.WindowOf(xvfb.Display, app.Id);

    private void ClickAt(string window, RectF zone) => XdotoolDriver.ClickAt(xvfb.Display, window, zone);

    private string Xdotool(params string[] args) => XdotoolDriver.Run(xvfb.Display, args);

    private static Dictionary<string, RectF> Zones(IEnumerable<string> lines)
    {
        var zones = new Dictionary<string, RectF>();
        foreach (var line in lines)
        {
            var m = ZoneLine().Match(line);
            if (m.Success)
            {
                float F(int g) => float.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
                // A name met again replaces its earlier rectangle, so the order of the lines
                // decides which one is kept. "[Demo] Zone Titre : 16 16 568 64" gives X 16, Y 16,
                // width 568 and height 64.
                zones[m.Groups[1].Value] = new RectF(F(2), F(3), F(4), F(5));
            }
        }
        return zones;
    }

    /// <summary>
    /// Dark pixels only: the placeholder's grey, with a red above 110, does not count as ink.
    /// </summary>
    private static bool IsInk((byte R, byte G, byte B) p) => p.R < 90 && p.G < 90 && p.B < 100;

    private static bool Near((byte R, byte G, byte B) p, (int R, int G, int B) expected) => PixelChecks.Near(p, expected);

    private static int Count(PngImage image, RectF zone, Func<(byte R, byte G, byte B), bool> match) => PixelChecks.Count(image, zone, match);

    [GeneratedRegex(@"^\[Demo\] Zone (.+) : (\d+) (\d+) (\d+) (\d+)$")]
    private static partial Regex ZoneLine();

    [GeneratedRegex(@"\((\d+)/(\d+) glyphes\)")]
    private static partial Regex GlyphCount();
}
