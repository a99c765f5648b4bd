/*
 * A component for lifecycle tests that writes to a log handed in by the test, so probes sharing
 * one log show their order relative to each other. Each hook runs after its call has been
 * recorded, so anything it triggers appears later in the log.
 */
using Brelo.Runtime.Scene;

namespace Brelo.Runtime.Tests;

/// <summary>Records its lifecycle calls as "tag:call"; optional hooks let a test act inside a call.</summary>
public sealed class Probe(CallLog log, string tag) : Component
{
    public Action<Probe>? WhenCreated { get; set; }

    public Action<Probe>? WhenActivated { get; set; }

    public Action<Probe>? WhenDeactivated { get; set; }

    public Action<Probe>? WhenFrame { get; set; }

    public string Tag => tag;

    public int Frames { get; private set; }

    protected override void OnCreated()
    {
        log.Add($"{tag}:created");
        WhenCreated?.Invoke(this);
    }

    protected override void OnActivated()
    {
        log.Add($"{tag}:activated");
        WhenActivated?.Invoke(this);
    }

    protected override void OnFirstFrame() => log.Add($"{tag}:first");

    protected override void OnFrame()
    {
        // Frames are counted and not logged, so pumping extra frames leaves the expected log
        // unchanged.
        Frames++;
        WhenFrame?.Invoke(this);
    }

    protected override void OnDeactivated()
    {
        log.Add($"{tag}:deactivated");
        WhenDeactivated?.Invoke(this);
    }

    protected override void OnDestroyed() => log.Add($"{tag}:destroyed");
}
