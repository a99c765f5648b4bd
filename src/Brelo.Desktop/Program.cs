using System.Globalization;
using Brelo.Desktop;
using Brelo.Runtime.Scene;

// For now the window shows the demo scene (--demo [--rows N]) or a chart (--chart-demo); the application's scene plugs in here.
var rows = 20;
var rowsAt = Array.IndexOf(args, "--rows");
if (rowsAt >= 0 && rowsAt + 1 < args.Length && int.TryParse(args[rowsAt + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var asked))
{
    rows = asked;
}

var scene = new Scene();
if (args.Contains("--chart-demo"))
{
    var charts = ChartDemoScene.Build(scene);
    var chartHost = new WindowHost(scene);
    charts.Register(chartHost.Painters);
    return chartHost.Run();
}

var demo = DemoScene.Build(scene, rows);
var host = new WindowHost(scene);
var laidOutIn = default(Brelo.Runtime.Layout.RectF);
host.FrameDrawn += _ =>
{
    // Tells where the widgets are after the first frame and after each resize.
    if (scene.Root.ClipRect != laidOutIn)
    {
        laidOutIn = scene.Root.ClipRect;
        demo.ReportLayout();
    }
};
return host.Run();
