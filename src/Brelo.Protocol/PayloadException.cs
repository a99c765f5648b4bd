namespace Brelo.Protocol;

/// <summary>
/// Base of the message buffers' own errors: a write beyond the writer's maximum, a read past the end of a message,
/// an impossible text length. Anything else escaping a record's <c>WriteTo</c> or <c>ReadFrom</c> is a bug.
/// </summary>
public abstract class PayloadException : Exception
{
    /// <summary>Creates the error with its text.</summary>
    protected PayloadException(string message)
        : base(message)
    {
    }
}
