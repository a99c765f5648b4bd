namespace Brelo.Networking.Wire;

/// <summary>What one receive of a whole WebSocket message gave.</summary>
public enum ReceivedMessageKind
{
    /// <summary>A binary message, held in the reader's buffer.</summary>
    Binary,

    /// <summary>A text message; the framing never uses one.</summary>
    Text,

    /// <summary>The peer sent a close frame.</summary>
    Close,

    /// <summary>The message went past the size cap; the rest of it was not read.</summary>
    TooBig,
}
