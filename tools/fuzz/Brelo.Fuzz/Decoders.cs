using Brelo.Protocol;

namespace Brelo.Fuzz;

/// <summary>Every record decoder by record name, each reading one record from the start of a message (shared with the tests).</summary>
public static class Decoders
{
    public static readonly IReadOnlyDictionary<string, Func<byte[], INetworkPayload>> All = new Dictionary<string, Func<byte[], INetworkPayload>>(StringComparer.Ordinal)
    {
        ["UserRequest"] = b => { var r = new PayloadReader(b); return UserRequest.ReadFrom(ref r); },
        ["UserResponse"] = b => { var r = new PayloadReader(b); return UserResponse.ReadFrom(ref r); },
        ["FoyerRequest"] = b => { var r = new PayloadReader(b); return FoyerRequest.ReadFrom(ref r); },
        ["FoyerResponse"] = b => { var r = new PayloadReader(b); return FoyerResponse.ReadFrom(ref r); },
        ["TaskRequest"] = b => { var r = new PayloadReader(b); return TaskRequest.ReadFrom(ref r); },
        ["TaskResponse"] = b => { var r = new PayloadReader(b); return TaskResponse.ReadFrom(ref r); },
    };

    /// <summary>Decodes one input; the reader's own errors are an expected outcome, anything else escapes.</summary>
    public static string Run(Func<byte[], INetworkPayload> decode, byte[] input)
    {
        try
        {
            return decode(input).GetType().Name;
        }
        catch (PayloadException error)
        {
            return error.GetType().Name;
        }
    }
}
