using System.Security.Cryptography.X509Certificates;

namespace Brelo.Networking;

/// <summary>How the client checks the server: the name its certificate must carry and an optional sole trusted root.</summary>
public sealed record ClientTlsSettings(string ServerCertificateName, X509Certificate2? AuthorityCertificate);
