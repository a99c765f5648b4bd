/*
 * Drives the account part of the app through real clicks and keys, then judges the result by the
 * app's log lines, the server's request lines and pixel counts in screenshots. Each test computes
 * the widget zones headless, launches the app on the virtual display and signs up through SignUp,
 * which has to come first because the later zones belong to the signed-in screen. One test carries
 * the login ID through the X clipboard and back into the sign-in field; the other stops the shared
 * server under a live session.
 */
using System.Diagnostics;
using Brelo.Client;

namespace Brelo.Desktop.Tests;

/// <summary>The account in the real window: the login ID kept through the system clipboard, and a lost connection.</summary>
public sealed partial class AppWindowTests
{
    [XvfbFact]
    public void A_user_keeps_the_login_id_signs_out_through_the_confirmation_and_comes_back_with_it()
    {
        var zones = Zones();
        using var app = LaunchApp(out var window);
        SignUp(app, window, zones);

        // Taken before the reveal as a baseline: the ID counts as shown only once its zone holds
        // over 100 more dark pixels than here.
        var hidden = Screenshot(window, "id-masque.png", null);
        ClickAt(window, zones.Reveal);
        var shown = WaitForPicture(window, "id-affiche.png", "BRELO_KEEP_ID_SCREENSHOT",
            shot => Ink(shot, zones.LoginId) > Ink(hidden, zones.LoginId) + 100, "l'ID de connexion en clair");
        ClickAt(window, zones.Copy);
        app.WaitForLine("[LoginIdView] ID de connexion copié dans le presse-papiers.", Bound);
        var copied = ReadClipboard();
        Assert.Matches("^[A-Za-z0-9_-]{40,}$", copied);
        Assert.True(Ink(shown, zones.LoginId) > 300, "l'ID affiché");

        ClickAt(window, zones.Logout);
        WaitForPicture(window, "deconnexion-confirmation.png", "BRELO_KEEP_CONFIRM_SCREENSHOT",
            shot => Count(shot, zones.ConfirmLogout, p => Near(p, (231, 111, 81))) > 1000, "la confirmation de la déconnexion");
        // The first click may only open the confirmation, so the disconnection line must still be
        // absent until the confirm button is pressed.
        Assert.DoesNotContain(app.Lines, l => l.Contains("[HouseConnectionManager] Déconnecté.", StringComparison.Ordinal));
        ClickAt(window, zones.ConfirmLogout);
        app.WaitForLine("[HouseConnectionManager] Déconnecté.", Bound);

        // Back in with the ID the app gave, pasted from the clipboard into the emptied field.
        ClickAt(window, zones.TokenInput);
        // Ctrl is held down around the whole press of V, with pauses between, so the app sees the
        // modifier before the letter and until after its release.
        Xdotool("keydown", "ctrl", "sleep", "0.1", "keydown", "v", "sleep", "0.1", "keyup", "v", "sleep", "0.1", "keyup", "ctrl", "sleep", "0.2");
        ClickAt(window, zones.SignIn);
        app.WaitForLine("[LoginManager] Connexion...", Bound);
        app.WaitForLine(l => l.StartsWith("[HouseConnectionManager] Connecté en tant que Camille.", StringComparison.Ordinal), Bound);
        // Exactly two requests: the first sign-up and this login. A second sign-up would fail the
        // wait or the count.
        Assert.Equal(2, serverLines.Count(l => l.EndsWith("UserRequest Login", StringComparison.Ordinal)
            || l.EndsWith("UserRequest SignUp", StringComparison.Ordinal)));
        Screenshot(window, "retour.png", null);
        // The ID must not leak into the app's log.
        Assert.DoesNotContain(app.Lines, l => l.Contains(copied, StringComparison.Ordinal));
    }

    [XvfbFact]
    public async Task A_server_that_goes_away_while_signed_in_leaves_a_banner_above_the_screen()
    {
        var zones = Zones();
        using var app = LaunchApp(out var window);
        SignUp(app, window, zones);
        // No banner colour beforehand, so the pixels counted after the stop come from the banner.
        Assert.Equal(0, Count(Screenshot(window, "avant-perte.png", null), zones.Banner, p => Near(p, Alert)));

        await server.StopAsync();
        app.WaitForLine("[NetworkBootstrap] Déconnecté. Raison: ", Bound);
        var lost = WaitForPicture(window, "connexion-perdue.png", "BRELO_KEEP_BANNER_SCREENSHOT",
            shot => Count(shot, zones.Banner, p => Near(p, Alert)) > zones.Banner.Width * zones.Banner.Height / 2, "le bandeau de la connexion perdue");
        // Its white words stand on it.
        Assert.True(Count(lost, zones.Banner, p => p.R > 230 && p.G > 230 && p.B > 230) > 300, "le texte du bandeau");
    }

    /// <summary>
    /// Scaled from 0–1 floats to the 0–255 range of screenshot pixels: 1 gives 255.
    /// </summary>
    private static readonly (int R, int G, int B) Alert = ((int)MathF.Round(UiKit.Alert.R * 255), (int)MathF.Round(UiKit.Alert.G * 255), (int)MathF.Round(UiKit.Alert.B * 255));

    /// <summary>Signs up as Camille through the window.</summary>
    private void SignUp(DesktopProcess app, string window, AppZones zones)
    {
        ClickAt(window, zones.Name);
        Xdotool("type", "--delay", "40", "Camille");
        ClickAt(window, zones.SignUp);
        app.WaitForLine("[LoginManager] Bienvenue Camille !", Bound);
        app.WaitForLine("[HouseConnectionManager] Connecté en tant que Camille.", Bound);
    }

    /// <summary>
    /// Dark on all three channels: (119, 119, 119) counts, the orange (231, 111, 81) does not.
    /// </summary>
    private static int Ink(PngImage image, Brelo.Runtime.Layout.RectF zone) => Count(image, zone, p => p.R < 120 && p.G < 120 && p.B < 120);

    private string ReadClipboard()
    {
        var start = new ProcessStartInfo("xclip", ["-o", "-selection", "clipboard"])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["DISPLAY"] = xvfb.Display;
        using var p = Process.Start(start)!;
        // Reading starts before the wait, so a full pipe can't keep xclip from exiting.
        var text = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(Bound), "xclip ne répond pas");
        Assert.Equal(0, p.ExitCode);
        return text.Result;
    }
}
