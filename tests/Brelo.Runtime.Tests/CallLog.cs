namespace Brelo.Runtime.Tests;

/// <summary>The lifecycle calls that probes saw, in order; a class rather than a list so that copies share it.</summary>
public sealed class CallLog
{
    private readonly List<string> calls = [];

    public IReadOnlyList<string> Calls => calls;

    public void Add(string call) => calls.Add(call);

    public void Clear() => calls.Clear();

    /// <summary>The calls since the last clear, then clears.</summary>
    public string[] Take()
    {
        var taken = calls.ToArray();
        calls.Clear();
        return taken;
    }
}
