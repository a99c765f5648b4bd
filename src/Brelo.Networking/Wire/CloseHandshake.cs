using System.Net.WebSockets;

namespace Brelo.Networking.Wire;

/// <summary>
/// The end of a close that we started: wait (briefly) for the peer's close frame before the socket goes, since
/// cutting TCP at once may make the peer lose our close frame and its reason.
/// </summary>
public static class CloseHandshake
{
    /// <summary>Reads and drops what arrives until the peer's close, an error, or <paramref name="bound"/>.</summary>
    public static async Task AwaitPeerCloseAsync(WebSocket socket, TimeSpan bound)
    {
        ArgumentNullException.ThrowIfNull(socket);
        if (socket.State != WebSocketState.CloseSent)
        {
            return;
        }
        await Task.WhenAny(DrainAsync(socket), Task.Delay(bound, TimeProvider.System)).ConfigureAwait(false);
    }

    private static async Task DrainAsync(WebSocket socket)
    {
        var scratch = new byte[1024];
        try
        {
            while (true)
            {
                var result = await socket.ReceiveAsync(scratch.AsMemory(), CancellationToken.None).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    return;
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
        {
            // Gone either way.
        }
    }
}
