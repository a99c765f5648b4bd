/*
 * Tests the wire format directly on bytes, with no connection. WriteFrame and WriteHello fill a
 * buffer that FrameReader, CheckApplicationMessage and ReadHello read back, while hand-written
 * byte arrays cover malformed input. Bad incoming bytes must give InvalidDataException, and a bad
 * outgoing name ArgumentException. A final property test feeds random bytes to the reader.
 */
using System.Buffers;
using Brelo.Networking.Wire;
using CsCheck;

namespace Brelo.Networking.Tests;

public sealed class FramingTests
{
    [Fact]
    public void Several_named_messages_in_one_websocket_message_read_back_in_order()
    {
        var buffer = new ArrayBufferWriter<byte>();
        NamedMessageFraming.WriteFrame(buffer, "UserRequest", [1, 2, 3]);
        // Covers a name whose UTF-8 form is longer than its character count (6 bytes for 5
        // characters) together with an empty payload.
        NamedMessageFraming.WriteFrame(buffer, "Tâche", []);
        // 255 bytes is the longest name that the single length byte can describe.
        NamedMessageFraming.WriteFrame(buffer, new string('n', 255), [9]);

        var frames = new FrameReader(buffer.WrittenSpan);
        var read = new List<(string, byte[])>();
        while (frames.MoveNext())
        {
            // The payload is a view over the buffer, so it is copied to be kept in the list.
            read.Add((frames.Name, frames.Payload.ToArray()));
        }

        Assert.Equal(["UserRequest", "Tâche", new string('n', 255)], read.Select(r => r.Item1));
        Assert.Equal([[1, 2, 3], [], [9]], read.Select(r => r.Item2));
        NamedMessageFraming.CheckApplicationMessage(buffer.WrittenSpan);
    }

    /// <summary>
    /// A frame is one byte of name length, the name, four little-endian bytes of payload length,
    /// then the payload. In the last row the first frame is complete and the trailing 7 is read as
    /// the start of another. In the UTF-8 row, 0xC3 opens a two-byte sequence that 0x28 cannot
    /// continue.
    /// </summary>
    public static TheoryData<byte[], string> BrokenMessages => new()
    {
        { [0, 0, 0, 0, 0], "nom de message vide" },
        { [3, (byte)'a', (byte)'b'], "trame tronquée" },
        { [1, (byte)'a', 0, 0, 0], "trame tronquée" },
        { [2, 0xC3, 0x28, 0, 0, 0, 0], "pas de l'UTF-8 valide" },
        { [1, (byte)'a', 0xFF, 0xFF, 0xFF, 0xFF], "longueur de charge utile invalide" },
        { [1, (byte)'a', 5, 0, 0, 0, 1, 2], "longueur de charge utile invalide (5 octets, 2 disponibles)" },
        { [1, (byte)'#', 0, 0, 0, 0], "nom réservé « # »" },
        { [1, (byte)'a', 0, 0, 0, 0, 7], "trame tronquée" },
    };

    [Theory]
    [MemberData(nameof(BrokenMessages))]
    public void A_broken_message_is_refused_with_the_reason(byte[] message, string reason)
    {
        var error = Assert.Throws<InvalidDataException>(() => NamedMessageFraming.CheckApplicationMessage(message));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// "é" takes two bytes in UTF-8, so 128 of them make 256, one more than the length byte can
    /// hold. A lone surrogate has no UTF-8 form.
    /// </summary>
    private static readonly Dictionary<string, string> Names = new()
    {
        ["empty"] = "",
        ["reserved"] = "#hello",
        ["256 UTF-8 bytes"] = new string('é', 128),
        ["lone surrogate"] = "a\ud800",
    };

    public static TheoryData<string> BadNames => [.. Names.Keys];

    [Theory]
    [MemberData(nameof(BadNames))]
    public void A_name_that_cannot_travel_is_refused_before_anything_is_queued(string kind)
    {
        // The one-byte payload is far below the 1024 cap, so only the name can cause the refusal.
        var outbox = new FrameOutbox(1024);
        Assert.Throws<ArgumentException>(() => outbox.Enqueue(Names[kind], [1]));
    }

    /// <summary>
    /// A valid hello has a 9-byte payload: one version byte equal to 1, then a non-zero 8-byte
    /// little-endian id. The last row holds such a hello followed by a second frame, which is not
    /// allowed in the same message.
    /// </summary>
    public static TheoryData<byte[], string> BadHellos => new()
    {
        { [], "poignée de main attendue" },
        { [1, (byte)'x', 0, 0, 0, 0], "poignée de main attendue" },
        { [6, .. "#hello"u8, 9, 0, 0, 0, 2, 1, 0, 0, 0, 0, 0, 0, 0], "version de protocole 2" },
        { [6, .. "#hello"u8, 9, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0], "identifiant client nul" },
        { [6, .. "#hello"u8, 1, 0, 0, 0, 1], "1 octets au lieu de 9" },
        { [6, .. "#hello"u8, 9, 0, 0, 0, 1, 1, 0, 0, 0, 0, 0, 0, 0, 1, (byte)'a', 0, 0, 0, 0], "seule dans son message" },
    };

    [Theory]
    [MemberData(nameof(BadHellos))]
    public void A_bad_handshake_is_refused_with_the_reason(byte[] message, string reason)
    {
        var error = Assert.Throws<InvalidDataException>(() => NamedMessageFraming.ReadHello(message));
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_handshake_carries_the_client_id()
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The eight bytes of this id all differ, so one lost or misplaced on the way would change
        // the result.
        NamedMessageFraming.WriteHello(buffer, 0x0102030405060708);
        Assert.Equal(0x0102030405060708UL, NamedMessageFraming.ReadHello(buffer.WrittenSpan));
    }

    [Fact]
    public void Any_bytes_either_read_as_frames_inside_the_message_or_fail_with_a_reason()
    {
        // Arrays of 0 to 64 random bytes are read to the end. InvalidDataException is an accepted
        // outcome; another exception, or a payload reaching past the array, fails the test.
        Gen.Byte.Array[0, 64].Sample(bytes =>
        {
            try
            {
                var frames = new FrameReader(bytes);
                while (frames.MoveNext())
                {
                    Assert.InRange(frames.PayloadOffset + frames.Payload.Length, 0, bytes.Length);
                }
            }
            catch (InvalidDataException)
            {
            }
        });
    }
}
