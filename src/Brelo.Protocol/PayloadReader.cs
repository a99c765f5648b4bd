using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Brelo.Protocol;

/// <summary>
/// Incoming message buffer: reads little-endian values from the start of a message and fails with a
/// <see cref="PayloadException"/> when a read goes past its end. Records read it through
/// <c>ReadFrom(ref PayloadReader)</c>, so the position moves on in the caller's reader.
/// </summary>
public ref struct PayloadReader
{
    private readonly ReadOnlySpan<byte> data;
    private int position;

    /// <summary>Creates a reader positioned at the first byte of <paramref name="data"/>.</summary>
    public PayloadReader(ReadOnlySpan<byte> data)
    {
        this.data = data;
        position = 0;
    }

    /// <summary>Bytes left after the current position.</summary>
    public readonly int Remaining => data.Length - position;

    /// <summary>The current position from the start of the message.</summary>
    public readonly int Position => position;

    /// <summary>Reads one byte.</summary>
    /// <exception cref="PayloadOverflowException">No byte remains.</exception>
    public byte ReadByte() => Take(1)[0];

    /// <summary>Reads a flag: 0 is false, any other value true.</summary>
    /// <exception cref="PayloadOverflowException">No byte remains.</exception>
    public bool ReadBool() => Take(1)[0] != 0;

    /// <summary>Reads an unsigned 32-bit little-endian integer.</summary>
    /// <exception cref="PayloadOverflowException">Fewer than 4 bytes remain.</exception>
    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    /// <summary>Reads a signed 32-bit little-endian integer.</summary>
    /// <exception cref="PayloadOverflowException">Fewer than 4 bytes remain.</exception>
    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    /// <summary>Reads a signed 64-bit little-endian integer.</summary>
    /// <exception cref="PayloadOverflowException">Fewer than 8 bytes remain.</exception>
    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    /// <summary>
    /// Reads a 4-byte count of UTF-16 code units and the units; a count of 0 gives the empty text, never null.
    /// Units are taken as they are: unpaired surrogates are kept.
    /// </summary>
    /// <exception cref="PayloadLengthException">The count is 2^31 or more.</exception>
    /// <exception cref="PayloadOverflowException">The count or the units run past the end of the message.</exception>
    public string ReadString()
    {
        var count = ReadUInt32();
        if (count >= 0x8000_0000u)
        {
            throw new PayloadLengthException($"Longueur de texte invalide : {count} unités.");
        }
        if (count == 0)
        {
            return string.Empty;
        }
        // The units are checked against what the message holds before the text is allocated.
        var byteCount = (long)count * 2;
        if (byteCount > Remaining)
        {
            ThrowOverflow(byteCount);
        }
        var bytes = Take((int)byteCount);
        if (BitConverter.IsLittleEndian)
        {
            return new string(MemoryMarshal.Cast<byte, char>(bytes));
        }
        return string.Create((int)count, bytes, static (chars, src) =>
        {
            for (var i = 0; i < chars.Length; i++)
            {
                chars[i] = (char)BinaryPrimitives.ReadUInt16LittleEndian(src[(i * 2)..]);
            }
        });
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if ((uint)count > (uint)(data.Length - position))
        {
            ThrowOverflow(count);
        }
        var span = data.Slice(position, count);
        position += count;
        return span;
    }

    private readonly void ThrowOverflow(long count) =>
        throw new PayloadOverflowException(
            $"Lecture de {count} octets au-delà de la fin du message (position {position}, {Remaining} restants).");
}
