namespace Brelo.TestServer.Logic;

/// <summary>Sends one named message back to the connection's client.</summary>
public delegate void ReplySender(string messageName, ReadOnlySpan<byte> payload);
