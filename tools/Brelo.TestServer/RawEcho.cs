using System.Net.WebSockets;
using Brelo.Networking.Wire;

namespace Brelo.TestServer;

/// <summary>Sends every binary WebSocket message back as it came: the baseline the framing is measured against.</summary>
internal static class RawEcho
{
    public static async Task RunAsync(WebSocket socket, int maxMessageSize)
    {
        var reader = new WebSocketMessageReader(maxMessageSize);
        try
        {
            while (await reader.ReceiveAsync(socket).ConfigureAwait(false) == ReceivedMessageKind.Binary)
            {
                await socket.SendAsync(reader.MessageMemory, WebSocketMessageType.Binary, true, CancellationToken.None).ConfigureAwait(false);
            }
            if (socket.State == WebSocketState.CloseReceived)
            {
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, string.Empty, CancellationToken.None).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException)
        {
            // The client went away.
        }
    }
}
