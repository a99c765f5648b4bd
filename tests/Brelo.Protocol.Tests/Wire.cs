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
        return writer.WrittenSpan.ToArray();
    }

    /// <summary>Every decoder by record name, each reading one record from the start of a message.</summary>
    public static readonly IReadOnlyDictionary<string, Func<byte[], INetworkPayload>> Decoders =
        new Dictionary<string, Func<byte[], INetworkPayload>>
        {
            ["UserRequest"] = b => { var r = new PayloadReader(b); return UserRequest.ReadFrom(ref r); },
            ["UserResponse"] = b => { var r = new PayloadReader(b); return UserResponse.ReadFrom(ref r); },
            ["FoyerRequest"] = b => { var r = new PayloadReader(b); return FoyerRequest.ReadFrom(ref r); },
            ["FoyerResponse"] = b => { var r = new PayloadReader(b); return FoyerResponse.ReadFrom(ref r); },
            ["TaskRequest"] = b => { var r = new PayloadReader(b); return TaskRequest.ReadFrom(ref r); },
            ["TaskResponse"] = b => { var r = new PayloadReader(b); return TaskResponse.ReadFrom(ref r); },
        };

    public static INetworkPayload Decode(INetworkPayload like, byte[] bytes) => Decoders[like.GetType().Name](bytes);
}
