using System.Security.Cryptography.X509Certificates;
using Brelo.TestServer;

namespace Brelo.Networking.Tests;

/// <summary>One test authority and a localhost certificate it signed, made once per run.</summary>
internal static class TestCertificates
{
    private static readonly Lazy<(X509Certificate2 Authority, X509Certificate2 Localhost)> Made = new(() =>
    {
        var authority = DevCertificateFactory.CreateAuthority("Brelo Test Authority");
        return (authority, DevCertificateFactory.CreateServerCertificate(authority, "localhost"));
    });

    public static X509Certificate2 Authority => Made.Value.Authority;

    public static X509Certificate2 Localhost => Made.Value.Localhost;

    /// <summary>The authority without its private key, as a client holds it.</summary>
    public static X509Certificate2 AuthorityPublic => X509CertificateLoader.LoadCertificate(Authority.RawData);
}
