using System.Globalization;
using Brelo.Client;
using Brelo.Desktop;
using Brelo.Runtime.Scene;

var options = LaunchOptions.Parse(args, Environment.GetEnvironmentVariable);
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
if (options.Demo)
{
    var rows = 20;
    var rowsAt = Array.IndexOf(args, "--rows");
    if (rowsAt >= 0 && rowsAt + 1 < args.Length && int.TryParse(args[rowsAt + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var asked))
    {
        rows = asked;
    }
    var demo = DemoScene.Build(scene, rows);
    var demoHost = new WindowHost(scene);
    demoHost.FrameDrawn += frame =>
    {
        if (frame == 1)
        {
            demo.ReportLayout();
        }
    };
    return demoHost.Run();
}

BreloScene.Build(scene, options.Scene);
return new WindowHost(scene).Run();
