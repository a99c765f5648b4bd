namespace Brelo.Runtime.Logging;

/// <summary>Collects the lines written while it lives; for tests.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = [];
    private readonly Lock gate = new();
    private readonly IDisposable registration;

    /// <summary>Starts collecting every line written from now on.</summary>
    public LogCapture()
    {
        registration = Log.AddSink(e =>
        {
            lock (gate)
            {
                entries.Add(e);
            }
        });
    }

    /// <summary>The lines collected so far, in order.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                return [.. entries];
            }
        }
    }

    /// <summary>The messages collected at one level, in order.</summary>
    public IEnumerable<string> Lines(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    /// <summary>Forgets the lines collected so far.</summary>
    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }

    /// <summary>Stops collecting.</summary>
    public void Dispose() => registration.Dispose();
}
