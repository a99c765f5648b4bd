using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace Brelo.Networking.Wire;

/// <summary>
/// How named messages travel inside one binary WebSocket message: one or more frames, each a 1-byte name length,
/// the UTF-8 name, a 4-byte little-endian payload length and the payload. The first message from the server is the
/// handshake: one frame named <see cref="HelloName"/> carrying the version and the client id (see docs/protocol.md).
/// </summary>
public static class NamedMessageFraming
{
    /// <summary>The name of the server's handshake frame; names starting with '#' are reserved for the layer.</summary>
    public const string HelloName = "#hello";

    /// <summary>The framing version carried by the handshake.</summary>
    public const byte Version = 1;

    /// <summary>The longest name, in UTF-8 bytes.</summary>
    public const int MaxNameBytes = 255;

    /// <summary>The default cap of one WebSocket message, in bytes (16 MiB: the statistics of a large household fit).</summary>
    public const int DefaultMaxMessageSize = 16 * 1024 * 1024;

    /// <summary>Bytes of a frame besides its name and payload.</summary>
    public const int FrameOverhead = 1 + 4;

    private const int HelloPayloadSize = 1 + 8;

    /// <summary>The size of the handshake frame.</summary>
    internal static int HelloFrameSize => FrameSize(HelloName.Length, HelloPayloadSize);

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Throws <see cref="ArgumentException"/> when the name is empty, too long or reserved.</summary>
    public static int CheckApplicationName(string messageName)
    {
        ArgumentNullException.ThrowIfNull(messageName);
        if (messageName.StartsWith('#'))
        {
            throw new ArgumentException($"Le nom de message « {messageName} » est réservé.", nameof(messageName));
        }
        return CheckName(messageName);
    }

    /// <summary>The size of the frame that carries a name and a payload of the given sizes.</summary>
    public static int FrameSize(int nameBytes, int payloadLength) => checked(FrameOverhead + nameBytes + payloadLength);

    /// <summary>Appends one frame.</summary>
    public static void WriteFrame(IBufferWriter<byte> output, string messageName, ReadOnlySpan<byte> payload) =>
        WriteFrame(output, messageName, CheckName(messageName), payload);

    /// <summary>Appends one frame whose name has been checked and measured (<paramref name="nameBytes"/> UTF-8 bytes).</summary>
    internal static void WriteFrame(IBufferWriter<byte> output, string messageName, int nameBytes, ReadOnlySpan<byte> payload)
    {
        var span = output.GetSpan(FrameSize(nameBytes, payload.Length));
        span[0] = (byte)nameBytes;
        StrictUtf8.GetBytes(messageName, span[1..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[(1 + nameBytes)..], payload.Length);
        payload.CopyTo(span[(FrameOverhead + nameBytes)..]);
        output.Advance(FrameSize(nameBytes, payload.Length));
    }

    /// <summary>Appends the server's handshake frame, giving the client its id (never 0).</summary>
    public static void WriteHello(IBufferWriter<byte> output, ulong clientId)
    {
        ArgumentOutOfRangeException.ThrowIfZero(clientId);
        Span<byte> payload = stackalloc byte[HelloPayloadSize];
        payload[0] = Version;
        BinaryPrimitives.WriteUInt64LittleEndian(payload[1..], clientId);
        WriteFrame(output, HelloName, payload);
    }

    /// <summary>Reads the handshake message; throws <see cref="InvalidDataException"/> with the reason when it is not one.</summary>
    public static ulong ReadHello(ReadOnlySpan<byte> message)
    {
        var frames = new FrameReader(message);
        if (!frames.MoveNext() || frames.Name != HelloName)
        {
            throw new InvalidDataException("poignée de main attendue en premier message.");
        }
        var payload = frames.Payload;
        if (frames.MoveNext())
        {
            throw new InvalidDataException("la poignée de main doit être seule dans son message.");
        }
        if (payload.Length != HelloPayloadSize)
        {
            throw new InvalidDataException($"poignée de main de {payload.Length} octets au lieu de {HelloPayloadSize}.");
        }
        if (payload[0] != Version)
        {
            throw new InvalidDataException($"version de protocole {payload[0]} non prise en charge (attendue : {Version}).");
        }
        var id = BinaryPrimitives.ReadUInt64LittleEndian(payload[1..]);
        if (id == 0)
        {
            throw new InvalidDataException("identifiant client nul dans la poignée de main.");
        }
        return id;
    }

    /// <summary>
    /// Checks a whole application message before anything of it is delivered: every frame well formed and no reserved
    /// name. Throws <see cref="InvalidDataException"/> with the reason.
    /// </summary>
    public static void CheckApplicationMessage(ReadOnlySpan<byte> message)
    {
        var frames = new FrameReader(message);
        while (frames.MoveNext())
        {
            if (frames.HasReservedName)
            {
                throw new InvalidDataException($"nom réservé « {frames.Name} » hors de la poignée de main.");
            }
        }
    }

    /// <summary>Decodes a name that <see cref="FrameReader"/> has found to be valid UTF-8.</summary>
    internal static string DecodeName(ReadOnlySpan<byte> bytes) => StrictUtf8.GetString(bytes);

    private static int CheckName(string messageName)
    {
        ArgumentNullException.ThrowIfNull(messageName);
        if (messageName.Length == 0)
        {
            throw new ArgumentException("Le nom de message est vide.", nameof(messageName));
        }
        int count;
        try
        {
            count = StrictUtf8.GetByteCount(messageName);
        }
        catch (EncoderFallbackException)
        {
            throw new ArgumentException("Le nom de message n'est pas un texte Unicode valide.", nameof(messageName));
        }
        if (count > MaxNameBytes)
        {
            throw new ArgumentException($"Le nom de message dépasse {MaxNameBytes} octets ({count}).", nameof(messageName));
        }
        return count;
    }
}
