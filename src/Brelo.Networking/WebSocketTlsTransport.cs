using Brelo.Runtime.Logging;
using System.Net.Security;
using System.Net.WebSockets;
using System.Security.Cryptography.X509Certificates;
using Brelo.Networking.Wire;
using Brelo.Runtime.Threading;

namespace Brelo.Networking;

/// <summary>
/// The client transport over one WebSocket, encrypted with TLS by default. A background receive loop reads whole
/// messages (up to <see cref="MaxMessageSize"/>) and a send loop packs every queued named message into one WebSocket
/// message; everything they report is posted to the scene's main thread. A silent server, a hung connection attempt,
/// a refused certificate or a broken frame all end in one disconnection with a reason.
/// </summary>
public sealed class WebSocketTlsTransport : ClientTransport, IWebSocketTransportSettings
{
    // How long an ending connection waits for its close frame to go and for the server's answer.
    private static readonly TimeSpan CloseBound = TimeSpan.FromSeconds(1);
    private Connection? connection;

    /// <inheritdoc />
    public bool UseWebSockets { get; set; } = true;

    /// <summary>Whether the connection is encrypted with TLS (wss://); without it only loopback hosts are accepted.</summary>
    public bool UseEncryption { get; set; } = true;

    /// <summary>The TLS settings; when unset, the certificate must carry the host name.</summary>
    public ClientTlsSettings? TlsSettings { get; private set; }

    /// <summary>The address record: host, port, listen address, WebSocket path.</summary>
    public ConnectionAddress Address { get; private set; } = ConnectionAddress.Unset;

    /// <inheritdoc />
    public string WebSocketPath
    {
        get => Address.WebSocketPath;
        set => Address = Address with { WebSocketPath = value ?? "/" };
    }

    /// <summary>How long the TCP connection, the TLS handshake, the upgrade and the server's handshake may take together.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>How often a ping goes to the server.</summary>
    public TimeSpan KeepAliveInterval { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>How long a ping may wait for its answer before the connection counts as lost.</summary>
    public TimeSpan KeepAliveTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The cap of one WebSocket message in either direction, in bytes.</summary>
    public int MaxMessageSize { get; set; } = NamedMessageFraming.DefaultMaxMessageSize;

    /// <summary>
    /// How many received bytes may wait for the main thread: past it the receive loop stops reading the socket until
    /// the main thread has taken half of them. One message, up to <see cref="MaxMessageSize"/>, may go beyond it.
    /// </summary>
    public long MaxReceiveQueueBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>The received bytes waiting for the main thread on the current connection.</summary>
    public long ReceiveQueueBytes => connection?.QueuedBytes ?? 0;

    /// <summary>Whether the receive loop of the current connection waits for the main thread to take what it holds.</summary>
    public bool IsReceivePaused => connection?.IsReceivePaused ?? false;

    /// <summary>The clock of the connect time-out; the scene's clock when unset.</summary>
    public TimeProvider? Time { get; set; }

    /// <summary>Whether a connection is being made or stands.</summary>
    public bool IsRunning => connection is not null;

    /// <inheritdoc />
    public void SetClientTlsSettings(string serverCertificateName, X509Certificate2? authorityCertificate = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(serverCertificateName);
        TlsSettings = new ClientTlsSettings(serverCertificateName, authorityCertificate);
    }

    /// <inheritdoc />
    public void SetConnectionAddress(string host, ushort port, string? listenAddress = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(host);
        Address = new ConnectionAddress(host, port, listenAddress, "/");
    }

    /// <summary>The URL the transport connects to.</summary>
    public Uri BuildUri()
    {
        if (string.IsNullOrEmpty(Address.Host))
        {
            throw new InvalidOperationException("Adresse du serveur non définie.");
        }
        var builder = new UriBuilder(UseEncryption ? "wss" : "ws", Address.Host, Address.Port, Address.WebSocketPath);
        return builder.Uri;
    }

    /// <inheritdoc />
    public override bool StartClient(ITransportEvents events)
    {
        ArgumentNullException.ThrowIfNull(events);
        if (!UseWebSockets)
        {
            throw new InvalidOperationException("Ce transport ne parle que WebSocket : activez UseWebSockets.");
        }
        if (!UseEncryption && !IsLoopback(Address.Host))
        {
            // Tokens travel on this connection: never in clear beyond this machine.
            throw new InvalidOperationException($"Connexion non chiffrée refusée vers {Address.Host} : seule la boucle locale l'admet.");
        }
        if (connection is not null)
        {
            return false;
        }
        var scene = Scene ?? throw new InvalidOperationException("Le transport n'est pas dans une scène.");
        var plan = new ConnectionPlan(
            BuildUri(),
            UseEncryption ? new ServerCertificateCheck(TlsSettings ?? new ClientTlsSettings(Address.Host, null)) : null,
            ConnectTimeout,
            KeepAliveInterval,
            KeepAliveTimeout,
            MaxMessageSize,
            MaxReceiveQueueBytes,
            Time ?? scene.Time);
        var started = new Connection(this, plan, events, scene.Dispatcher);
        connection = started;
        started.Start();
        return true;
    }

    /// <inheritdoc />
    public override void Send(string messageName, ReadOnlySpan<byte> payload)
    {
        var outbox = connection?.Outbox ?? throw new InvalidOperationException("Non connecté au serveur.");
        // The socket's thread may have ended the connection before its end is reported here: the message is lost
        // with it, as one queued a moment earlier would be, and its request ends by its time-out.
        _ = outbox.TryEnqueue(messageName, payload);
    }

    /// <summary>Ends the connection without reporting it (the component is going away).</summary>
    protected override void OnDestroyed()
    {
        connection?.Stop();
        connection = null;
    }

    private static bool IsLoopback(string host) =>
        string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)
        || (System.Net.IPAddress.TryParse(host, out var address) && System.Net.IPAddress.IsLoopback(address));

