/*
 * Holds the encoder and the decoder to the worked records in Samples, in both directions, and then
 * checks sizes, text and number formats on their own. Each worked sample is written, read back,
 * read with extra bytes behind it and read at each shorter length. Comparing with fixed bytes
 * matters because a round trip alone would not notice the same mistake made on both sides.
 */
using Brelo.Protocol;

namespace Brelo.Protocol.Tests;

public class EncodingTests
{
    public static TheoryData<string, INetworkPayload, string> Worked => Samples.All();

    [Theory]
    [MemberData(nameof(Worked))]
    public void Record_is_written_as_its_worked_bytes(string name, INetworkPayload record, string hex)
    {
        // Both sides pass through Wire.Hex, so the spacing in the worked strings has no effect.
        Assert.True(Wire.Hex(Wire.Bytes(hex)) == Wire.Hex(Wire.Encode(record)), name);
    }

    [Theory]
    [MemberData(nameof(Worked))]
    public void Worked_bytes_read_back_as_the_record(string name, INetworkPayload record, string hex)
    {
        _ = name;
        RecordAssert.Equal(record, Wire.Decode(record, Wire.Bytes(hex)));
    }

    [Theory]
    [MemberData(nameof(Worked))]
    public void Trailing_bytes_are_ignored(string name, INetworkPayload record, string hex)
    {
        _ = name;
        RecordAssert.Equal(record, Wire.Decode(record, Wire.Bytes(hex + "FF 02 00 00 00 00")));
    }

    [Theory]
    [MemberData(nameof(Worked))]
    public void Every_truncation_fails_with_an_overflow(string name, INetworkPayload record, string hex)
    {
        var bytes = Wire.Bytes(hex);
        // Covers lengths from 0 to one byte short of the whole, so a cut falls inside each field
        // as well as between fields.
        for (var length = 0; length < bytes.Length; length++)
        {
            var cut = bytes[..length];
            var error = Record.Exception(() => Wire.Decode(record, cut));
            Assert.True(error is PayloadOverflowException, $"{name} cut at {length}: {error?.GetType().Name ?? "no error"}");
        }
    }

    [Fact]
    public void Minimum_sizes_match_the_layouts()
    {
        // Unset texts and lists still cost a four-byte count. UserRequest is 4 + 1 + 4 + 4 = 13,
        // and TaskResponse is 18 bytes of single values plus three counts, 30. The history page
        // adds one 48-byte event to those 30.
        Assert.Equal(13, Wire.Encode(new UserRequest()).Length);
        Assert.Equal(21, Wire.Encode(new UserResponse()).Length);
        Assert.Equal(13, Wire.Encode(new FoyerRequest()).Length);
        Assert.Equal(25, Wire.Encode(new FoyerResponse()).Length);
        Assert.Equal(29, Wire.Encode(new TaskRequest()).Length);
        Assert.Equal(30, Wire.Encode(new TaskResponse()).Length);
        Assert.Equal(78, Wire.Encode(Samples.HistoryPage()).Length);
    }

    [Theory]
    // Code units as hexadecimal, so that unpaired surrogates survive the test data.
    [InlineData("", "00000000")]
    [InlineData("00C9 0074 00E9", "03000000 C900 7400 E900")]
    [InlineData("D83E DDF9", "02000000 3ED8 F9DD")]
    [InlineData("D800", "01000000 00D8")]
    [InlineData("0061 DFFF 0062", "03000000 6100 FFDF 6200")]
    public void Text_travels_as_its_utf16_code_units(string units, string hex)
    {
        // Each group of four digits becomes one char; an empty string has no groups and gives an
        // empty text.
        var text = string.Concat(units.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(u => (char)Convert.ToUInt16(u, 16)));
        using var writer = new PayloadWriter(0, 64);
        // The count is in code units, not bytes or characters: the surrogate pair D83E DDF9 is
        // written as 2 and then four bytes.
        writer.WriteString(text);
        Assert.Equal(Wire.Hex(Wire.Bytes(hex)), Wire.Hex(writer.WrittenSpan));

        var reader = new PayloadReader(writer.WrittenSpan);
        Assert.Equal(text, reader.ReadString(), StringComparer.Ordinal);
        Assert.Equal(0, reader.Remaining);
    }

    [Fact]
    public void Values_are_little_endian()
    {
        using var writer = new PayloadWriter(0, 64);
        writer.WriteInt32(-1);
        writer.WriteBool(true);
        writer.WriteBool(false);
        writer.WriteUInt32(0x01020304);
        writer.WriteInt64(-2);
        // The space falls inside the unsigned value, whose bytes are 04 03 02 01; the two flags
        // before it take one byte each.
        Assert.Equal("FFFFFFFF0100040302 01FEFFFFFFFFFFFFFF".Replace(" ", "", StringComparison.Ordinal), Wire.Hex(writer.WrittenSpan));
    }
}
