using System.Diagnostics;
using System.Globalization;

namespace Brelo.Desktop.Tests;

/// <summary>Shortcuts in the real window under a French keyboard layout, on a display of their own.</summary>
public sealed class KeyboardLayoutWindowTests(XvfbServer xvfb) : IClassFixture<XvfbServer>
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    [XvfbFact]
    public void With_a_French_layout_Control_A_selects_all_and_Control_Q_does_not()
    {
        using var app = new DesktopProcess(xvfb.Display, null, "--demo");
        app.WaitForLine("[Demo] Prêt", Bound);
        // Set while the window runs: with no client left, the display would reset its keyboard map.
        SetLayout("fr");
        var window = XdotoolDriver.WindowOf(xvfb.Display, app.Id);
        var name = app.Lines.Single(l => l.StartsWith("[Demo] Zone Nom : ", StringComparison.Ordinal))["[Demo] Zone Nom : ".Length..]
            .Split(' ').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        XdotoolDriver.ClickAt(xvfb.Display, window, new Runtime.Layout.RectF(name[0], name[1], name[2], name[3]));

        // The A key of the layout stands where a US keyboard has its Q.
        Xdotool("type", "--delay", "40", "Camille");
        Xdotool("key", "ctrl+a");
        Xdotool("type", "--delay", "40", "Zoe");
        app.WaitForLine(l => l == "[Demo] Saisie Nom : Zoe", Bound);
        Xdotool("key", "ctrl+q");
        Xdotool("type", "--delay", "40", "l");
        app.WaitForLine(l => l == "[Demo] Saisie Nom : Zoel", Bound);
    }

    private void SetLayout(string layout)
    {
        var start = new ProcessStartInfo("setxkbmap", [layout]) { UseShellExecute = false };
        start.Environment["DISPLAY"] = xvfb.Display;
        using var p = Process.Start(start)!;
        Assert.True(p.WaitForExit(Bound) && p.ExitCode == 0, "setxkbmap " + layout);
    }

    private void Xdotool(params string[] args) => XdotoolDriver.Run(xvfb.Display, args);
}
