namespace Brelo.Runtime.Logging;

/// <summary>
/// The log console: information lines to standard output, warnings and errors to standard error,
/// each exactly as written. Extra sinks (tests, the window) may listen.
/// </summary>
public static class Log
{
    private static readonly Lock Gate = new();
    // Replaced whole under the gate, never changed in place, so that writers read it without locking.
    private static volatile Action<LogEntry>[] sinks = [];

    /// <summary>Whether lines also go to the process's standard streams (on by default).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Writes an information line, to standard output.</summary>
    public static void Info(string message) => Write(LogLevel.Information, message);

    /// <summary>Writes a warning line, to standard error.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error line, to standard error.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes one line at the given level, exactly as given, and hands it to every sink.</summary>
    public static void Write(LogLevel level, string message)
    {
        if (WriteToConsole)
        {
            var stream = level == LogLevel.Information ? Console.Out : Console.Error;
            stream.WriteLine(message);
        }
        var entry = new LogEntry(level, message);
        foreach (var sink in sinks)
        {
            sink(entry);
        }
    }

    /// <summary>Adds a listener of every line; dispose the result to remove it.</summary>
    public static IDisposable AddSink(Action<LogEntry> sink)
    {
        lock (Gate)
        {
            sinks = [.. sinks, sink];
        }
        return new SinkRegistration(sink);
    }

    private static void RemoveSink(Action<LogEntry> sink)
    {
        lock (Gate)
        {
            sinks = Array.FindAll(sinks, s => s != sink);
        }
    }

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
