using System.Buffers;
using System.Net.WebSockets;

namespace Brelo.Networking.Wire;

/// <summary>
/// The queue of one socket's outgoing frames and its single send loop. Only one send runs at a time: every frame
/// queued while a send runs goes out in the next WebSocket message, packed with the others up to 256 KiB, so a
/// burst costs few messages. The loop is not a parked thread: the enqueue that finds it idle runs it, until the first
/// send that does not complete at once, which saves a thread hop per request. A close is queued like a message and
/// ends the loop. It counts the bytes not yet sent, so that whoever fills it can wait for room
/// (<see cref="WhenUnsentAtMost"/>) instead of letting a peer that does not read make it grow.
/// </summary>
public sealed class FrameOutbox
{
    // Spare batch buffers kept for reuse; a larger one goes back to the collector, so a burst is not held for good.
    private const int MaxSpareBuffers = 4;
    private const int MaxSpareCapacity = 64 * 1024;

    // Frames are packed up to this much per WebSocket message: enough to make a burst cheap, small enough that a peer
    // holding one whole message (as the readers do) holds little. A larger frame, up to the cap, travels alone.
    private const int PackSize = 256 * 1024;

    private readonly Lock gate = new();
    private readonly Stack<ArrayBufferWriter<byte>> spare = new();
    private readonly TaskCompletionSource completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private List<Batch> queued = [];
    private List<Batch> sending = [];
    private ArrayBufferWriter<byte>? open;
    private WebSocket? socket;
    private bool running;
    private int holds;
    private bool closed;
    private bool closeQueued;
    private bool dropSending;
    private long unsent;
    private long peakUnsent;
    private long roomAt;
    private TaskCompletionSource? room;

