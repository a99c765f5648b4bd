/*
 * Gives each connection its own handler, all of which add message names to the factory's one
 * queue, so a test reads them in one place; payloads and client ids are dropped.
 */
using System.Collections.Concurrent;
using Brelo.TestServer.Logic;

namespace Brelo.Networking.Tests;

/// <summary>A server side that records what it receives and answers nothing.</summary>
internal sealed class RecordingHandlerFactory : IConnectionHandlerFactory
{
    public ConcurrentQueue<string> Received { get; } = new();

    public IConnectionHandler Create(ulong clientId) => new Handler(this);

    private sealed class Handler(RecordingHandlerFactory owner) : IConnectionHandler
    {
        public void OnMessage(string messageName, ReadOnlySpan<byte> payload, ReplySender reply) => owner.Received.Enqueue(messageName);

        public void OnClosed()
        {
        }
    }
}
