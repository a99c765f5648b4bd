/*
 * Turns the command line into an exit code: 0 for help, 2 for refused arguments, otherwise
 * whatever WindowHost.Run returns once the scene built beforehand has run.
 */
using Brelo.Client;
using Brelo.Desktop;
using Brelo.Runtime.Scene;

var options = LaunchOptions.Parse(args, Environment.GetEnvironmentVariable);
// `--help --foo` still reaches the error branch, because Parse returns at the unknown option.
if (options.ShowHelp)
{
    Console.WriteLine(LaunchOptions.HelpText);
    return 0;
}
if (options.Error is { } error)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine("Voir --help.");
    return 2;
}

var scene = new Scene();
// Tested before Demo, so the charts win when both flags are given.
if (options.ChartDemo)
{
    var charts = ChartDemoScene.Build(scene);
    var chartHost = new WindowHost(scene);
    charts.Register(chartHost.Painters);
    return chartHost.Run();
}
if (options.Demo)
{
    var demo = DemoScene.Build(scene, options.Rows);
    var demoHost = new WindowHost(scene);
    // Starts at zero, so the first non-zero clip rectangle triggers a report.
    var laidOutIn = default(Brelo.Runtime.Layout.RectF);
    demoHost.FrameDrawn += _ =>
    {
        // Tells where the widgets are after the first frame and after each resize.
        if (scene.Root.ClipRect != laidOutIn)
        {
            laidOutIn = scene.Root.ClipRect;
            demo.ReportLayout();
        }
    };
    return demoHost.Run();
}

BreloScene.Build(scene, options.Scene);
return new WindowHost(scene).Run();
