using Brelo.Desktop;
using Brelo.Runtime.Scene;
using static Raylib_cs.Raylib;

namespace Brelo.WindowBench;

/// <summary>
/// The window host showing the statistics charts while the pointer moves from one column of the per-task chart to
/// the next at every frame: each frame draws a new hover band and tooltip.
/// </summary>
internal static class HoverChild
{
    public static int Run(int entries, int frames)
    {
        // 100 entries: 10 members and 10 tasks; more: 50 members and as many tasks as make the count.
        var members = entries <= 100 ? (int)Math.Sqrt(entries) : 50;
        var tasks = Math.Max(1, entries / members);
        var scene = new Scene();
        StatsScene.Build(scene, members, tasks);
        var host = new WindowHost(scene, new WindowOptions { PollInterval = TimeSpan.Zero });
        var probe = new FrameProbe(frames);
        host.FrameDrawn += n =>
        {
            if (probe.Frame(n))
            {
                host.Stop();
                return;
            }
            // Two columns of the plot in turn (the first and another, whatever the columns' width).
            var x = (int)StatsScene.ChartX + (n % 2 == 0 ? 60 : 250);
            SetMousePosition(x, (int)StatsScene.TaskChartY + 170);
            host.RequestRedraw();
        };
        return host.Run();
    }
}
