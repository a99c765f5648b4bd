namespace Brelo.Runtime.Logging;

/// <summary>Collects the lines written while it lives; for tests.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = [];
    private readonly Lock gate = new();
    private readonly IDisposable registration;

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

    public IEnumerable<string> Lines(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }

    public void Dispose() => registration.Dispose();
}
