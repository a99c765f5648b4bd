/*
 * Speaks the server's framed WebSocket protocol directly, with no scene or transport in between.
 * ConnectAsync hands out an instance once the server's hello has been read, and LoginAsync and
 * HistoryAsync then go through CallAsync, which sends one request and takes the next message as
 * its answer. Answers are not matched by request id, so calls on one instance must not overlap.
 * After SendListsAsync the unread answers pile up, and ReadUntilCloseAsync is the way to drain
 * them.
 */
using System.Buffers;
using System.Net.WebSockets;
using System.Security.Cryptography.X509Certificates;
using Brelo.Networking;
using Brelo.Networking.Wire;
using Brelo.Protocol;

namespace Brelo.ServerBench;

/// <summary>A bare client of the chores server over TLS: it numbers requests, packs them, and reads answers only when asked.</summary>
internal sealed class WireClient : IDisposable
{
    private readonly ClientWebSocket socket = new();
    private readonly WebSocketMessageReader reader = new(64 * 1024 * 1024);
    /// <summary>
    /// Raised by one for each request framed, without a lock, so one instance must not frame
    /// requests from several threads at once.
    /// </summary>
    private uint nextId = 1;

    private WireClient()
    {
    }

    public static async Task<WireClient> ConnectAsync(int port, X509Certificate2 authority)
    {
        var client = new WireClient();
        var check = new ServerCertificateCheck(new ClientTlsSettings("localhost", authority));
        // The invoker carries the certificate check into the TLS handshake. It is needed only to
        // connect; the socket is used long after it has been disposed.
        using var invoker = new HttpMessageInvoker(new SocketsHttpHandler { SslOptions = check.CreateOptions() });
        await client.socket.ConnectAsync(new Uri($"wss://localhost:{port}/"), invoker, CancellationToken.None);
        // The hello has to be consumed here, or the first CallAsync would take it for its answer.
        if (await client.reader.ReceiveAsync(client.socket) != ReceivedMessageKind.Binary)
        {
            throw new InvalidOperationException("Pas de poignée de main.");
        }
        NamedMessageFraming.ReadHello(client.reader.Message);
        return client;
    }

    public async Task<UserResponse> LoginAsync(string token) =>
        Check(await CallAsync("UserRequest", new UserRequest { Type = UserRequestType.Login, Token = token }, ReadUser), r => r.Success, r => r.Error);

    public async Task<TaskResponse> HistoryAsync(int foyerId, int offset) =>
        Check(await CallAsync("TaskRequest", new TaskRequest { Type = TaskRequestType.GetFoyerHistory, FoyerId = foyerId, Offset = offset }, ReadTask), r => r.Success, r => r.Error);

    /// <summary>Sends <paramref name="count"/> task-list requests, <paramref name="perMessage"/> to a WebSocket message, reading nothing.</summary>
    public async Task SendListsAsync(int foyerId, int count, int perMessage)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The header has no step because the inner loop advances sent: 250 requests at 100 per
        // message go out as 100, 100 and 50.
        for (var sent = 0; sent < count;)
        {
            // Reuses the same memory for each message, which is possible because the previous send
            // has been awaited.
            buffer.ResetWrittenCount();
            for (var i = 0; i < perMessage && sent < count; i++, sent++)
            {
                Frame(buffer, "TaskRequest", new TaskRequest { Type = TaskRequestType.ListTasks, FoyerId = foyerId });
            }
            await socket.SendAsync(buffer.WrittenMemory, WebSocketMessageType.Binary, endOfMessage: true, CancellationToken.None);
        }
    }

    /// <summary>Reads and drops messages until the server's close; answers its text.</summary>
    public async Task<string> ReadUntilCloseAsync()
    {
        while (await reader.ReceiveAsync(socket) != ReceivedMessageKind.Close)
        {
        }
        // The cast prints the numeric code, such as 1000 for a normal closure; without a status
        // the number is left blank.
        return $"{reader.CloseDescription} (code {(int?)reader.CloseStatus})";
    }

    public async Task CloseAsync() => await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, string.Empty, CancellationToken.None);

    /// <summary>
    /// Abort drops the connection without a closing handshake, so a client that must end cleanly
    /// calls CloseAsync first.
    /// </summary>
    public void Dispose()
    {
        socket.Abort();
        socket.Dispose();
    }

    private delegate T Reader<out T>(ReadOnlySpan<byte> payload);

    /// <summary>
    /// Frames the request into a message of its own, then waits for one message and decodes it with
    /// read. Any kind other than binary is reported as a closed connection.
    /// </summary>
    private async Task<T> CallAsync<T>(string name, INetworkPayload request, Reader<T> read)
    {
        var buffer = new ArrayBufferWriter<byte>();
        Frame(buffer, name, request);
        await socket.SendAsync(buffer.WrittenMemory, WebSocketMessageType.Binary, endOfMessage: true, CancellationToken.None);
        if (await reader.ReceiveAsync(socket) != ReceivedMessageKind.Binary)
        {
            throw new InvalidOperationException("Connexion fermée : " + reader.CloseDescription);
        }
        return read(FirstPayload(reader.Message));
    }

    /// <summary>
    /// Looks at the first frame only, which is enough because CallAsync has one request open at a
    /// time.
    /// </summary>
    private static ReadOnlySpan<byte> FirstPayload(ReadOnlySpan<byte> message)
    {
        var frames = new FrameReader(message);
        frames.MoveNext();
        return frames.Payload;
    }

    /// <summary>
    /// Gives the request its number, then appends it to the buffer after whatever is already there,
    /// which lets SendListsAsync pack many requests into one message. Payloads of other types are
    /// framed without a number.
    /// </summary>
    private void Frame(ArrayBufferWriter<byte> buffer, string name, INetworkPayload request)
    {
        switch (request)
        {
            case UserRequest user:
                user.RequestId = nextId++;
                break;
            case TaskRequest task:
                task.RequestId = nextId++;
                break;
        }
        using var writer = new PayloadWriter(64, 8192);
        request.WriteTo(writer);
        NamedMessageFraming.WriteFrame(buffer, name, writer.WrittenSpan);
    }

    private static UserResponse ReadUser(ReadOnlySpan<byte> payload)
    {
        var reader = new PayloadReader(payload);
        return UserResponse.ReadFrom(ref reader);
    }

    private static TaskResponse ReadTask(ReadOnlySpan<byte> payload)
    {
        var reader = new PayloadReader(payload);
        return TaskResponse.ReadFrom(ref reader);
    }

    /// <summary>
    /// Turns a refusal into an exception carrying the server's error, so a refused request stops
    /// the run instead of being timed as a valid answer.
    /// </summary>
    private static T Check<T>(T response, Func<T, bool> success, Func<T, string> error) =>
        success(response) ? response : throw new InvalidOperationException("Refus du serveur : " + error(response));
}
