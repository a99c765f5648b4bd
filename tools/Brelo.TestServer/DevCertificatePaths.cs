namespace Brelo.TestServer;

/// <summary>Where the development certificates were written.</summary>
public sealed record DevCertificatePaths(string AuthorityPath, string CertificatePath, string KeyPath);
