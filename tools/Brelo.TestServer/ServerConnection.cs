using System.Net.WebSockets;
using Brelo.Networking.Wire;
using Brelo.TestServer.Logic;
using Microsoft.AspNetCore.Http;

namespace Brelo.TestServer;

/// <summary>
/// The server's side of one WebSocket: it speaks the framing, hands each named message to the connection's handler
/// and lets a test act on the connection (send, send raw bytes, close with a reason, cut it).
/// </summary>
public sealed class ServerConnection
{
    private readonly HttpContext context;
    private readonly WebSocket socket;
    private readonly TestServerOptions options;
    private readonly FrameOutbox outbox;
    private readonly TaskCompletionSource closed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal ServerConnection(HttpContext context, WebSocket socket, TestServerOptions options, ulong clientId)
    {
        this.context = context;
        this.socket = socket;
        this.options = options;
        ClientId = clientId;
        outbox = new FrameOutbox(options.MaxMessageSize);
    }

    /// <summary>The id given to the client.</summary>
    public ulong ClientId { get; }

    /// <summary>Completes when the connection has ended.</summary>
    public Task Closed => closed.Task;

    /// <summary>The close status the client sent, once it has sent one.</summary>
    public WebSocketCloseStatus? ClientCloseStatus { get; private set; }

    /// <summary>Sends one named message to the client.</summary>
    public void Send(string messageName, ReadOnlySpan<byte> payload) => outbox.Enqueue(messageName, payload);

    /// <summary>Sends a WebSocket message as it stands, framing or not.</summary>
    public void SendRaw(ReadOnlySpan<byte> message, WebSocketMessageType type = WebSocketMessageType.Binary) => outbox.EnqueueRaw(message, type);

    /// <summary>Closes the connection with a status and a reason, after what is queued.</summary>
    public void Close(WebSocketCloseStatus status, string reason) => outbox.EnqueueClose(status, reason);

    /// <summary>Cuts the connection without a close handshake; nothing happens if it has already ended.</summary>
    public void Abort()
    {
        try
        {
            context.Abort();
        }
        catch (ObjectDisposedException)
        {
            // The request finished between the listing of live connections and this call.
        }
    }

    internal async Task RunAsync()
    {
        using var stopSending = new CancellationTokenSource();
        var sendLoop = outbox.RunAsync(socket, stopSending.Token);
        IConnectionHandler? handler = null;
        try
        {
            switch (options.Handshake)
            {
                case HandshakeMode.Refuse:
                    Close(WebSocketCloseStatus.PolicyViolation, options.RefusalReason);
                    await FinishCloseAsync(sendLoop).ConfigureAwait(false);
                    return;
                case HandshakeMode.NoHandshake:
                    await WaitForEnd().ConfigureAwait(false);
                    return;
                case HandshakeMode.Garbage:
                    SendRaw([0xde, 0xad, 0xbe, 0xef]);
                    await ServeAsync(new EchoConnectionHandler()).ConfigureAwait(false);
                    await FinishCloseAsync(sendLoop).ConfigureAwait(false);
                    return;
            }
            outbox.EnqueueHello(ClientId);
            if (options.Handshake == HandshakeMode.SilentAfterHandshake)
            {
                await WaitForEnd().ConfigureAwait(false);
                return;
            }
            handler = options.HandlerFactory.Create(ClientId);
            await ServeAsync(handler).ConfigureAwait(false);
            await FinishCloseAsync(sendLoop).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // The client went away.
        }
        finally
        {
            outbox.Complete();
            handler?.OnClosed();
            await stopSending.CancelAsync().ConfigureAwait(false);
            closed.TrySetResult();
        }
    }

    private async Task ServeAsync(IConnectionHandler handler)
    {
        var reader = new WebSocketMessageReader(options.MaxMessageSize);
        ReplySender reply = (name, payload) => outbox.Enqueue(name, payload);
        while (true)
        {
            var kind = await reader.ReceiveAsync(socket, context.RequestAborted).ConfigureAwait(false);
            switch (kind)
            {
                case ReceivedMessageKind.Close:
                    ClientCloseStatus = reader.CloseStatus;
                    Close(WebSocketCloseStatus.NormalClosure, string.Empty);
                    return;
                case ReceivedMessageKind.Text:
                    Close(WebSocketCloseStatus.InvalidMessageType, "Seuls les messages binaires sont admis.");
                    return;
                case ReceivedMessageKind.TooBig:
                    Close(WebSocketCloseStatus.MessageTooBig, $"Message trop grand (plus de {options.MaxMessageSize} octets).");
                    return;
            }
            if (!Dispatch(handler, reader.Message, reply))
            {
                return;
            }
        }
    }

    private bool Dispatch(IConnectionHandler handler, ReadOnlySpan<byte> message, ReplySender reply)
    {
        try
        {
            NamedMessageFraming.CheckApplicationMessage(message);
        }
        catch (InvalidDataException e)
        {
            Close(WebSocketCloseStatus.ProtocolError, $"Trame invalide : {e.Message}");
            return false;
        }
        var frames = new FrameReader(message);
        // The answers to one incoming message leave packed together.
        outbox.Hold();
        try
        {
            while (frames.MoveNext())
            {
                handler.OnMessage(frames.Name, frames.Payload, reply);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"[TestServer] Erreur du gestionnaire du client {ClientId} : {e}");
            Close(WebSocketCloseStatus.InternalServerError, "Erreur du serveur.");
            return false;
        }
        finally
        {
            outbox.Release();
        }
        return true;
    }

    // Our close frame goes out, then the client's answer is awaited, briefly, before the socket is cut.
    private async Task FinishCloseAsync(Task sendLoop)
    {
        await Task.WhenAny(sendLoop, WaitForEnd()).ConfigureAwait(false);
        await CloseHandshake.AwaitPeerCloseAsync(socket, TimeSpan.FromSeconds(1)).ConfigureAwait(false);
    }

    private async Task WaitForEnd()
    {
        try
        {
            await Task.Delay(Timeout.Infinite, context.RequestAborted).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
    }
}
