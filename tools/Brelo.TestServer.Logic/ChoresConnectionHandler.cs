using Brelo.Protocol;

namespace Brelo.TestServer.Logic;

/// <summary>
/// One client connection of the test server: it reads each request, answers it under the same request id, and
/// remembers which user signed up or signed in on this connection, since household and task requests carry no user.
/// After <see cref="FreeJoinAttempts"/> wrong join codes, each further one makes the connection wait longer before
/// its next code is looked at (1 s, then 2, 4... up to <see cref="MaxJoinWait"/>): a six-letter code cannot be guessed
/// by trying them all.
/// </summary>
public sealed class ChoresConnectionHandler : IConnectionHandler
{
    /// <summary>
    /// Largest response the server writes; a larger one is answered with a refusal. It leaves room within the 16 MiB
    /// message cap for the frame around the response (its name and lengths).
    /// </summary>
    public const int MaxResponseSize = (16 << 20) - 512;

    /// <summary>Wrong join codes a connection may send before it has to wait between attempts.</summary>
    public const int FreeJoinAttempts = 5;

    /// <summary>The longest wait between two join attempts.</summary>
    public static readonly TimeSpan MaxJoinWait = TimeSpan.FromMinutes(1);

    private readonly ChoresState state;
    private readonly ulong clientId;
    private readonly Action<string> log;
    private int? signedInUserId;
    private int wrongJoinCodes;
    private DateTimeOffset nextJoinAttempt = DateTimeOffset.MinValue;

    public ChoresConnectionHandler(ChoresState state, ulong clientId, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(state);
        this.state = state;
        this.clientId = clientId;
        this.log = log ?? (_ => { });
    }

    public void OnMessage(string messageName, ReadOnlySpan<byte> payload, ReplySender reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        var reader = new PayloadReader(payload);
        try
        {
            switch (messageName)
            {
                case "UserRequest":
                    AnswerUser(UserRequest.ReadFrom(ref reader), reply);
                    break;
                case "FoyerRequest":
                    AnswerFoyer(FoyerRequest.ReadFrom(ref reader), reply);
                    break;
                case "TaskRequest":
                    AnswerTask(TaskRequest.ReadFrom(ref reader), reply);
                    break;
                default:
                    // Only the length is logged, not the name or content sent by the client, and
                    // no reply goes out.
                    log($"[TestServer] client {clientId} : message inconnu ignoré ({payload.Length} octets)");
                    break;
            }
        }
        catch (PayloadException)
        {
            // Without a readable id there is no request to answer; the client's time-out ends it.
            log($"[TestServer] client {clientId} : {messageName} illisible ignoré ({payload.Length} octets)");
        }
    }

    public void OnClosed() => signedInUserId = null;

    private void AnswerUser(UserRequest request, ReplySender reply)
    {
        var response = request.Type switch
        {
            UserRequestType.SignUp => state.SignUp(request.Nom),
            UserRequestType.Login => state.Login(request.Token),
            _ => new UserResponse { Error = ChoresErrors.UnknownRequest },
        };
        // A failed attempt leaves the earlier user in place, so a wrong token does not sign out a
        // connection that is already signed in.
        if (response.Success)
        {
            signedInUserId = response.UserId;
        }
        // Set after the switch, so that errors carry the id as well and the client can match them
        // to its request.
        response.RequestId = request.RequestId;
        Reply("UserRequest", request.Type, "UserResponse", response,
            () => new UserResponse { RequestId = request.RequestId, Error = ChoresErrors.ResponseTooLarge }, reply);
    }

    private void AnswerFoyer(FoyerRequest request, ReplySender reply)
    {
        var response = request.Type switch
        {
            FoyerRequestType.Create => state.CreateFoyer(signedInUserId, request.Nom),
            FoyerRequestType.Join => Join(request.JoinCode),
            FoyerRequestType.ListMine => state.ListMyFoyers(signedInUserId),
            _ => new FoyerResponse { Error = ChoresErrors.UnknownRequest },
        };
        response.RequestId = request.RequestId;
        Reply("FoyerRequest", request.Type, "FoyerResponse", response,
            () => new FoyerResponse { RequestId = request.RequestId, Error = ChoresErrors.ResponseTooLarge }, reply);
    }

    private FoyerResponse Join(string joinCode)
    {
        var now = state.Time.GetUtcNow();
        if (now < nextJoinAttempt)
        {
            // Refused without looking at the code, so that waiting is the only way to try one more.
            return new FoyerResponse { Error = ChoresErrors.TooManyJoinAttempts((int)Math.Ceiling((nextJoinAttempt - now).TotalSeconds)) };
        }
        var response = state.JoinFoyer(signedInUserId, joinCode);
        if (response.Success)
        {
            wrongJoinCodes = 0;
        }
        else if (response.Error == ChoresErrors.UnknownJoinCode && ++wrongJoinCodes >= FreeJoinAttempts)
        {
            var doublings = Math.Min(wrongJoinCodes - FreeJoinAttempts, 16);
            nextJoinAttempt = now + TimeSpan.FromSeconds(Math.Min(1 << doublings, MaxJoinWait.TotalSeconds));
        }
        return response;
    }

    private void AnswerTask(TaskRequest request, ReplySender reply)
    {
        // Unlike the other two kinds, the choice by request type is left to the state.
        var response = state.Answer(signedInUserId, request);
        response.RequestId = request.RequestId;
        Reply("TaskRequest", request.Type, "TaskResponse", response,
            () => new TaskResponse { RequestId = request.RequestId, Error = ChoresErrors.ResponseTooLarge }, reply);
    }

    private void Reply(string requestName, object requestType, string responseName, INetworkPayload response,
        Func<INetworkPayload> tooLarge, ReplySender reply)
    {
        // The request's kind only: its texts (a token among them) never reach the log.
        log($"[TestServer] client {clientId} : {requestName} {requestType}");
        // The refusal comes from a factory, so it is built only when the real response did not
        // fit. It keeps the request id and goes out under the same response name.
        if (!TrySend(responseName, response, reply))
        {
            TrySend(responseName, tooLarge(), reply);
        }
    }

    private static bool TrySend(string responseName, INetworkPayload response, ReplySender reply)
    {
        // The response is written in full before anything is sent, so an overflow leaves no
        // partial message with the client. The span passed to reply belongs to this writer, which
        // is disposed on return, so it must not be kept after the call.
        using var writer = new PayloadWriter(256, MaxResponseSize);
        try
        {
            response.WriteTo(writer);
        }
        catch (PayloadOverflowException)
        {
            return false;
        }
        reply(responseName, writer.WrittenSpan);
        return true;
    }
}
