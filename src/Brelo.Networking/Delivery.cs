namespace Brelo.Networking;

/// <summary>How a named message travels. Only plain reliable delivery exists.</summary>
public enum Delivery
{
    /// <summary>Every message arrives, once and in order.</summary>
    Reliable,
}
