namespace Brelo.Runtime.Logging;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Ordinary progress, to standard output.</summary>
    Information,
    /// <summary>Something went wrong and was handled, to standard error.</summary>
    Warning,
    /// <summary>An error, to standard error.</summary>
    Error,
}
