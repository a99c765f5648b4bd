using System.Security.Cryptography.X509Certificates;
using Brelo.TestServer;

namespace Brelo.Networking.Tests;

/// <summary>One test authority and a localhost certificate it signed, made once per run.</summary>
internal static class TestCertificates
{
    private static readonly Lazy<(X509Certificate2 Authority, X509Certificate2 Localhost)> Made = new(() =>
    {
        // Valid from well back, so that tests can issue certificates that expired under it.
        var now = DateTimeOffset.UtcNow;
        var authority = DevCertificateFactory.Issue(null, "Brelo Test Authority", null, isAuthority: true, [], now.AddDays(-90), now.AddYears(2));
        return (authority, DevCertificateFactory.CreateServerCertificate(authority, "localhost"));
    });

    public static X509Certificate2 Authority => Made.Value.Authority;

    public static X509Certificate2 Localhost => Made.Value.Localhost;

    /// <summary>The authority without its private key, as a client holds it.</summary>
    public static X509Certificate2 AuthorityPublic => X509CertificateLoader.LoadCertificate(Authority.RawData);
}
