using Brelo.Protocol;

namespace Brelo.Networking;

/// <summary>Receives one named message: the sender's client id and a reader over the message.</summary>
public delegate void NamedMessageHandler(ulong senderClientId, PayloadReader reader);