    private void Ended(Connection ended)
    {
        if (ReferenceEquals(connection, ended))
        {
            connection = null;
        }
    }

    private sealed record ConnectionPlan(
        Uri Uri,
        ServerCertificateCheck? CertificateCheck,
        TimeSpan ConnectTimeout,
        TimeSpan KeepAliveInterval,
        TimeSpan KeepAliveTimeout,
        int MaxMessageSize,
        long MaxReceiveQueueBytes,
        TimeProvider Time);

    /// <summary>One attempt and, if it succeeds, the connection that follows; it ends once.</summary>
    private sealed class Connection(WebSocketTlsTransport owner, ConnectionPlan plan, ITransportEvents events, MainThreadDispatcher dispatcher)
    {
        private readonly ClientWebSocket socket = new();
        private readonly CancellationTokenSource connectTimeout = new(plan.ConnectTimeout, plan.Time);
        private readonly CancellationTokenSource stopSending = new();
        private int ended;
        private volatile bool stopped;
        private volatile bool timedOut;
        private volatile FrameOutbox? outbox;
        private readonly ReceivedMessageQueue inbox = new(plan.MaxReceiveQueueBytes);
        private Task? sendLoop;
        private int deliveryPosted;
        private CancellationTokenRegistration timeoutRegistration;

        public FrameOutbox? Outbox => outbox;

        public long QueuedBytes => inbox.Bytes;

        public bool IsReceivePaused => inbox.IsPaused;

        public void Start()
        {
            socket.Options.KeepAliveInterval = plan.KeepAliveInterval;
            socket.Options.KeepAliveTimeout = plan.KeepAliveTimeout;
            // Keeps the status of an HTTP answer that is no upgrade, so that a wrong path can be named.
            socket.Options.CollectHttpResponseDetails = true;
            // The time-out only aborts the socket; it never cancels a receive that the loop shares.
            timeoutRegistration = connectTimeout.Token.Register(() =>
            {
                timedOut = true;
                socket.Abort();
            });
            _ = Task.Run(RunAsync);
        }

        public void Stop()
        {
            stopped = true;
            outbox?.Complete();
            stopSending.Cancel();
            socket.Abort();
        }

