namespace Brelo.WindowBench;

/// <summary>
/// Told of each frame shown: reports the first one, and when timing frames the processor time per frame
/// after a warm-up. <see cref="Frame"/> returns whether the timing is over.
/// </summary>
internal sealed class FrameProbe(int timedFrames)
{
    private const int Warmup = 10;
    private TimeSpan start;

    public bool Frame(long n)
    {
        if (n == 1)
        {
            ChildReport.Write("first-frame-ms", ChildReport.SinceStart());
            Console.WriteLine("bench ready");
        }
        if (timedFrames <= 0)
        {
            return false;
        }
        if (n == Warmup)
        {
            start = ChildReport.Cpu();
        }
        if (n != Warmup + timedFrames)
        {
            return false;
        }
        ChildReport.Write("cpu-per-frame-ms", (ChildReport.Cpu() - start).TotalMilliseconds / timedFrames);
        return true;
    }
}
