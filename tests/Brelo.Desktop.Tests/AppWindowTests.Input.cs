using System.Globalization;

namespace Brelo.Desktop.Tests;

/// <summary>Fast typing, keyboard-only use and the smallest window, in the real window.</summary>
public sealed partial class AppWindowTests
{
    [XvfbFact]
    public void A_household_name_typed_fast_with_corrections_comes_out_as_typed_and_Enter_creates_it()
    {
        var zones = Zones();
        using var app = LaunchApp(out var window);
        SignUp(app, window, zones);
        // The capital É on a spare key of its own: typing tools otherwise lend it a key that types it in lower case.
        Run("xmodmap", "-e", "keycode 93 = Eacute Eacute");

        ClickAt(window, zones.FoyerName);
        // Two milliseconds apart, so that keys and characters share polls: an accent with no key of the keyboard map,
        // a letter taken back, the arrows, and the accent put in front of the word.
        Xdotool("type", "--delay", "2", "Chalet des crinsx");
        Xdotool("key", "--delay", "2", "BackSpace", "Left", "Left", "Left", "Left", "Left", "Eacute", "End", "z", "BackSpace", "Return");

        app.WaitForLine("[HouseConnectionManager] Foyer 'Chalet des Écrins' créé. Code pour inviter : ", Bound);
        WaitForServer("FoyerRequest Create", 1);
    }

    [XvfbFact]
    public void At_its_smallest_the_window_still_reaches_sign_out_from_the_keyboard()
    {
        var zones = Zones();
        using var app = LaunchApp(out var window);
        SignUp(app, window, zones);
        var options = new WindowOptions();
        Xdotool("windowsize", window, options.MinWidth.ToString(CultureInfo.InvariantCulture), options.MinHeight.ToString(CultureInfo.InvariantCulture));

        // Shift+Tab from nowhere: the last control, « Se déconnecter », scrolled into sight.
        Xdotool("sleep", "0.3", "key", "shift+Tab", "sleep", "0.5");
        var rgb = X11WindowCapture.CaptureRgb(xvfb.Display, ulong.Parse(window, CultureInfo.InvariantCulture), options.MinWidth, options.MinHeight);
        var danger = 0;
        for (var i = 0; i < rgb.Length; i += 3)
        {
            danger += PixelChecks.Near((rgb[i], rgb[i + 1], rgb[i + 2]), (231, 111, 81)) ? 1 : 0;
        }
        Assert.True(danger > 2000, $"« Se déconnecter » n'est pas à l'écran ({danger} pixels)");

        // Its confirmation covers the screen, and Shift+Tab from the covered button reaches the confirmation's last, « Me déconnecter ».
        Xdotool("key", "--delay", "200", "Return", "shift+Tab", "Return");
        app.WaitForLine("[HouseConnectionManager] Déconnecté.", Bound);
    }

    private void Run(string program, params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo(program, args) { UseShellExecute = false };
        start.Environment["DISPLAY"] = xvfb.Display;
        using var p = System.Diagnostics.Process.Start(start)!;
        Assert.True(p.WaitForExit(Bound) && p.ExitCode == 0, $"{program} {string.Join(' ', args)}");
    }
}