        private async Task RunAsync()
        {
            WebSocketCloseStatus? closeToSend = null;
            var closeText = string.Empty;
            try
            {
                if (!await ConnectAsync().ConfigureAwait(false))
                {
                    return;
                }
                var reader = new WebSocketMessageReader(plan.MaxMessageSize);
                var kind = await reader.ReceiveAsync(socket).ConfigureAwait(false);
                if (kind != ReceivedMessageKind.Binary)
                {
                    (closeToSend, closeText) = End(DescribeHandshakeEnd(kind, reader));
                    return;
                }
                ulong clientId;
                try
                {
                    clientId = NamedMessageFraming.ReadHello(reader.Message);
                }
                catch (InvalidDataException e)
                {
                    (closeToSend, closeText) = End(new Ending(ConnectionFailureText.InvalidHandshake(e.Message), WebSocketCloseStatus.ProtocolError, "Poignée de main invalide"));
                    return;
                }
                // Connected: the time-out no longer applies.
                await timeoutRegistration.DisposeAsync().ConfigureAwait(false);
                if (timedOut)
                {
                    End(TimedOut());
                    return;
                }
                var box = new FrameOutbox(plan.MaxMessageSize);
                outbox = box;
                sendLoop = box.RunAsync(socket, stopSending.Token);
                _ = sendLoop.ContinueWith(t => Fail(t.Exception!.GetBaseException()), CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
                Post(() => events.OnTransportConnected(clientId));
                (closeToSend, closeText) = await ReceiveLoopAsync(reader).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                End(timedOut ? TimedOut() : new Ending(ConnectionFailureText.ForLoss(e), null, string.Empty, e));
            }
            finally
            {
                await CloseAsync(closeToSend, closeText).ConfigureAwait(false);
            }
        }

        private async Task<bool> ConnectAsync()
        {
            var handler = new SocketsHttpHandler();
            if (plan.CertificateCheck is { } check)
            {
                handler.SslOptions = check.CreateOptions();
            }
            using var invoker = new HttpMessageInvoker(handler);
            try
            {
                await socket.ConnectAsync(plan.Uri, invoker, connectTimeout.Token).ConfigureAwait(false);
                return true;
            }
            catch (Exception e)
            {
                End(DescribeConnectFailure(e));
                return false;
            }
        }

        private async Task<(WebSocketCloseStatus?, string)> ReceiveLoopAsync(WebSocketMessageReader reader)
        {
            while (true)
            {
                var kind = await reader.ReceiveAsync(socket).ConfigureAwait(false);
                if (kind != ReceivedMessageKind.Binary)
                {
                    return End(DescribeEnd(kind, reader));
                }
                var message = reader.Message.ToArray();
                try
                {
                    NamedMessageFraming.CheckApplicationMessage(message);
                }
                catch (InvalidDataException e)
                {
                    return End(new Ending(ConnectionFailureText.InvalidFrame(e.Message), WebSocketCloseStatus.ProtocolError, "Trame invalide"));
                }
                var full = inbox.Add(message);
                if (Interlocked.Exchange(ref deliveryPosted, 1) == 0)
                {
                    Post(DeliverPending);
                }
                if (full)
                {
                    // The socket is left unread while the main thread is behind: a fast server fills its own buffers, not ours.
                    await inbox.WaitForRoomAsync(stopSending.Token).ConfigureAwait(false);
                }
            }
        }

        // On the main thread: what was received before this call, in order (what arrives meanwhile has posted its own
        // delivery, so a fast server cannot keep one frame going). Under load several messages wait here, and the
        // answers their handlers send leave packed in one WebSocket message.
        private void DeliverPending()
        {
            // A full fence: the count below must not be read before the flag is seen cleared.
            Interlocked.Exchange(ref deliveryPosted, 0);
            var box = outbox!;
            box.Hold();
            try
            {
                for (var count = inbox.Count; count > 0 && !stopped && inbox.TryTake(out var message); count--)
                {
                    var frames = new FrameReader(message);
                    while (frames.MoveNext() && !stopped)
                    {
                        try
                        {
                            events.OnTransportMessage(frames.Name, frames.Payload);
                        }
                        catch (Exception e)
                        {
                            // A handler that cannot read its message loses that message only; the next ones still arrive.
                            Log.Error($"[WebSocketTlsTransport] Message \"{frames.Name}\" ignoré : {e.GetType().Name}: {e.Message}");
                        }
                    }
                }
            }
            finally
            {
                box.Release();
            }
        }

        private Ending DescribeHandshakeEnd(ReceivedMessageKind kind, WebSocketMessageReader reader) => kind == ReceivedMessageKind.Close
            ? new Ending(ConnectionFailureText.HandshakeRefused(reader.CloseStatus, reader.CloseDescription), WebSocketCloseStatus.NormalClosure, string.Empty)
            : DescribeEnd(kind, reader);

        private Ending DescribeEnd(ReceivedMessageKind kind, WebSocketMessageReader reader) => kind switch
        {
            ReceivedMessageKind.Close => new Ending(ConnectionFailureText.ServerClosed(reader.CloseStatus, reader.CloseDescription), WebSocketCloseStatus.NormalClosure, string.Empty),
            ReceivedMessageKind.Text => new Ending(ConnectionFailureText.TextMessage, WebSocketCloseStatus.InvalidMessageType, "Messages binaires seulement"),
            _ => new Ending(ConnectionFailureText.TooBig(plan.MaxMessageSize), WebSocketCloseStatus.MessageTooBig, "Message trop grand"),
        };

        private Ending DescribeConnectFailure(Exception e)
        {
            if (timedOut || e is OperationCanceledException)
            {
                return TimedOut();
            }
            if (plan.CertificateCheck?.Refusal is { } refusal)
            {
                return new Ending(ConnectionFailureText.CertificateRefused(refusal), null, string.Empty);
            }
            return new Ending(ConnectionFailureText.ForAttempt(e, plan.Uri, socket.HttpStatusCode), null, string.Empty, e);
        }

        private Ending TimedOut() => new(ConnectionFailureText.TimedOut(plan.ConnectTimeout), null, string.Empty);

        private void Fail(Exception error)
        {
            End(new Ending(ConnectionFailureText.SendFailed, null, string.Empty, error));
            socket.Abort();
        }

        private (WebSocketCloseStatus?, string) End(Ending ending)
        {
            if (Interlocked.Exchange(ref ended, 1) != 0 || stopped)
            {
                return (null, string.Empty);
            }
            outbox?.Complete();
            Post(() =>
            {
                owner.Ended(this);
                if (ending.Cause is { } cause)
                {
                    // The system's words stay in the log; the reason the user sees is ours.
                    Log.Info("[WebSocketTlsTransport] Détail système : " + ConnectionFailureText.SystemDetail(cause));
                }
                events.OnTransportDisconnected(ending.Reason);
            });
            return (ending.CloseStatus, ending.CloseText);
        }

        private async Task CloseAsync(WebSocketCloseStatus? status, string text)
        {
            try
            {
                if (status is { } code && socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                {
                    // The send loop is the only sender, so a close waits for the message in flight.
                    Task closing;
                    if (outbox is { } box && sendLoop is { } loop)
                    {
                        box.EnqueueClose(code, text);
                        closing = loop;
                    }
                    else
                    {
                        closing = socket.CloseOutputAsync(code, text, CancellationToken.None);
                    }
                    await Task.WhenAny(closing, Task.Delay(CloseBound, TimeProvider.System)).ConfigureAwait(false);
                    await CloseHandshake.AwaitPeerCloseAsync(socket, CloseBound).ConfigureAwait(false);
                }
            }
            catch (Exception)
            {
                // The connection is over either way.
            }
            finally
            {
                stopSending.Cancel();
                socket.Abort();
                socket.Dispose();
                timeoutRegistration.Dispose();
                connectTimeout.Dispose();
            }
        }

        // A stopped connection wakes the main thread no more; what it posted just before is dropped there.
        private void Post(Action action)
        {
            if (stopped)
            {
                return;
            }
            dispatcher.Post(() =>
            {
                if (!stopped)
                {
                    action();
                }
            });
        }
    }

    private readonly record struct Ending(string Reason, WebSocketCloseStatus? CloseStatus, string CloseText, Exception? Cause = null);
}
