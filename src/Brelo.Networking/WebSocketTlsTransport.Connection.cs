/*
 * Runs one WebSocket connection from attempt to disposal on background tasks. Start launches
 * RunAsync, which connects, reads the server's hello, starts the send loop and then stays in the
 * receive loop until something ends it; CloseAsync runs last on every path. Time-outs, send
 * failures and receive failures meet in End, where the first one wins and is reported through the
 * main-thread dispatcher. Stop is the silent way out: its flag suppresses both new reports and
 * those already posted.
 */
using System.Net.WebSockets;
using Brelo.Networking.Wire;
using Brelo.Runtime.Logging;
using Brelo.Runtime.Threading;

namespace Brelo.Networking;

public sealed partial class WebSocketTlsTransport
{
    /// <summary>One attempt and, if it succeeds, the connection that follows; it ends once.</summary>
    private sealed partial class Connection(WebSocketTlsTransport owner, ConnectionPlan plan, ITransportEvents events, MainThreadDispatcher dispatcher)
    {
        private readonly ClientWebSocket socket = new();
        /// <summary>
        /// The clock starts at construction and covers everything up to the server's hello, not
        /// just the TCP connect.
        /// </summary>
        private readonly CancellationTokenSource connectTimeout = new(plan.ConnectTimeout, plan.Time);
        private readonly CancellationTokenSource stopSending = new();
        /// <summary>
        /// 0 until the first End, then 1; an int because Interlocked.Exchange decides which of
        /// several racing failures is reported.
        /// </summary>
        private int ended;
        private volatile bool stopped;
        private volatile bool timedOut;
        /// <summary>
        /// Null until the hello has been read, which is how Send on the owner knows that it is not
        /// connected yet. Volatile, since RunAsync writes it and the main thread reads it.
        /// </summary>
        private volatile FrameOutbox? outbox;
        private readonly ReceivedMessageQueue inbox = new(plan.MaxReceiveQueueBytes);
        private Task? sendLoop;
        /// <summary>
        /// 1 from the moment a delivery is posted until it starts, so messages arriving in between
        /// share that one delivery.
        /// </summary>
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
                // Set before the abort, so that the exception the abort raises elsewhere is
                // described as a time-out and not as a lost connection.
                timedOut = true;
                socket.Abort();
            });
            _ = Task.Run(RunAsync);
        }

        public void Stop()
        {
            // Must come first: the abort below makes pending socket calls throw, and End stays
            // silent only once this flag is seen.
            stopped = true;
            outbox?.Complete();
            // Completes the send loop's task before the abort can fault it, and cancels the token
            // a paused receive loop waits with.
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
                // Disposing the registration waits for a callback already running, so the flag is
                // final here. If the time-out fired just after the hello arrived, the socket is
                // already aborted and no close frame is attempted.
                if (timedOut)
                {
                    End(TimedOut());
                    return;
                }
                var box = new FrameOutbox(plan.MaxMessageSize);
                // Published before the connected event is posted, so a handler of that event can
                // send at once and DeliverPending finds it non-null.
                outbox = box;
                sendLoop = box.RunAsync(socket, stopSending.Token);
                // Nothing awaits the send loop while receiving, so this continuation is what turns
                // a failed send into an ending.
                _ = sendLoop.ContinueWith(t => Fail(t.Exception!.GetBaseException()), CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
                Post(() => events.OnTransportConnected(clientId));
                (closeToSend, closeText) = await ReceiveLoopAsync(reader).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Also reached after Fail aborts the socket; End then does nothing, and the send
                // failure remains the reported reason.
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

        private Ending DescribeConnectFailure(Exception e)
        {
            // The time-out both cancels the token and aborts the socket, so either kind of
            // exception may surface first; the flag covers the abort.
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
            // End goes before the abort: otherwise the receive loop's exception could win and
            // report a plain loss.
            End(new Ending(ConnectionFailureText.SendFailed, null, string.Empty, error));
            socket.Abort();
        }

        /// <summary>
        /// Returns the close frame to send, or a null status when another ending came first or Stop
        /// was called; CloseAsync then skips the handshake.
        /// </summary>
        private (WebSocketCloseStatus?, string) End(Ending ending)
        {
            if (Interlocked.Exchange(ref ended, 1) != 0 || stopped)
            {
                return (null, string.Empty);
            }
            outbox?.Complete();
            Post(() =>
            {
                // The owner forgets this connection before the event, so a handler may call
                // StartClient again right away instead of getting false.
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
                        // Works although End has completed the outbox: a close is still accepted
                        // and goes after the frames already queued.
                        box.EnqueueClose(code, text);
                        closing = loop;
                    }
                    else
                    {
                        closing = socket.CloseOutputAsync(code, text, CancellationToken.None);
                    }
                    // This wait and the next are each bounded by CloseBound, so with 1 second a
                    // silent server delays disposal by about 2 seconds.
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
}
