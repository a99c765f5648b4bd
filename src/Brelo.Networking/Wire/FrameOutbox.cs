using System.Buffers;
using System.Net.WebSockets;

namespace Brelo.Networking.Wire;

/// <summary>
/// The queue of one socket's outgoing frames and its single send loop. Only one send runs at a time: every frame
/// queued while a send runs goes out in the next WebSocket message, packed with the others up to the size cap, so a
/// burst costs one message. The loop is not a parked thread: the enqueue that finds it idle runs it, until the first
/// send that does not complete at once, which saves a thread hop per request. A close is queued like a message and
/// ends the loop.
/// </summary>
public sealed class FrameOutbox
{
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
            if (closeQueued)
            {
                return;
            }
            closed = true;
            closeQueued = true;
            open = null;
            queued.Add(new Batch(null, WebSocketMessageType.Close, status, description));
            start = ClaimLoop();
        }
        StartIf(start);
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
                if (batch.Writer is { } writer)
                {
                    writer.ResetWrittenCount();
                    spare.Push(writer);
                }
            }
            sending.Clear();
        }
    }

    // Under the lock: the batch that has room for one more frame.
    private ArrayBufferWriter<byte> OpenFor(int frameSize)
    {
        CheckFrameSize(frameSize);
        ThrowIfClosed();
        if (open is null || open.WrittenCount + frameSize > MaxMessageSize)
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
