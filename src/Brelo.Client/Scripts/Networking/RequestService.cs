using Brelo.Networking;
using Brelo.Protocol;
using Brelo.Runtime.Logging;
using Brelo.Runtime.Scene;

namespace Brelo.Client;

/// <summary>
/// The request path shared by the three services: it numbers each request, sends it to the server as a named
/// message, and completes its pending result exactly once, with the matching response, the time-out response or,
/// at once, the not-connected response. Everything runs on the main thread.
/// </summary>
public abstract class RequestService<TRequest, TResponse> : Component
    where TRequest : INetworkPayload
{
    /// <summary>The error of the response given at once when the client is not connected.</summary>
    public const string NotConnectedError = "Non connecté au serveur.";

    /// <summary>The error of the response given when the server did not answer in time.</summary>
    public const string TimeoutError = "Le serveur n'a pas répondu à temps.";

    private readonly Dictionary<uint, TaskCompletionSource<TResponse>> pendingRequests = [];

    // The time-out of each pending request, cancelled by its answer so that an answered request leaves no timer behind
    // to wake the main thread later.
    private readonly Dictionary<uint, ITimer> timeouts = [];
    private readonly string requestMessageName;
    private readonly string responseMessageName;
    private readonly int requestTimeoutSeconds;
    private readonly int messageBufferCapacity;
    private readonly int maxMessageSize;
    private readonly string? registeredLogLine;
    private readonly Func<uint, string, TResponse> failedResponse;
    private readonly Action<TRequest, uint> stampRequestId;
    private NamedMessageHandler? responseHandler;
    private uint nextRequestId = 1;

    private protected RequestService(
        string requestMessageName,
        string responseMessageName,
        int requestTimeoutSeconds,
        int messageBufferCapacity,
        int maxMessageSize,
        string? registeredLogLine,
        Func<uint, string, TResponse> failedResponse,
        Action<TRequest, uint> stampRequestId)
    {
        this.requestMessageName = requestMessageName;
        this.responseMessageName = responseMessageName;
        this.requestTimeoutSeconds = requestTimeoutSeconds;
        this.messageBufferCapacity = messageBufferCapacity;
        this.maxMessageSize = maxMessageSize;
        this.registeredLogLine = registeredLogLine;
        this.failedResponse = failedResponse;
        this.stampRequestId = stampRequestId;
    }

    /// <summary>The id the next request sent will carry (tests set it to reach the wrap).</summary>
    internal uint NextRequestId
    {
        get => nextRequestId;
        set => nextRequestId = value;
    }

    /// <summary>Number of requests waiting for their response or time-out.</summary>
    internal int PendingCount => pendingRequests.Count;

    internal bool IsPending(uint requestId) => pendingRequests.ContainsKey(requestId);

    /// <summary>Sets the handler registered for the response message name once the local client connects.</summary>
    private protected void UseResponseHandler(NamedMessageHandler handler) => responseHandler = handler;

    protected override void OnActivated()
    {
        // A missing manager is outside the scene contract; there is nothing to subscribe to.
        if (!NetLink.Exists)
        {
            return;
        }
        var link = NetLink.Current!;
        link.ServerStarted += RegisterServerHandler;
        link.ClientConnected += RegisterClientHandlerOnConnect;
    }

    protected override void OnDeactivated()
    {
        if (!NetLink.Exists)
        {
            return;
        }
        var link = NetLink.Current!;
        link.ServerStarted -= RegisterServerHandler;
        link.ClientConnected -= RegisterClientHandlerOnConnect;
    }

    private protected Task<TResponse> SendRequestAsync(TRequest request)
    {
        if (!NetLink.Exists || !NetLink.Current!.IsConnectedClient)
        {
            return Task.FromResult(failedResponse(0, NotConnectedError));
        }

        var requestId = TakeRequestId();
        stampRequestId(request, requestId);
        var completion = new TaskCompletionSource<TResponse>();
        pendingRequests[requestId] = completion;
        try
        {
            Send(requestMessageName, NetLink.ServerClientId, request);
        }
        catch
        {
            // Nothing will ever answer or time out this entry; the caller gets the error instead.
            pendingRequests.Remove(requestId);
            throw;
        }
        StartTimeout(requestId, completion);
        return completion.Task;
    }

    /// <summary>Completes the request the response answers; a response nobody waits for is dropped.</summary>
    private protected void CompleteRequest(uint requestId, TResponse response)
    {
        // Removed before completion: a continuation run inside may make a new request at once.
        if (pendingRequests.Remove(requestId, out var completion))
        {
            StopTimeout(requestId);
            completion.TrySetResult(response);
        }
    }

    private uint TakeRequestId()
    {
        // An id still pending when the counter comes round again is skipped, so no entry is ever replaced.
        var requestId = nextRequestId;
        while (pendingRequests.ContainsKey(requestId))
        {
            requestId = unchecked(requestId + 1);
        }
        nextRequestId = unchecked(requestId + 1);
        return requestId;
    }

    private void Send(string messageName, ulong targetClientId, INetworkPayload payload)
    {
        using var writer = NetLink.CreateWriter(messageBufferCapacity, maxMessageSize);
        payload.WriteTo(writer);
        NetLink.Current!.SendNamedMessage(messageName, targetClientId, writer);
    }

    /// <summary>Starts the request's time-out, which its answer stops.</summary>
    private void StartTimeout(uint requestId, TaskCompletionSource<TResponse> completion)
    {
        var time = Scene?.Time ?? TimeProvider.System;
        var mainThread = SynchronizationContext.Current;
        var state = (Service: this, Id: requestId, Completion: completion, MainThread: mainThread);
        // A timer of its own rather than an awaited delay: stopped by the answer, it posts nothing at all.
        var timer = time.CreateTimer(static s =>
        {
            var (service, id, source, context) = ((RequestService<TRequest, TResponse>, uint, TaskCompletionSource<TResponse>, SynchronizationContext?))s!;
            if (context is null)
            {
                service.TimeOut(id, source);
                return;
            }
            context.Post(static p =>
            {
                var (service, id, source, _) = ((RequestService<TRequest, TResponse>, uint, TaskCompletionSource<TResponse>, SynchronizationContext?))p!;
                service.TimeOut(id, source);
            }, s);
        }, state, TimeSpan.FromMilliseconds(requestTimeoutSeconds * 1000), Timeout.InfiniteTimeSpan);
        timeouts[requestId] = timer;
    }

    private void TimeOut(uint requestId, TaskCompletionSource<TResponse> completion)
    {
        // The entry must still be this request's: an answer may have come while the time-out was on its way.
        if (pendingRequests.TryGetValue(requestId, out var pending) && pending == completion)
        {
            pendingRequests.Remove(requestId);
            StopTimeout(requestId);
            completion.TrySetResult(failedResponse(requestId, TimeoutError));
        }
    }

    private void StopTimeout(uint requestId)
    {
        if (timeouts.Remove(requestId, out var timer))
        {
            timer.Dispose();
        }
    }

    private void RegisterServerHandler()
    {
        // The client registers no server-side handler.
    }

    private void RegisterClientHandlerOnConnect(ulong clientId)
    {
        var link = NetLink.Current!;
        if (clientId != link.LocalClientId || responseHandler is null)
        {
            return;
        }
        link.RegisterNamedMessageHandler(responseMessageName, responseHandler);
        if (registeredLogLine is not null)
        {
            Log.Info(registeredLogLine);
        }
    }
}
