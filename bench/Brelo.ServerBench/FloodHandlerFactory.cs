using Brelo.TestServer;
using Brelo.TestServer.Logic;

namespace Brelo.ServerBench;

/// <summary>
/// A server that answers "Flood" with <see cref="Count"/> messages of <see cref="Size"/> bytes, as fast as its own
/// bound lets it (it keeps at most a few MiB queued), to flood a client.
/// </summary>
internal sealed class FloodHandlerFactory(Func<ulong, ServerConnection?> find) : IConnectionHandlerFactory
{
    public const int Count = 100_000;
    public const int Size = 4096;
    private const long Queued = 8 * 1024 * 1024;

    public IConnectionHandler Create(ulong clientId) => new Handler(clientId, find);

    private sealed class Handler(ulong clientId, Func<ulong, ServerConnection?> find) : IConnectionHandler
    {
        public void OnMessage(string messageName, ReadOnlySpan<byte> payload, ReplySender reply)
        {
            if (messageName == "Flood" && find(clientId) is { } connection)
            {
                _ = Task.Run(() => FloodAsync(connection));
            }
        }

        public void OnClosed()
        {
        }

        private static async Task FloodAsync(ServerConnection connection)
        {
            var payload = new byte[Size];
            for (var i = 0; i < Count && !connection.Closed.IsCompleted; i++)
            {
                while (connection.UnsentBytes > Queued && !connection.Closed.IsCompleted)
                {
                    await Task.Delay(1);
                }
                BitConverter.TryWriteBytes(payload, i);
                connection.Send("Flot", payload);
            }
        }
    }
}
