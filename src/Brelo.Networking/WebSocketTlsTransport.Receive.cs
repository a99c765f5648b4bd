using System.Net.WebSockets;
using Brelo.Networking.Wire;
using Brelo.Runtime.Logging;

namespace Brelo.Networking;

public sealed partial class WebSocketTlsTransport
{
    // The receive side: the loop that reads the socket, and the delivery of what it read on the main thread.
    private sealed partial class Connection
    {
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
    }
}
