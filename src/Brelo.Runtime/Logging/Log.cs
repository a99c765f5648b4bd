namespace Brelo.Runtime.Logging;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Information,
    Warning,
    Error,
}

/// <summary>One line as the application wrote it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The log console: information lines to standard output, warnings and errors to standard error,
/// each exactly as written. Extra sinks (tests, the window) may listen.
/// </summary>
public static class Log
{
    private static readonly Lock Gate = new();
    private static ImmutableSinks sinks = new([]);

    /// <summary>Whether lines also go to the process's standard streams (on by default).</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Information, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (WriteToConsole)
        {
            var stream = level == LogLevel.Information ? Console.Out : Console.Error;
            stream.WriteLine(message);
        }
        var entry = new LogEntry(level, message);
        foreach (var sink in sinks.Items)
        {
            sink(entry);
        }
    }

    /// <summary>Adds a listener of every line; dispose the result to remove it.</summary>
    public static IDisposable AddSink(Action<LogEntry> sink)
    {
        lock (Gate)
        {
            sinks = new ImmutableSinks([.. sinks.Items, sink]);
        }
        return new SinkRegistration(sink);
    }

    private static void RemoveSink(Action<LogEntry> sink)
    {
        lock (Gate)
        {
            sinks = new ImmutableSinks(sinks.Items.Where(s => s != sink).ToArray());
        }
    }

    private sealed record ImmutableSinks(Action<LogEntry>[] Items);

    private sealed class SinkRegistration(Action<LogEntry> sink) : IDisposable
    {
        private int disposed;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref disposed, 1) == 0)
            {
                RemoveSink(sink);
            }
        }
    }
}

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
