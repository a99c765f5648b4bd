/*
 * Turns each household action into a FoyerRequest whose Type selects the operation, and returns a
 * task for the matching FoyerResponse. The base class does the sending; the two lambdas given to
 * it stamp the request id and build a response that carries only an id and an error. Incoming
 * answers are decoded here and handed back by that id.
 */
using Brelo.Protocol;

namespace Brelo.Client;

/// <summary>Carries the household requests (create, join, list mine) to the server.</summary>
public sealed class FoyerNetworkService : RequestService<FoyerRequest, FoyerResponse>
{
    private const string RequestMessageName = "FoyerRequest";
    private const string ResponseMessageName = "FoyerResponse";
    private const int RequestTimeoutSeconds = 8;
    private const int MessageBufferCapacity = 256;

    public FoyerNetworkService()
        : base(
            RequestMessageName,
            ResponseMessageName,
            RequestTimeoutSeconds,
            MessageBufferCapacity,
            maxMessageSize: 2048,
            registeredLogLine: null,
            static (requestId, error) => new FoyerResponse { RequestId = requestId, Error = error },
            static (request, requestId) => request.RequestId = requestId)
    {
        UseResponseHandler(OnFoyerResponseReceived);
    }

    /// <summary>The service created last; unset until one is created, never cleared.</summary>
    public static FoyerNetworkService Instance { get; private set; } = null!;

    /// <summary>
    /// The name goes out as given, so callers trim it and reject empty text first. At 1017 UTF-16
    /// units the request takes 13 + 2 × 1017 = 2047 bytes, within the 2048 limit.
    /// </summary>
    public Task<FoyerResponse> CreateFoyerAsync(string nom) =>
        SendRequestAsync(new FoyerRequest { Type = FoyerRequestType.Create, Nom = nom });

    public Task<FoyerResponse> JoinFoyerAsync(string joinCode) =>
        SendRequestAsync(new FoyerRequest { Type = FoyerRequestType.Join, JoinCode = joinCode });

    public Task<FoyerResponse> ListMyFoyersAsync() =>
        SendRequestAsync(new FoyerRequest { Type = FoyerRequestType.ListMine });

    protected override void OnCreated() => Instance = this;

    private void OnFoyerResponseReceived(ulong senderClientId, PayloadReader reader)
    {
        var response = FoyerResponse.ReadFrom(ref reader);
        // Pairing relies on the id inside the answer, not on arrival order.
        CompleteRequest(response.RequestId, response);
    }
}
