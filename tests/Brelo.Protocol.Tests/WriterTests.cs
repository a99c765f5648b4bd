/*
 * Checks how a payload writer behaves at its size limit, on null input and while its buffer grows.
 * The limit tests give a writer a starting capacity and a maximum, catch what a write throws and
 * compare the length left behind. The rule they hold is that a single field goes in whole or not
 * at all, while the fields written before it stay.
 */
using Brelo.Protocol;

namespace Brelo.Protocol.Tests;

public class WriterTests
{
    [Theory]
    [InlineData(9, 9, false)]
    [InlineData(8, 5, true)]
    [InlineData(0, 0, true)]
    public void A_write_ending_beyond_the_maximum_appends_nothing_of_itself(int max, int expectedLength, bool fails)
    {
        // The three writes take 4, 1 and 4 bytes, 9 in total. With a maximum of 8 the last one
        // throws at 5 bytes; with 0 the first one throws and the others are not reached.
        using var writer = new PayloadWriter(0, max);
        var error = Record.Exception(() =>
        {
            writer.WriteInt32(1);
            writer.WriteByte(2);
            writer.WriteInt32(3);
        });
        Assert.Equal(fails, error is PayloadOverflowException);
        Assert.True(fails || error is null);
        Assert.Equal(expectedLength, writer.Length);
        Assert.Equal(expectedLength, writer.WrittenSpan.Length);
    }

    [Theory]
    [InlineData(12, 4)]
    [InlineData(11, 0)]
    public void A_text_is_appended_whole_or_not_at_all(int max, int expectedLength)
    {
        // "abcd" takes 12 bytes: 4 for the count, 8 for the units.
        using var writer = new PayloadWriter(1, max);
        var error = Record.Exception(() => writer.WriteString("abcd"));
        // The second column serves only as a flag: 0 means the write must throw, and 4 stands for
        // success, where the length is 12.
        Assert.Equal(expectedLength == 0, error is PayloadOverflowException);
        Assert.Equal(expectedLength == 0 ? 0 : 12, writer.Length);
    }

    [Fact]
    public void An_int64_one_byte_short_of_room_fails_and_keeps_earlier_fields()
    {
        using var writer = new PayloadWriter(2, 8);
        writer.WriteByte(0xAA);
        // One byte is already there, so 1 + 8 = 9 exceeds the maximum of 8.
        Assert.Throws<PayloadOverflowException>(() => writer.WriteInt64(1));
        Assert.Equal("AA", Wire.Hex(writer.WrittenSpan));
    }

    [Fact]
    public void Null_text_or_list_fails_before_any_of_its_bytes()
    {
        using var writer = new PayloadWriter(0, 64);
        Assert.Throws<ArgumentNullException>(() => writer.WriteString(null!));
        Assert.Equal(0, writer.Length);

        using var records = new PayloadWriter(0, 256);
        var response = new FoyerResponse { Foyers = null! };
        Assert.Throws<ArgumentNullException>(() => response.WriteTo(records));
        // The null list throws when its turn comes, and the 21 bytes of the fields before it
        // remain: a record is not rolled back as a whole.
        Assert.Equal(21, records.Length);
    }

    [Fact]
    public void Writer_grows_from_a_small_capacity_and_keeps_its_bytes()
    {
        using var writer = new PayloadWriter(1, 4096);
        for (var i = 0; i < 1000; i++)
        {
            writer.WriteInt32(i);
        }
        var reader = new PayloadReader(writer.WrittenSpan);
        for (var i = 0; i < 1000; i++)
        {
            Assert.Equal(i, reader.ReadInt32());
        }
        Assert.Equal(4000, writer.WrittenMemory.Length);
    }

    /// <summary>
    /// With 1018 units a name still fits, as 5 + 4 + 2036 = 2045, and the 4-byte field after it
    /// fails. A token starts 4 bytes later, so 9 + 4 + 2036 = 2049 fails on the token itself. The
    /// last column is not read for rows that fit.
    /// </summary>
    public static TheoryData<string, Func<string, INetworkPayload>, int, int, int> Limits => new()
    {
        // Record, its text field, maximum, text length, bytes kept when the record does not fit (the fields before the failing one).
        { "sign-up name", t => new UserRequest { Type = UserRequestType.SignUp, Nom = t }, 2048, 1017, 5 },
        { "sign-up name", t => new UserRequest { Type = UserRequestType.SignUp, Nom = t }, 2048, 1018, 2045 },
        { "login token", t => new UserRequest { Type = UserRequestType.Login, Token = t }, 2048, 1017, 9 },
        { "login token", t => new UserRequest { Type = UserRequestType.Login, Token = t }, 2048, 1018, 9 },
        { "household name", t => new FoyerRequest { Type = FoyerRequestType.Create, Nom = t }, 2048, 1017, 5 },
        { "household name", t => new FoyerRequest { Type = FoyerRequestType.Create, Nom = t }, 2048, 1018, 2045 },
        { "join code", t => new FoyerRequest { Type = FoyerRequestType.Join, JoinCode = t }, 2048, 1017, 9 },
        { "join code", t => new FoyerRequest { Type = FoyerRequestType.Join, JoinCode = t }, 2048, 1018, 9 },
        { "task name", t => new TaskRequest { Type = TaskRequestType.CreateTask, Nom = t }, 8192, 4081, 21 },
        { "task name", t => new TaskRequest { Type = TaskRequestType.CreateTask, Nom = t }, 8192, 4082, 8189 },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void Request_texts_fit_the_service_maximum_up_to_the_last_unit(
        string name, Func<string, INetworkPayload> make, int max, int units, int kept)
    {
        var request = make(new string('x', units));
        // The maximum tells the record kinds apart: 13 bytes besides the text for the 2048 rows,
        // 29 for the task rows. So 1017 units give 2047 and 1018 give 2049; for tasks 4081 give
        // 8191 and 4082 give 8193.
        var size = (max == 2048 ? 13 : 29) + (2 * units);
        using var writer = new PayloadWriter(256, max);
        var error = Record.Exception(() => request.WriteTo(writer));
        if (size <= max)
        {
            Assert.True(error is null, $"{name}: {error}");
            Assert.Equal(size, writer.Length);
        }
        else
        {
            Assert.True(error is PayloadOverflowException, $"{name}: {error?.GetType().Name ?? "no error"}");
            Assert.Equal(kept, writer.Length);
        }
    }
}
