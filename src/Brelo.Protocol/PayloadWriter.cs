using System.Buffers;
using System.Runtime.CompilerServices;

namespace Brelo.Protocol;

/// <summary>
/// Outgoing message buffer: little-endian values appended at a position, growing on demand up to a fixed maximum.
/// A write that would end beyond the maximum fails with <see cref="PayloadOverflowException"/> before writing
/// anything of itself; what was written before it stays.
/// </summary>
public sealed class PayloadWriter : IDisposable
{
    private byte[] buffer;
    private int position;

    // The end that the current buffer allows: its length, or the maximum when the pool gave more.
    private int limit;

    /// <summary>Creates a writer with an initial capacity and a hard maximum size, both in bytes.</summary>
    public PayloadWriter(int initialCapacity, int maxSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(initialCapacity);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSize, initialCapacity);
        MaxSize = maxSize;
        buffer = initialCapacity == 0 ? [] : ArrayPool<byte>.Shared.Rent(initialCapacity);
        limit = Math.Min(buffer.Length, maxSize);
    }

    /// <summary>The largest number of bytes this writer accepts.</summary>
    public int MaxSize { get; }

    /// <summary>Number of bytes written so far.</summary>
    public int Length => position;

    /// <summary>The bytes written so far: the record alone.</summary>
    public ReadOnlySpan<byte> WrittenSpan => buffer.AsSpan(0, position);

    /// <summary>The bytes written so far, as memory (valid until the writer is released).</summary>
    public ReadOnlyMemory<byte> WrittenMemory => buffer.AsMemory(0, position);

    /// <summary>Appends one byte.</summary>
    /// <exception cref="PayloadOverflowException">The byte would end beyond the maximum.</exception>
    public void WriteByte(byte value)
    {
        var cursor = OpenCursor();
        cursor.Byte(value);
        cursor.Commit();
    }

    /// <summary>Appends a flag as one byte: 1 for true, 0 for false.</summary>
    /// <exception cref="PayloadOverflowException">The byte would end beyond the maximum.</exception>
    public void WriteBool(bool value)
    {
        var cursor = OpenCursor();
        cursor.Bool(value);
        cursor.Commit();
    }

    /// <summary>Appends an unsigned 32-bit integer, little-endian.</summary>
    /// <exception cref="PayloadOverflowException">The value would end beyond the maximum.</exception>
    public void WriteUInt32(uint value)
    {
        var cursor = OpenCursor();
        cursor.UInt32(value);
        cursor.Commit();
    }

    /// <summary>Appends a signed 32-bit integer, little-endian.</summary>
    /// <exception cref="PayloadOverflowException">The value would end beyond the maximum.</exception>
    public void WriteInt32(int value)
    {
        var cursor = OpenCursor();
        cursor.Int32(value);
        cursor.Commit();
    }

    /// <summary>Appends a signed 64-bit integer, little-endian.</summary>
    /// <exception cref="PayloadOverflowException">The value would end beyond the maximum.</exception>
    public void WriteInt64(long value)
    {
        var cursor = OpenCursor();
        cursor.Int64(value);
        cursor.Commit();
    }

    /// <summary>
    /// Appends a text as a 4-byte count of UTF-16 code units followed by the units, two bytes each; whole or not at all.
    /// </summary>
    /// <exception cref="ArgumentNullException">The text is null; nothing is written.</exception>
    /// <exception cref="PayloadOverflowException">The text would end beyond the maximum; nothing is written.</exception>
    public void WriteString(string value)
    {
        var cursor = OpenCursor();
        cursor.Text(value);
        cursor.Commit();
    }

    /// <summary>Returns the pooled buffer. The writer must not be used afterwards.</summary>
    public void Dispose()
    {
        if (buffer.Length > 0)
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        buffer = [];
        position = 0;
        limit = 0;
    }

    /// <summary>A cursor over the room left in the buffer, for writing a record's fields in one go.</summary>
    internal PayloadCursor OpenCursor() => new(this, buffer.AsSpan(0, limit), position);

    internal void Commit(int at) => position = at;

    /// <summary>
    /// Takes a cursor's position when it runs out of room, grows the buffer for <paramref name="count"/> more bytes
    /// or fails with the position kept, and hands back the new room.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal Span<byte> Refill(int at, long count)
    {
        position = at;
        MakeRoom(count);
        return buffer.AsSpan(0, limit);
    }

    private void MakeRoom(long count)
    {
        var end = position + count;
        if (end > MaxSize)
        {
            ThrowOverflow(count);
        }
        var size = (int)Math.Min(MaxSize, Math.Max(end, Math.Max(16L, buffer.Length * 2L)));
        var next = ArrayPool<byte>.Shared.Rent(size);
        buffer.AsSpan(0, position).CopyTo(next);
        if (buffer.Length > 0)
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        buffer = next;
        limit = Math.Min(next.Length, MaxSize);
    }

    private void ThrowOverflow(long count) =>
        throw new PayloadOverflowException($"Écriture de {count} octets au-delà de la taille maximale du message ({MaxSize} octets, {position} déjà écrits).");
}
