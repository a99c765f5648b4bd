namespace Brelo.Protocol;

/// <summary>
/// A write that would end beyond the writer's maximum size, or a read that would go past the end of the message.
/// Nothing of the failing value has been written or consumed.
/// </summary>
public sealed class PayloadOverflowException : PayloadException
{
    /// <summary>Creates the error with its text.</summary>
    public PayloadOverflowException(string message)
        : base(message)
    {
    }
}
