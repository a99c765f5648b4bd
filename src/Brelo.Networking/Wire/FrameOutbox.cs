using System.Buffers;
using System.Net.WebSockets;

namespace Brelo.Networking.Wire;

/// <summary>
/// The queue of one socket's outgoing frames and the single loop that sends them. Every frame queued while a send
/// runs goes out in the next WebSocket message, packed with the others up to the size cap, so sends never
/// interleave and a burst costs one message. A close is queued like a message and ends the loop.
/// </summary>
public sealed class FrameOutbox
{
    private readonly Lock gate = new();
    private readonly SemaphoreSlim signal = new(0);
    private readonly Stack<ArrayBufferWriter<byte>> spare = new();
    private List<Batch> queued = [];
    private List<Batch> sending = [];
    private ArrayBufferWriter<byte>? open;
    private bool signaled;
    private bool closed;
    private bool closeQueued;

    /// <summary>Makes an outbox whose WebSocket messages never exceed <paramref name="maxMessageSize"/> bytes.</summary>
    public FrameOutbox(int maxMessageSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxMessageSize, NamedMessageFraming.FrameOverhead + 1);
        MaxMessageSize = maxMessageSize;
    }

    /// <summary>The cap of one outgoing WebSocket message, in bytes.</summary>
    public int MaxMessageSize { get; }

    /// <summary>Queues one named message; throws when its frame alone is over the cap or the outbox is closed. Safe from any thread.</summary>
    public void Enqueue(string messageName, ReadOnlySpan<byte> payload)
    {
        var nameBytes = NamedMessageFraming.CheckApplicationName(messageName);
        var frameSize = NamedMessageFraming.FrameSize(nameBytes, payload.Length);
        lock (gate)
        {
            NamedMessageFraming.WriteFrame(OpenFor(frameSize), messageName, payload);
            Signal();
        }
    }

    /// <summary>Queues the server's handshake frame.</summary>
    public void EnqueueHello(ulong clientId)
    {
        lock (gate)
        {
            NamedMessageFraming.WriteHello(OpenFor(NamedMessageFraming.FrameSize(NamedMessageFraming.HelloName.Length, 9)), clientId);
            Signal();
        }
    }

    /// <summary>Queues a whole WebSocket message as it stands (the test server uses it to misbehave).</summary>
    public void EnqueueRaw(ReadOnlySpan<byte> message, WebSocketMessageType type)
    {
        lock (gate)
        {
            ThrowIfClosed();
            open = null;
            var writer = Rent();
            writer.Write(message);
            queued.Add(new Batch(writer, type, null, null));
            Signal();
        }
    }

    /// <summary>Queues a close frame after what is already queued (also after <see cref="Complete"/>); nothing can be queued after it.</summary>
    public void EnqueueClose(WebSocketCloseStatus status, string description)
    {
        lock (gate)
        {
            if (closeQueued)
            {
                return;
            }
            closed = true;
            closeQueued = true;
            open = null;
            queued.Add(new Batch(null, WebSocketMessageType.Close, status, description));
            Signal();
        }
    }

    /// <summary>Stops taking frames; what is already queued still goes out.</summary>
    public void Complete()
    {
        lock (gate)
        {
            closed = true;
        }
    }

    /// <summary>
    /// The send loop: runs until <paramref name="stop"/> is cancelled (returns) or a queued close is sent.
    /// A failing send throws. The token only ends the wait between sends, never a send itself.
    /// </summary>
    public async Task RunAsync(WebSocket socket, CancellationToken stop)
    {
        ArgumentNullException.ThrowIfNull(socket);
        while (true)
        {
            try
            {
                await signal.WaitAsync(stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            lock (gate)
            {
                (sending, queued) = (queued, sending);
                open = null;
                signaled = false;
            }
            try
            {
                foreach (var batch in sending)
                {
                    if (batch.CloseStatus is { } status)
                    {
                        await socket.CloseOutputAsync(status, batch.CloseDescription, CancellationToken.None).ConfigureAwait(false);
                        return;
                    }
                    await socket.SendAsync(batch.Writer!.WrittenMemory, batch.Type, endOfMessage: true, CancellationToken.None).ConfigureAwait(false);
                }
            }
            finally
            {
                lock (gate)
                {
                    foreach (var batch in sending)
                    {
                        if (batch.Writer is { } writer)
                        {
                            writer.ResetWrittenCount();
                            spare.Push(writer);
                        }
                    }
                }
                sending.Clear();
            }
        }
    }

    // Called under the lock: the batch that has room for one more frame.
    private ArrayBufferWriter<byte> OpenFor(int frameSize)
    {
        if (frameSize > MaxMessageSize)
        {
            throw new ArgumentException($"Message de {frameSize} octets, au-delà de la limite de {MaxMessageSize} octets.");
        }
        ThrowIfClosed();
        if (open is null || open.WrittenCount + frameSize > MaxMessageSize)
        {
            open = Rent();
            queued.Add(new Batch(open, WebSocketMessageType.Binary, null, null));
        }
        return open;
    }

    private ArrayBufferWriter<byte> Rent() => spare.Count > 0 ? spare.Pop() : new ArrayBufferWriter<byte>(256);

    private void Signal()
    {
        if (!signaled)
        {
            signaled = true;
            signal.Release();
        }
    }

    private void ThrowIfClosed()
    {
        if (closed)
        {
            throw new InvalidOperationException("La connexion est fermée.");
        }
    }

    private readonly record struct Batch(ArrayBufferWriter<byte>? Writer, WebSocketMessageType Type, WebSocketCloseStatus? CloseStatus, string? CloseDescription);
}
