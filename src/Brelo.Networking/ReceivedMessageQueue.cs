using System.Collections.Concurrent;

namespace Brelo.Networking;

/// <summary>
/// The whole messages that the receive loop has read and the main thread has not yet taken, counted in bytes. Past
/// its bound the loop waits (<see cref="WaitForRoomAsync"/>) until the main thread has taken it down to half, so the
/// queue never holds more than the bound plus one message. One producer (the receive loop), one consumer (the main
/// thread).
/// </summary>
internal sealed class ReceivedMessageQueue(long maxBytes)
{
    private readonly ConcurrentQueue<byte[]> messages = new();
    // Released by the consumer once the queue is down to half the bound; only the producer waits on it.
    private readonly SemaphoreSlim room = new(0, 1);
    private long bytes;
    private volatile bool paused;

    /// <summary>The bytes waiting.</summary>
    public long Bytes => Volatile.Read(ref bytes);

    /// <summary>The messages waiting.</summary>
    public int Count => messages.Count;

    /// <summary>Whether the producer waits for room.</summary>
    public bool IsPaused => paused;

    /// <summary>Adds a message; answers whether the queue is now over its bound, so that the producer must wait.</summary>
    public bool Add(byte[] message)
    {
        messages.Enqueue(message);
        return Interlocked.Add(ref bytes, message.Length) > maxBytes;
    }

    /// <summary>Waits until the consumer has taken the queue down to half its bound.</summary>
    public async Task WaitForRoomAsync(CancellationToken cancellation)
    {
        paused = true;
        try
        {
            while (Volatile.Read(ref bytes) > maxBytes / 2)
            {
                await room.WaitAsync(cancellation).ConfigureAwait(false);
            }
        }
        finally
        {
            paused = false;
        }
    }

    /// <summary>Takes the oldest message.</summary>
    public bool TryTake(out byte[] message)
    {
        if (!messages.TryDequeue(out message!))
        {
            return false;
        }
        // A stale release only makes the producer look at the count once more.
        if (Interlocked.Add(ref bytes, -message.Length) <= maxBytes / 2 && room.CurrentCount == 0)
        {
            room.Release();
        }
        return true;
    }
}
