/*
 * Runs the demo with no display to open and checks that it ends by itself with exit code 3 and a
 * printed reason.
 */
namespace Brelo.Desktop.Tests;

public sealed class StartTests
{
    [Fact]
    public void Without_a_display_the_program_stops_with_a_message_instead_of_crashing()
    {
        using var app = new DesktopProcess(display: "", environment: new Dictionary<string, string> { ["WAYLAND_DISPLAY"] = "" }, "--demo");
        Assert.Equal(3, app.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains("[Window] Aucun écran : la variable DISPLAY n'est pas définie.", app.Lines);
    }
}
