using Brelo.Desktop;
using Brelo.Runtime.Scene;

namespace Brelo.WindowBench;

/// <summary>The window host showing the demo list: idle (draws only on change), or redrawing every frame to time one.</summary>
internal static class HostChild
{
    public static int Run(int rows, bool timeFrames, int frames)
    {
        var scene = new Scene();
        DemoScene.Build(scene, rows);
        // Unpaced while timing frames, like the bare window, so the figure is the frame's own cost.
        var host = new WindowHost(scene, new WindowOptions { PollInterval = timeFrames ? TimeSpan.Zero : TimeSpan.FromMilliseconds(16) });
        var start = TimeSpan.Zero;
        const int Warmup = 10;
        host.FrameDrawn += n =>
        {
            if (n == 1)
            {
                ChildReport.Write("first-frame-ms", ChildReport.SinceStart());
                Console.WriteLine("bench ready");
            }
            if (!timeFrames)
            {
                return;
            }
            if (n == Warmup)
            {
                start = ChildReport.Cpu();
            }
            if (n == Warmup + frames)
            {
                ChildReport.Write("cpu-per-frame-ms", (ChildReport.Cpu() - start).TotalMilliseconds / frames);
                host.Stop();
                return;
            }
            host.RequestRedraw();
        };
        return host.Run();
    }
}
