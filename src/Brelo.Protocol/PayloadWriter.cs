using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.InteropServices;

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

    /// <summary>Creates a writer with an initial capacity and a hard maximum size, both in bytes.</summary>
    public PayloadWriter(int initialCapacity, int maxSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(initialCapacity);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxSize, initialCapacity);
        MaxSize = maxSize;
        buffer = initialCapacity == 0 ? [] : ArrayPool<byte>.Shared.Rent(initialCapacity);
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
    public void WriteByte(byte value) => Reserve(1)[0] = value;

    /// <summary>Appends a flag as one byte: 1 for true, 0 for false.</summary>
    /// <exception cref="PayloadOverflowException">The byte would end beyond the maximum.</exception>
    public void WriteBool(bool value) => Reserve(1)[0] = value ? (byte)1 : (byte)0;

    /// <summary>Appends an unsigned 32-bit integer, little-endian.</summary>
    /// <exception cref="PayloadOverflowException">The value would end beyond the maximum.</exception>
    public void WriteUInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), value);

    /// <summary>Appends a signed 32-bit integer, little-endian.</summary>
    /// <exception cref="PayloadOverflowException">The value would end beyond the maximum.</exception>
    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    /// <summary>Appends a signed 64-bit integer, little-endian.</summary>
    /// <exception cref="PayloadOverflowException">The value would end beyond the maximum.</exception>
    public void WriteInt64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), value);

    /// <summary>
    /// Appends a text as a 4-byte count of UTF-16 code units followed by the units, two bytes each; whole or not at all.
    /// </summary>
    /// <exception cref="ArgumentNullException">The text is null; nothing is written.</exception>
    /// <exception cref="PayloadOverflowException">The text would end beyond the maximum; nothing is written.</exception>
    public void WriteString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var span = Reserve(4 + ((long)value.Length * 2));
        BinaryPrimitives.WriteUInt32LittleEndian(span, (uint)value.Length);
        var units = span[4..];
        if (BitConverter.IsLittleEndian)
        {
            MemoryMarshal.AsBytes(value.AsSpan()).CopyTo(units);
        }
        else
        {
            for (var i = 0; i < value.Length; i++)
            {
                BinaryPrimitives.WriteUInt16LittleEndian(units[(i * 2)..], value[i]);
            }
        }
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
    }

    private Span<byte> Reserve(long count)
    {
        var end = position + count;
        if (end > MaxSize)
        {
            ThrowOverflow(count);
        }
        if (end > buffer.Length)
        {
            Grow((int)end);
        }
        var span = buffer.AsSpan(position, (int)count);
        position = (int)end;
        return span;
    }

    private void Grow(int needed)
    {
        var size = (int)Math.Min(MaxSize, Math.Max(needed, Math.Max(16L, buffer.Length * 2L)));
        var next = ArrayPool<byte>.Shared.Rent(size);
        buffer.AsSpan(0, position).CopyTo(next);
        if (buffer.Length > 0)
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        buffer = next;
    }

    private void ThrowOverflow(long count) =>
        throw new PayloadOverflowException($"Écriture de {count} octets au-delà de la taille maximale du message ({MaxSize} octets, {position} déjà écrits).");
}
