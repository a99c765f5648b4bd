/*
 * Feeds handwritten bytes to the record readers to pin down what they accept and how they fail.
 * The hex strings follow the wire layout: little-endian numbers, one-byte flags and types, and
 * texts and lists that begin with a four-byte count. Tests either call ReadFrom on a
 * PayloadReader, or go through Wire.Decoders, which finds a decoder by record name. Odd flags,
 * types and list counts must be tolerated, while impossible text counts and missing bytes must
 * raise a PayloadException.
 */
using Brelo.Protocol;

namespace Brelo.Protocol.Tests;

public class DecodingTests
{
    [Theory]
    [InlineData("00", false)]
    [InlineData("01", true)]
    [InlineData("02", true)]
    [InlineData("FF", true)]
    public void Any_nonzero_flag_byte_is_true(string flag, bool expected)
    {
        // Request id 4, the flag under test, then zeros for the error count, the user id and the
        // two remaining text counts: 21 bytes in all.
        var bytes = Wire.Bytes("04000000" + flag + "00000000 00000000 00000000 00000000");
        var reader = new PayloadReader(bytes);
        Assert.Equal(expected, UserResponse.ReadFrom(ref reader).Success);
    }

    [Fact]
    public void Unknown_request_type_is_kept_unchanged()
    {
        var bytes = Wire.Bytes("07000000 09 00000000 00000000 00000000 00000000 00000000 00000000");
        var reader = new PayloadReader(bytes);
        var request = TaskRequest.ReadFrom(ref reader);
        Assert.Equal((TaskRequestType)9, request.Type);
        // Encoding the record again must give the same bytes, so the undefined type 9 is neither
        // rejected nor mapped to a known value.
        Assert.Equal(Wire.Hex(bytes), Wire.Hex(Wire.Encode(request)));

        var user = Wire.Bytes("01000000 09 00000000 00000000");
        var userReader = new PayloadReader(user);
        Assert.Equal((UserRequestType)9, UserRequest.ReadFrom(ref userReader).Type);
        var foyer = Wire.Bytes("01000000 FF 00000000 00000000");
        var foyerReader = new PayloadReader(foyer);
        Assert.Equal((FoyerRequestType)255, FoyerRequest.ReadFrom(ref foyerReader).Type);
    }

    /// <summary>
    /// In little-endian order "FEFFFFFF" is -2 and "00000080" is the smallest int. Reading an
    /// element for such a count, or skipping bytes, would shift the counts that follow and give
    /// wrong list sizes.
    /// </summary>
    public static TheoryData<string, string, string, int, int, int> TaskCounts => new()
    {
        // Tasks, Events, Stats counts; a count of 0 or below takes no element, the next count follows at once.
        { "FFFFFFFF", "00000000", "01000000 01000000 00000000 02000000 00000000 03000000 04000000", 0, 0, 1 },
        { "00000000", "00000080", "FFFFFFFF", 0, 0, 0 },
        { "01000000 05000000 00000000 06000000", "FFFFFFFF", "00000000", 1, 0, 0 },
        { "FEFFFFFF", "01000000 0C000000 03000000 00000000 00000000 0A000000 0000000000000000", "FFFFFFFF", 0, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(TaskCounts))]
    public void Zero_or_negative_list_counts_read_as_empty_lists(string tasks, string events, string stats, int taskCount, int eventCount, int statCount)
    {
        // These 18 bytes hold the single values up to the HasMore flag; the three lists come after
        // them.
        var bytes = Wire.Bytes("01000000 01 00000000 00000000 00000000 00" + tasks + events + stats);
        var response = (TaskResponse)Wire.Decoders["TaskResponse"](bytes);
        Assert.Equal(taskCount, response.Tasks.Count);
        Assert.Equal(eventCount, response.Events.Count);
        Assert.Equal(statCount, response.Stats.Count);
    }

    [Theory]
    [InlineData("00000000", 0)]
    [InlineData("FFFFFFFF", 0)]
    [InlineData("00000080", 0)]
    [InlineData("01000000 03000000 00000000 00000000", 1)]
    public void Household_list_count_of_zero_or_less_is_empty(string list, int expected)
    {
        var bytes = Wire.Bytes("05000000 01 00000000 00000000 00000000 00000000" + list);
        var response = (FoyerResponse)Wire.Decoders["FoyerResponse"](bytes);
        Assert.NotNull(response.Foyers);
        Assert.Equal(expected, response.Foyers.Count);
    }

    [Theory]
    [InlineData("FoyerResponse", "05000000 01 00000000 00000000 00000000 00000000 05000000 03000000 00000000 00000000")]
    [InlineData("TaskResponse", "09000000 01 00000000 00000000 00000000 01 00000000 02000000 0C000000 03000000 00000000 00000000 0A000000 0000000000000000")]
    [InlineData("TaskResponse", "09000000 01 00000000 00000000 00000000 01 00000000 00000000 FFFFFF7F 01000000 00000000 01000000 00000000 00000000 00000000")]
    public void A_count_beyond_the_message_fails_at_the_first_missing_element(string decoder, string hex)
    {
        // The cases announce 5, 2 and 2147483647 elements but carry one. The error has to come
        // from running out of bytes, not from the size of the count.
        Assert.Throws<PayloadOverflowException>(() => Wire.Decoders[decoder](Wire.Bytes(hex)));
    }

    [Theory]
    [InlineData("00000080", typeof(PayloadLengthException))]
    [InlineData("FFFFFFFF", typeof(PayloadLengthException))]
    [InlineData("FFFFFF7F", typeof(PayloadOverflowException))]
    [InlineData("00000040", typeof(PayloadOverflowException))]
    [InlineData("02000000 4100", typeof(PayloadOverflowException))]
    public void Impossible_text_counts_fail_with_the_reader_errors(string text, Type expected)
    {
        // The text is the error of a user answer; 0x40000000 units once overflowed the byte count.
        var bytes = Wire.Bytes("04000000 00" + text);
        // A negative count is a length error. A positive one that the message cannot hold is an
        // overflow: "02000000 4100" promises two units, four bytes, and brings two bytes.
        var error = Record.Exception(() => Wire.Decoders["UserResponse"](bytes));
        Assert.IsType(expected, error);
        Assert.IsAssignableFrom<PayloadException>(error);
    }

    [Fact]
    public void Reader_moves_past_the_record_and_leaves_the_rest()
    {
        var bytes = Wire.Bytes(Samples.ListMineHex + "AB");
        var reader = new PayloadReader(bytes);
        _ = FoyerRequest.ReadFrom(ref reader);
        // Four bytes of id, one of type and two empty texts of four bytes each make 13, so the
        // next byte read is the appended AB.
        Assert.Equal(13, reader.Position);
        Assert.Equal(0xAB, reader.ReadByte());
        try
        {
            reader.ReadByte();
            // Assert.Fail throws an exception of another type, which the catch below lets through,
            // so a read that succeeds still fails the test.
            Assert.Fail("read past the end");
        }
        catch (PayloadOverflowException)
        {
        }
    }
}
