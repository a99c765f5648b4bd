namespace Brelo.Runtime.Logging;

/// <summary>One line as the application wrote it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);