    /// <summary>Makes an outbox whose WebSocket messages never exceed <paramref name="maxMessageSize"/> bytes.</summary>
    public FrameOutbox(int maxMessageSize)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxMessageSize, NamedMessageFraming.FrameOverhead + 1);
        MaxMessageSize = maxMessageSize;
    }

    /// <summary>The cap of one outgoing WebSocket message, in bytes.</summary>
    public int MaxMessageSize { get; }

    /// <summary>The bytes queued or being sent, not yet taken by the socket.</summary>
    public long UnsentBytes
    {
        get
        {
            lock (gate)
            {
                return unsent;
            }
        }
    }

    /// <summary>The most <see cref="UnsentBytes"/> has ever been.</summary>
    public long PeakUnsentBytes
    {
        get
        {
            lock (gate)
            {
                return peakUnsent;
            }
        }
    }

    /// <summary>Queues one named message; throws when its frame alone is over the cap or the outbox is closed. Safe from any thread.</summary>
    public void Enqueue(string messageName, ReadOnlySpan<byte> payload)
    {
        if (!TryEnqueue(messageName, payload))
        {
            ThrowClosed();
        }
    }

    /// <summary>
    /// Queues one named message, or answers false when the outbox is closed; throws when the name is invalid or the
    /// frame alone is over the cap. Safe from any thread.
    /// </summary>
    public bool TryEnqueue(string messageName, ReadOnlySpan<byte> payload)
    {
        var nameBytes = NamedMessageFraming.CheckApplicationName(messageName);
        var frameSize = NamedMessageFraming.FrameSize(nameBytes, payload.Length);
        CheckFrameSize(frameSize);
        bool start;
        lock (gate)
        {
            if (closed)
            {
                return false;
            }
            NamedMessageFraming.WriteFrame(OpenFor(frameSize), messageName, nameBytes, payload);
            Count(frameSize);
            start = ClaimLoop();
        }
        StartIf(start);
        return true;
    }

    /// <summary>Queues the server's handshake frame.</summary>
    public void EnqueueHello(ulong clientId)
    {
        bool start;
        lock (gate)
        {
            NamedMessageFraming.WriteHello(OpenFor(NamedMessageFraming.HelloFrameSize), clientId);
            Count(NamedMessageFraming.HelloFrameSize);
            start = ClaimLoop();
        }
        StartIf(start);
    }

    /// <summary>Queues a whole WebSocket message as it stands (the test server uses it to misbehave).</summary>
    public void EnqueueRaw(ReadOnlySpan<byte> message, WebSocketMessageType type)
    {
        bool start;
        lock (gate)
        {
            ThrowIfClosed();
            open = null;
            var writer = Rent();
            writer.Write(message);
            queued.Add(new Batch(writer, type, null, null));
            Count(message.Length);
            start = ClaimLoop();
        }
        StartIf(start);
    }

    /// <summary>Queues a close frame after what is already queued (also after <see cref="Complete"/>); nothing can be queued after it.</summary>
    public void EnqueueClose(WebSocketCloseStatus status, string description)
    {
        bool start;
        lock (gate)
        {
            start = QueueClose(status, description);
        }
        StartIf(start);
    }

    /// <summary>
    /// Drops every frame not yet handed to the socket and queues a close in their place, for a peer that has stopped
    /// reading: only the WebSocket message in flight still goes before the close.
    /// </summary>
    public void CloseDiscardingUnsent(WebSocketCloseStatus status, string description)
    {
        bool start;
        lock (gate)
        {
            if (closeQueued)
            {
                return;
            }
            dropSending = true;
            foreach (var batch in queued)
            {
                Recycle(batch);
            }
            queued.Clear();
            start = QueueClose(status, description);
        }
        StartIf(start);
    }

    /// <summary>
    /// Completes once <see cref="UnsentBytes"/> is at most <paramref name="bytes"/>, or the send loop has ended.
    /// One waiter at a time: a new call replaces the previous wait.
    /// </summary>
    public Task WhenUnsentAtMost(long bytes)
    {
        lock (gate)
        {
            if (unsent <= bytes || completion.Task.IsCompleted)
            {
                return Task.CompletedTask;
            }
            room?.TrySetResult();
            roomAt = bytes;
            room = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return Task.WhenAny(room.Task, completion.Task);
        }
    }

    /// <summary>
    /// Holds the loop back while a batch of received messages is handled, so that the answers they send go out
    /// packed together; <see cref="Release"/> lets it run. Holds nest.
    /// </summary>
    public void Hold()
    {
        lock (gate)
        {
            holds++;
        }
    }

    /// <summary>Ends one <see cref="Hold"/>; the last one starts the loop when frames wait.</summary>
    public void Release()
    {
        bool start;
        lock (gate)
        {
            holds = Math.Max(0, holds - 1);
            start = ClaimLoop();
        }
        StartIf(start);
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
    /// Gives the outbox its socket and returns the send loop's end: it completes when <paramref name="stop"/> is
    /// cancelled or a queued close has been sent, and faults when a send fails. The token never cancels a send.
    /// </summary>
    public Task RunAsync(WebSocket socket, CancellationToken stop)
    {
        ArgumentNullException.ThrowIfNull(socket);
        bool start;
        lock (gate)
        {
            this.socket = socket;
            start = ClaimLoop();
        }
        stop.Register(() =>
        {
            Complete();
            completion.TrySetResult();
        });
        StartIf(start);
        return completion.Task;
    }

    // Under the lock: queues the close unless one is queued; answers whether the caller must run the loop.
    private bool QueueClose(WebSocketCloseStatus status, string description)
    {
        if (closeQueued)
        {
            return false;
        }
        closed = true;
        closeQueued = true;
        open = null;
        queued.Add(new Batch(null, WebSocketMessageType.Close, status, description));
        return ClaimLoop();
    }

    // Under the lock: whether the caller must run the loop.
    private bool ClaimLoop()
    {
        if (running || holds > 0 || socket is null || queued.Count == 0 || completion.Task.IsCompleted)
        {
            return false;
        }
        running = true;
        return true;
    }

    private void StartIf(bool start)
    {
        if (start)
        {
            _ = SendLoopAsync();
        }
    }

    private async Task SendLoopAsync()
    {
        try
        {
            while (true)
            {
                lock (gate)
                {
                    if (queued.Count == 0 || completion.Task.IsCompleted)
                    {
                        running = false;
                        return;
                    }
                    (sending, queued) = (queued, sending);
                    open = null;
                }
                try
                {
                    foreach (var batch in sending)
                    {
                        if (Volatile.Read(ref dropSending) && batch.CloseStatus is null)
                        {
                            continue;
                        }
                        if (batch.CloseStatus is { } status)
                        {
                            await socket!.CloseOutputAsync(status, batch.CloseDescription, CancellationToken.None).ConfigureAwait(false);
                            completion.TrySetResult();
                            return;
                        }
                        await socket!.SendAsync(batch.Writer!.WrittenMemory, batch.Type, endOfMessage: true, CancellationToken.None).ConfigureAwait(false);
                    }
                }
                finally
                {
                    Recycle();
                }
            }
        }
        catch (Exception e)
        {
            completion.TrySetException(e);
        }
    }

    private void Recycle()
    {
        lock (gate)
        {
            foreach (var batch in sending)
            {
                Recycle(batch);
            }
            sending.Clear();
            if (room is { } waiting && unsent <= roomAt)
            {
                room = null;
                waiting.TrySetResult();
            }
        }
    }

    // Under the lock: the batch's bytes leave the count and its buffer is kept for reuse if small enough.
    private void Recycle(Batch batch)
    {
        if (batch.Writer is not { } writer)
        {
            return;
        }
        unsent -= writer.WrittenCount;
        if (spare.Count < MaxSpareBuffers && writer.Capacity <= MaxSpareCapacity)
        {
            writer.ResetWrittenCount();
            spare.Push(writer);
        }
    }

    // Under the lock.
    private void Count(int bytes)
    {
        unsent += bytes;
        peakUnsent = Math.Max(peakUnsent, unsent);
    }

    // Under the lock: the batch that has room for one more frame.
    private ArrayBufferWriter<byte> OpenFor(int frameSize)
    {
        CheckFrameSize(frameSize);
        ThrowIfClosed();
        if (open is null || open.WrittenCount + frameSize > Math.Min(PackSize, MaxMessageSize))
        {
            open = Rent();
            queued.Add(new Batch(open, WebSocketMessageType.Binary, null, null));
        }
        return open;
    }

    private ArrayBufferWriter<byte> Rent() => spare.Count > 0 ? spare.Pop() : new ArrayBufferWriter<byte>(256);

    private void CheckFrameSize(int frameSize)
    {
        if (frameSize > MaxMessageSize)
        {
            throw new ArgumentException($"Message de {frameSize} octets, au-delà de la limite de {MaxMessageSize} octets.");
        }
    }

    private void ThrowIfClosed()
    {
        if (closed)
        {
            ThrowClosed();
        }
    }

    private static void ThrowClosed() => throw new InvalidOperationException("La connexion est fermée.");

    private readonly record struct Batch(ArrayBufferWriter<byte>? Writer, WebSocketMessageType Type, WebSocketCloseStatus? CloseStatus, string? CloseDescription);
}
