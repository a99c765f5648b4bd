using Brelo.Desktop;
using Brelo.Runtime.Scene;

namespace Brelo.WindowBench;

/// <summary>
/// The window host showing the demo list: idle (draws only on change), idle with its name field focused (the caret
/// blinks, then stops), or redrawing every frame to time one.
/// </summary>
internal static class HostChild
{
    public static int Run(int rows, bool timeFrames, int frames, bool focusField = false)
    {
        var scene = new Scene();
        var demo = DemoScene.Build(scene, rows);
        // Unpaced while timing frames, like the bare window, so the figure is the frame's own cost.
        var host = new WindowHost(scene, new WindowOptions { PollInterval = timeFrames ? TimeSpan.Zero : TimeSpan.FromMilliseconds(16) });
        if (focusField)
        {
            host.Input.Focus(demo.Name);
        }
        var probe = new FrameProbe(timeFrames ? frames : 0);
        host.FrameDrawn += n =>
        {
            if (probe.Frame(n))
            {
                host.Stop();
            }
            else if (timeFrames)
            {
                host.RequestRedraw();
            }
        };
        return host.Run();
    }
}
