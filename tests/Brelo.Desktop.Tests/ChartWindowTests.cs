/*
 * Runs the chart demo in a child process, aims the real pointer at one bar and checks the tooltip
 * through the program's output. The bar's position is read from the lines the program prints, so
 * the test holds no coordinates of its own for it.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Brelo.Desktop.Tests;

/// <summary>A bar chart with two series in a real window; the pointer is moved by xdotool.</summary>
public sealed partial class ChartWindowTests(XvfbServer xvfb) : IClassFixture<XvfbServer>
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    [XvfbFact]
    public void Hovering_a_bar_shows_the_tooltip_of_its_category()
    {
        using var app = new DesktopProcess(xvfb.Display, null, "--chart-demo");
        app.WaitForLine("[Graphique] Prêt", Bound);
        app.WaitForLine("[Graphique] Infobulle : aucune", Bound);
        // Groups 2 to 5 are x, y, width and height, so the point below is the bar's centre.
        var bar = app.Lines.Select(l => BarLine().Match(l)).Single(m => m.Success && m.Groups[1].Value == "Vaisselle/Alice");
        int At(int group) => int.Parse(bar.Groups[group].Value, CultureInfo.InvariantCulture);
        var x = At(2) + (At(4) / 2);
        var y = At(3) + (At(5) / 2);
        var window = XdotoolDriver.WindowOf(xvfb.Display, app.Id);

        Xdotool("mousemove", "--window", window, $"{x}", $"{y}");
        app.WaitForLine("[Graphique] Infobulle : Vaisselle | Alice : 5 | Bob : 2", Bound);

        // Off the chart the tooltip goes away.
        Xdotool("mousemove", "--window", window, "5", "5");
        // The same line was already printed before the hover and stays in the output, so only a
        // second one proves that the tooltip went away.
        app.WaitForLine(l => l == "[Graphique] Infobulle : aucune" && app.Lines.Count(n => n == l) >= 2, Bound);
    }

    private string Xdotool(params string[] args) => XdotoolDriver.Run(xvfb.Display, args);

    [GeneratedRegex(@"^\[Graphique\] Barre (.+) : (\d+) (\d+) (\d+) (\d+)$")]
    private static partial Regex BarLine();
}
