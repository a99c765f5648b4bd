using System.Globalization;
using Brelo.Desktop;
using Brelo.Runtime.Scene;

// For now the window shows the demo scene (--demo [--rows N]); the application's scene plugs in here.
var rows = 20;
var rowsAt = Array.IndexOf(args, "--rows");
if (rowsAt >= 0 && rowsAt + 1 < args.Length && int.TryParse(args[rowsAt + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var asked))
{
    rows = asked;
}

var scene = new Scene();
var demo = DemoScene.Build(scene, rows);
var host = new WindowHost(scene);
host.FrameDrawn += frame =>
{
    if (frame == 1)
    {
        demo.ReportLayout();
    }
};
return host.Run();
