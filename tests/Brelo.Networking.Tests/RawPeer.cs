using System.Buffers;
using System.Net.WebSockets;
using Brelo.Networking.Wire;

namespace Brelo.Networking.Tests;

/// <summary>A bare client over plain ws:// on loopback that speaks the framing and reads only when told to.</summary>
internal sealed class RawPeer : IDisposable
{
    private readonly ClientWebSocket socket = new();
    private readonly WebSocketMessageReader reader = new(NamedMessageFraming.DefaultMaxMessageSize);

    private RawPeer()
    {
    }

    public WebSocket Socket => socket;

    /// <summary>Connects and reads the server's handshake.</summary>
    public static async Task<RawPeer> ConnectAsync(int port)
    {
        var peer = new RawPeer();
        await peer.socket.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/"), CancellationToken.None);
        Assert.Equal(ReceivedMessageKind.Binary, await peer.reader.ReceiveAsync(peer.socket));
        NamedMessageFraming.ReadHello(peer.reader.Message);
        return peer;
    }

    /// <summary>Sends one WebSocket message carrying one named message.</summary>
    public async Task SendAsync(string name, byte[] payload)
    {
        var buffer = new ArrayBufferWriter<byte>();
        NamedMessageFraming.WriteFrame(buffer, name, payload);
        await socket.SendAsync(buffer.WrittenMemory, WebSocketMessageType.Binary, endOfMessage: true, CancellationToken.None);
    }

    /// <summary>Reads messages until the server's close, and answers its status and text.</summary>
    public async Task<(WebSocketCloseStatus? Status, string Text)> ReadUntilCloseAsync()
    {
        while (await reader.ReceiveAsync(socket) != ReceivedMessageKind.Close)
        {
        }
        return (reader.CloseStatus, reader.CloseDescription);
    }

    public void Dispose()
    {
        socket.Abort();
        socket.Dispose();
    }
}
