using System.Buffers.Binary;

namespace Brelo.Protocol;

/// <summary>
/// Incoming message buffer: reads little-endian values from the start of a message and fails when a read goes past its end.
/// </summary>
public ref struct PayloadReader
{
    private readonly ReadOnlySpan<byte> data;
    private int position;

    public PayloadReader(ReadOnlySpan<byte> data)
    {
        this.data = data;
        position = 0;
    }

    /// <summary>Bytes left after the current position.</summary>
    public readonly int Remaining => data.Length - position;

    /// <summary>The current position from the start of the message.</summary>
    public readonly int Position => position;

    public byte ReadByte() => Take(1)[0];

    /// <summary>Reads a flag: 0 is false, any other value true.</summary>
    public bool ReadBool() => Take(1)[0] != 0;

    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    /// <summary>Reads a 4-byte count of UTF-16 code units and the units; a count of 0 gives the empty text.</summary>
    public string ReadString()
    {
        var count = ReadUInt32();
        if (count >= 0x8000_0000u)
        {
            throw new InvalidDataException($"Longueur de texte invalide : {count} unités.");
        }
        if (count == 0)
        {
            return string.Empty;
        }
        // The count is checked against what the message holds before anything is allocated.
        var bytes = Take(checked((int)count * 2));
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

    private readonly void ThrowOverflow(int count) =>
        throw new EndOfStreamException($"Lecture de {count} octets au-delà de la fin du message ({Remaining} restants).");
}
