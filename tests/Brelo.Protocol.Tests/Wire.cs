/*
 * Turns records into bytes and back for the tests: a writer is filled by the record itself, and
 * the decoder is looked up by the record's runtime type name.
 */
using Brelo.Protocol;

namespace Brelo.Protocol.Tests;

/// <summary>Small helpers to turn records into bytes and back, and to write bytes as hexadecimal pairs.</summary>
internal static class Wire
{
    public const int LargeMax = 1 << 20;

    public static byte[] Bytes(string hex) => Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));

    public static string Hex(ReadOnlySpan<byte> bytes) => Convert.ToHexString(bytes);

    public static byte[] Encode(INetworkPayload record, int maxSize = LargeMax)
    {
        using var writer = new PayloadWriter(16, maxSize);
        record.WriteTo(writer);
        // The bytes are copied out before the writer is disposed, so the array does not depend on
        // its buffer.
        return writer.WrittenSpan.ToArray();
    }

    public static IReadOnlyDictionary<string, Func<byte[], INetworkPayload>> Decoders => Brelo.Fuzz.Decoders.All;

    public static INetworkPayload Decode(INetworkPayload like, byte[] bytes) => Decoders[like.GetType().Name](bytes);
}
