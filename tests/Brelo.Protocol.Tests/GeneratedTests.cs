using Brelo.Protocol;
using CsCheck;

namespace Brelo.Protocol.Tests;

public class GeneratedTests
{
    [Fact]
    public void Random_records_of_every_kind_round_trip_unchanged()
    {
        Generators.AnyRecord.Sample(record =>
        {
            var bytes = Wire.Encode(record);
            RecordAssert.Equal(record, Wire.Decode(record, bytes));
            // The reader stops exactly at the record's end.
            RecordAssert.Equal(record, Wire.Decode(record, [.. bytes, 0x01, 0xFF]));
        }, iter: 3000);
    }

    [Fact]
    public void Hostile_messages_end_in_a_record_or_a_reader_error_within_a_bounded_allocation()
    {
        // Warm every decoder up, success and failure paths, so that first-call costs are not counted.
        foreach (var decode in Wire.Decoders.Values)
        {
            _ = Record.Exception(() => decode([]));
            _ = Record.Exception(() => decode(new byte[64]));
        }

        Generators.HostileMessage.Sample(bytes =>
        {
            foreach (var (name, decode) in Wire.Decoders)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                try
                {
                    _ = decode(bytes);
                }
                catch (PayloadException)
                {
                }
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                // Texts take 2 bytes per unit and list elements at least 12 bytes on the wire; the constant covers
                // the record, empty lists and a thrown error.
                var bound = (8L * bytes.Length) + 16_384;
                Assert.True(allocated <= bound, $"{name} allocated {allocated} bytes for a {bytes.Length}-byte message");
            }
        }, iter: 20_000, threads: 1);
    }
}
