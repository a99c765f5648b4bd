namespace Brelo.Networking.Tests;

/// <summary>A transport that is no WebSocket transport.</summary>
internal sealed class PlainTransport : ClientTransport
{
    public override bool StartClient(ITransportEvents events) => true;

    public override void Send(string messageName, ReadOnlySpan<byte> payload)
    {
    }
}
