namespace Brelo.Client;

/// <summary>
/// What the app's scene is built with: the server endpoint (each unset value keeps the connection component's
/// default) and, for tests, an optional authority trusted in place of the system's (a development CA).
/// </summary>
public sealed record BreloSceneSettings
{
    public string? Host { get; init; }

    public ushort? Port { get; init; }

    public string? Path { get; init; }

    /// <summary>PEM file of the one authority the connection trusts instead of the system's (tests only); none by default.</summary>
    public string? AuthorityCertificatePath { get; init; }
}
