using System.Buffers.Binary;
using System.Text.Unicode;

namespace Brelo.Networking.Wire;

/// <summary>
/// Walks the frames of one WebSocket message. A frame that is cut short, has an empty or invalid name, or claims
/// more payload than the message holds throws <see cref="InvalidDataException"/> with the reason.
/// </summary>
public ref struct FrameReader
{
    private readonly ReadOnlySpan<byte> message;
    private int position;
    private ReadOnlySpan<byte> name;

    /// <summary>Starts before the first frame of a message.</summary>
    public FrameReader(ReadOnlySpan<byte> message)
    {
        this.message = message;
        position = 0;
        name = default;
        Payload = default;
        PayloadOffset = 0;
    }

    /// <summary>The current frame's name, decoded at each call (a pass that only checks frames makes no text).</summary>
    public readonly string Name => name.IsEmpty ? string.Empty : NamedMessageFraming.DecodeName(name);

    /// <summary>Whether the current frame's name is reserved for the layer (starts with '#').</summary>
    public readonly bool HasReservedName => !name.IsEmpty && name[0] == (byte)'#';

    /// <summary>The current frame's payload.</summary>
    public ReadOnlySpan<byte> Payload { get; private set; }

    /// <summary>Where the current payload starts in the message.</summary>
    public int PayloadOffset { get; private set; }

    /// <summary>Moves to the next frame; false at the end of the message.</summary>
    public bool MoveNext()
    {
        if (position == message.Length)
        {
            return false;
        }
        var rest = message[position..];
        var nameLength = rest[0];
        if (nameLength == 0)
        {
            throw new InvalidDataException("nom de message vide.");
        }
        if (rest.Length < NamedMessageFraming.FrameOverhead + nameLength)
        {
            throw new InvalidDataException("trame tronquée.");
        }
        var nameBytes = rest.Slice(1, nameLength);
        if (!Utf8.IsValid(nameBytes))
        {
            throw new InvalidDataException("nom de message qui n'est pas de l'UTF-8 valide.");
        }
        name = nameBytes;
        var payloadLength = BinaryPrimitives.ReadInt32LittleEndian(rest[(1 + nameLength)..]);
        var start = NamedMessageFraming.FrameOverhead + nameLength;
        if (payloadLength < 0 || payloadLength > rest.Length - start)
        {
            throw new InvalidDataException($"longueur de charge utile invalide ({payloadLength} octets, {rest.Length - start} disponibles).");
        }
        Payload = rest.Slice(start, payloadLength);
        PayloadOffset = position + start;
        position += start + payloadLength;
        return true;
    }
}
