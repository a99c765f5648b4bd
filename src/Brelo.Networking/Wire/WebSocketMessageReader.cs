using System.Net.WebSockets;

namespace Brelo.Networking.Wire;

/// <summary>
/// Assembles whole WebSocket messages up to a size cap, so that a peer cannot make us hold more than the cap.
/// One reader per socket; only one receive runs at a time. The bytes stay valid until the next receive.
/// </summary>
public sealed class WebSocketMessageReader
{
    private const int InitialSize = 4096;

    // A buffer grown past this for one large message is let go at the next receive, so an idle connection stays small.
    private const int KeptSize = 256 * 1024;
    private byte[] buffer;
    private int length;

    /// <summary>Makes a reader that refuses messages longer than <paramref name="maxMessageSize"/> bytes.</summary>
    public WebSocketMessageReader(int maxMessageSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxMessageSize, 1);
        MaxMessageSize = maxMessageSize;
        buffer = new byte[Math.Min(InitialSize, maxMessageSize)];
    }

    /// <summary>The cap of one message, in bytes.</summary>
    public int MaxMessageSize { get; }

    /// <summary>The last binary message received.</summary>
    public ReadOnlySpan<byte> Message => buffer.AsSpan(0, length);

    /// <summary>The last binary message received, as memory.</summary>
    public ReadOnlyMemory<byte> MessageMemory => buffer.AsMemory(0, length);

    /// <summary>The close status the peer sent, after a <see cref="ReceivedMessageKind.Close"/>.</summary>
    public WebSocketCloseStatus? CloseStatus { get; private set; }

    /// <summary>The close text the peer sent, after a <see cref="ReceivedMessageKind.Close"/>; may be empty.</summary>
    public string CloseDescription { get; private set; } = string.Empty;

    /// <summary>
    /// Receives one whole message. Never pass a token that a time-out cancels: a cancelled receive aborts the socket.
    /// </summary>
    public async ValueTask<ReceivedMessageKind> ReceiveAsync(WebSocket socket, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(socket);
        length = 0;
        if (buffer.Length > KeptSize)
        {
            buffer = new byte[InitialSize];
        }
        while (true)
        {
            if (length == buffer.Length)
            {
                if (buffer.Length == MaxMessageSize)
                {
                    // Full: one more byte means the message is over the cap; an empty last fragment is fine.
                    var probe = new byte[1];
                    var extra = await socket.ReceiveAsync(probe.AsMemory(), cancellation).ConfigureAwait(false);
                    if (extra.MessageType == WebSocketMessageType.Close)
                    {
                        return RecordClose(socket);
                    }
                    if (extra.Count > 0)
                    {
                        return ReceivedMessageKind.TooBig;
                    }
                    if (extra.EndOfMessage)
                    {
                        return ReceivedMessageKind.Binary;
                    }
                    continue;
                }
                Array.Resize(ref buffer, (int)Math.Min(MaxMessageSize, (long)buffer.Length * 2));
            }
            var result = await socket.ReceiveAsync(buffer.AsMemory(length), cancellation).ConfigureAwait(false);
            switch (result.MessageType)
            {
                case WebSocketMessageType.Close:
                    return RecordClose(socket);
                case WebSocketMessageType.Text:
                    return ReceivedMessageKind.Text;
            }
            length += result.Count;
            if (result.EndOfMessage)
            {
                return ReceivedMessageKind.Binary;
            }
        }
    }

    private ReceivedMessageKind RecordClose(WebSocket socket)
    {
        length = 0;
        CloseStatus = socket.CloseStatus;
        CloseDescription = socket.CloseStatusDescription ?? string.Empty;
        return ReceivedMessageKind.Close;
    }
}
