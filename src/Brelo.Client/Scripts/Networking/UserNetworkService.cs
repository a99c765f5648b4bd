/*
 * Sends sign-up and sign-in as UserRequest messages through the base class, which pairs each with
 * its UserResponse by request id. Failure to connect or to get an answer in time arrives as a
 * response with Error set, not as an exception.
 */
using Brelo.Protocol;

namespace Brelo.Client;

/// <summary>Carries sign-up and sign-in requests to the server.</summary>
public sealed class UserNetworkService : RequestService<UserRequest, UserResponse>
{
    private const string RequestMessageName = "UserRequest";
    private const string ResponseMessageName = "UserResponse";
    /// <summary>
    /// The base waits 8 * 1000 ms after sending before it completes the request with the time-out
    /// response.
    /// </summary>
    private const int RequestTimeoutSeconds = 8;
    private const int MessageBufferCapacity = 256;

    public UserNetworkService()
        : base(
            RequestMessageName,
            ResponseMessageName,
            RequestTimeoutSeconds,
            MessageBufferCapacity,
            maxMessageSize: 2048,
            registeredLogLine: "[UserNetworkService] Handler client enregistré",
            static (requestId, error) => new UserResponse { RequestId = requestId, Error = error },
            static (request, requestId) => request.RequestId = requestId)
    {
        // Must be set before the local client connects, since the base reads the handler only at
        // that moment.
        UseResponseHandler(OnUserResponseReceived);
    }

    /// <summary>The service created last; unset until one is created, never cleared.</summary>
    public static UserNetworkService Instance { get; private set; } = null!;

    public Task<UserResponse> SignUpAsync(string nom) =>
        SendRequestAsync(new UserRequest { Type = UserRequestType.SignUp, Nom = nom });

    public Task<UserResponse> LoginAsync(string token) =>
        SendRequestAsync(new UserRequest { Type = UserRequestType.Login, Token = token });

    protected override void OnCreated() => Instance = this;

    private void OnUserResponseReceived(ulong senderClientId, PayloadReader reader)
    {
        // Reading comes first because the id that finds the waiting caller is inside the payload.
        var response = UserResponse.ReadFrom(ref reader);
        CompleteRequest(response.RequestId, response);
    }
}
