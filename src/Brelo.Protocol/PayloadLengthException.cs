namespace Brelo.Protocol;

/// <summary>A text count that no text can have (2^31 code units or more).</summary>
public sealed class PayloadLengthException : PayloadException
{
    /// <summary>Creates the error with its text.</summary>
    public PayloadLengthException(string message)
        : base(message)
    {
    }
}
