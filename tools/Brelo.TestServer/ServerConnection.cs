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
    private volatile bool readingPaused;
    private string? closeReason;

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

    /// <summary>The bytes queued for the client and not yet taken by the socket.</summary>
    public long UnsentBytes => outbox.UnsentBytes;

    /// <summary>The most bytes that have ever waited for the client at once.</summary>
    public long PeakUnsentBytes => outbox.PeakUnsentBytes;

    /// <summary>Whether the server has stopped reading the client's requests until its answers drain.</summary>
    public bool IsReadingPaused => readingPaused;

    /// <summary>The text of the server's own close, once it has queued one.</summary>
    public string? CloseReason => Volatile.Read(ref closeReason);

    /// <summary>Sends one named message to the client.</summary>
    public void Send(string messageName, ReadOnlySpan<byte> payload) => outbox.Enqueue(messageName, payload);

    /// <summary>Sends a WebSocket message as it stands, framing or not.</summary>
    public void SendRaw(ReadOnlySpan<byte> message, WebSocketMessageType type = WebSocketMessageType.Binary) => outbox.EnqueueRaw(message, type);

    /// <summary>Closes the connection with a status and a reason, after what is queued.</summary>
    public void Close(WebSocketCloseStatus status, string reason)
    {
        outbox.EnqueueClose(status, reason);
        Interlocked.CompareExchange(ref closeReason, reason, null);
    }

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
        while (await WaitForRoomAsync().ConfigureAwait(false))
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
            if (!await DispatchAsync(handler, reader.MessageMemory, reply).ConfigureAwait(false))
            {
                return;
            }
        }
    }

    private async Task<bool> DispatchAsync(IConnectionHandler handler, ReadOnlyMemory<byte> message, ReplySender reply)
    {
        try
        {
            NamedMessageFraming.CheckApplicationMessage(message.Span);
        }
        catch (InvalidDataException e)
        {
            Close(WebSocketCloseStatus.ProtocolError, $"Trame invalide : {e.Message}");
            return false;
        }
        // The answers to one incoming message leave packed together, unless they fill the outbox first.
        outbox.Hold();
        try
        {
            var position = 0;
            while (position < message.Length)
            {
                if (outbox.UnsentBytes > options.MaxUnsentBytes)
                {
                    outbox.Release();
                    var room = await WaitForRoomAsync().ConfigureAwait(false);
                    outbox.Hold();
                    if (!room)
                    {
                        return false;
                    }
                }
                position += HandleFrame(handler, message.Span[position..], reply);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException and not OperationCanceledException)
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

    // Hands the first frame of a checked message to the handler; answers the bytes it took.
    private static int HandleFrame(IConnectionHandler handler, ReadOnlySpan<byte> rest, ReplySender reply)
    {
        var frames = new FrameReader(rest);
        frames.MoveNext();
        handler.OnMessage(frames.Name, frames.Payload, reply);
        return frames.PayloadOffset + frames.Payload.Length;
    }

    // Past the bound the client's requests are left unread until its answers drain to half of it; a client that
    // reads nothing for the whole time-out is closed with the reason, its unsent answers dropped.
    private async Task<bool> WaitForRoomAsync()
    {
        if (outbox.UnsentBytes <= options.MaxUnsentBytes)
        {
            return true;
        }
        // The timer starts before the pause shows, so a test that sees the pause and moves the clock moves this timer.
        var drained = outbox.WhenUnsentAtMost(options.MaxUnsentBytes / 2).WaitAsync(options.UnreadAnswersTimeout, options.Time, context.RequestAborted);
        readingPaused = true;
        try
        {
            await drained.ConfigureAwait(false);
            return true;
        }
        catch (TimeoutException)
        {
            var reason = $"Réponses non lues : plus de {options.MaxUnsentBytes} octets en attente pendant {options.UnreadAnswersTimeout.TotalSeconds:0} s.";
            outbox.CloseDiscardingUnsent(WebSocketCloseStatus.PolicyViolation, reason);
            Interlocked.CompareExchange(ref closeReason, reason, null);
            return false;
        }
        finally
        {
            readingPaused = false;
        }
    }

    // Our close frame goes out, then the client's answer is awaited, briefly, before the socket is cut. A client that
    // reads nothing cannot hold the connection: past the close time-out the caller cuts it.
    private async Task FinishCloseAsync(Task sendLoop)
    {
        try
        {
            await sendLoop.WaitAsync(options.CloseTimeout, options.Time, context.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception e) when (e is TimeoutException or OperationCanceledException or WebSocketException or IOException)
        {
            return;
        }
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
