/*
 * Plays two roles, chosen by the arguments. With --child first and at least four arguments, the
 * process is itself one measured scenario and returns that run's exit code. Otherwise it is the
 * parent, which needs a display, builds the report, prints it and optionally saves it.
 */
using System.Globalization;
using Brelo.WindowBench;

// Child modes: the measured windows themselves.
if (args.Length >= 4 && args[0] == "--child" && args[1] is "app" or "scene")
{
    var n = int.Parse(args[3], CultureInfo.InvariantCulture);
    return args[1] == "app" ? AppChild.Run(args[2], n) : SceneChild.Run(args[2], n);
}
if (args.Length >= 4 && args[0] == "--child")
{
    var rows = int.Parse(args[2], CultureInfo.InvariantCulture);
    var frames = int.Parse(args[3], CultureInfo.InvariantCulture);
    // Zero frames means an idle window; hover has no idle form, so 0 becomes 1 there.
    var timeFrames = frames > 0;
    return args[1] switch
    {
        "bare" => BareChild.Run(rows, timeFrames, frames),
        "hover" => HoverChild.Run(rows, Math.Max(frames, 1)),
        _ => HostChild.Run(rows, timeFrames, Math.Max(frames, 1), focusField: args[1] == "host-focused"),
    };
}

// Parent: usage  [idle seconds, default 20] [--out FILE] [--app-only]
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("Pas d'écran : lancez le banc sous Xvfb, par exemple scripts/bench-window.sh");
    return 2;
}
// NumberStyles.None takes digits only, so "--out" or "-5" in first place leaves 20 seconds.
var idleSeconds = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : 20;
var outAt = Array.IndexOf(args, "--out");
var output = outAt >= 0 && outAt + 1 < args.Length ? args[outAt + 1] : null;

var appOnly = args.Contains("--app-only");
var report = appOnly ? new AppBench(idleSeconds).Section() : new Bench(idleSeconds).RunAll();
Console.WriteLine(report);
if (output is not null)
{
    File.WriteAllText(output, report);
    Console.WriteLine($"Écrit dans {output}");
}
return 0;
