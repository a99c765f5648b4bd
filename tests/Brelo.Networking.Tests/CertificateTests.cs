/*
 * Checks which server certificates the client refuses, and that the disconnection reason says why.
 * The theory passes a case name to Make, which returns the certificate and chain for the server
 * and the authority for the client. A real TLS connection is then attempted between ServerFixture
 * and ClientHarness. The other test separates the name expected in the certificate from the
 * address dialled.
 */
using System.Security.Cryptography.X509Certificates;
using Brelo.TestServer;

namespace Brelo.Networking.Tests;

public sealed class CertificateTests
{
    private const string ServerAuth = DevCertificateFactory.ServerAuthOid;

    /// <summary>
    /// The first value selects a branch of Make and the second is a fragment of the French reason.
    /// The last row matches no case label there and takes the default branch.
    /// </summary>
    public static TheoryData<string, string> RefusedCertificates => new()
    {
        { "another host name", "n'est pas valable pour le nom « localhost »" },
        { "expired", "il a expiré le" },
        { "not yet valid", "il n'est valable qu'à partir du" },
        { "self-signed", "il est auto-signé" },
        { "unknown authority", "il est émis par une autorité inconnue" },
        { "signed by a non-authority", "il est signé par un certificat qui n'est pas une autorité" },
        { "client authentication only", "il n'est pas destiné à l'authentification d'un serveur" },
        { "trusted only by the test authority, which the client does not hold", "il est émis par une autorité inconnue" },
    };

    [Theory]
    [MemberData(nameof(RefusedCertificates))]
    public async Task A_refused_certificate_ends_in_a_disconnection_that_says_why(string certificateCase, string expected)
    {
        var (certificate, chain, clientAuthority) = Make(certificateCase);
        await using var server = await ServerFixture.StartAsync(o =>
        {
            o.Certificate = certificate;
            o.Chain = chain;
        });
        using var client = new ClientHarness();
        client.Configure(server.Port, clientAuthority);

        client.StartAndWait();

        client.AssertDisconnectedWith("Certificat du serveur refusé : ");
        Assert.Contains(expected, client.Link.DisconnectReason, StringComparison.Ordinal);
        Assert.Empty(client.Connected);
        // The refusal happens during TLS, so the server must not have registered a connection
        // either.
        Assert.Empty(server.Connections);
    }

    [Fact]
    public async Task The_certificate_name_is_checked_against_the_configured_name_not_the_address()
    {
        await using var server = await ServerFixture.StartAsync();
        using var client = new ClientHarness();
        client.Configure(server.Port, TestCertificates.AuthorityPublic, certificateName: "localhost", host: "127.0.0.1");
        client.StartAndWait();
        Assert.Single(client.Connected);

        using var other = new ClientHarness();
        other.Configure(server.Port, TestCertificates.AuthorityPublic, certificateName: "brelo.example", host: "localhost");
        other.StartAndWait();
        other.AssertDisconnectedWith("n'est pas valable pour le nom « brelo.example »");
    }

    private static (X509Certificate2 Certificate, X509Certificate2Collection Chain, X509Certificate2? ClientAuthority) Make(string certificateCase)
    {
        var authority = TestCertificates.Authority;
        var trusted = TestCertificates.AuthorityPublic;
        var now = DateTimeOffset.UtcNow;
        // Defaults give a leaf valid from yesterday for 30 days, so a case changes only the
        // property it tests. A null issuer makes the certificate sign itself.
        X509Certificate2 Leaf(X509Certificate2? issuer, string dns = "localhost", string usage = ServerAuth, int fromDays = -1, int toDays = 30) =>
            DevCertificateFactory.Issue(issuer, dns, dns, isAuthority: false, [usage], now.AddDays(fromDays), now.AddDays(toDays));
        switch (certificateCase)
        {
            case "another host name":
                return (Leaf(authority, dns: "elsewhere.example"), [], trusted);
            case "expired":
                return (Leaf(authority, fromDays: -30, toDays: -1), [], trusted);
            case "not yet valid":
                return (Leaf(authority, fromDays: 2, toDays: 30), [], trusted);
            case "self-signed":
                return (Leaf(null), [], trusted);
            case "unknown authority":
                // The server also gets the issuer's public certificate as its chain, while the
                // client holds only the test authority.
                var stranger = DevCertificateFactory.CreateAuthority("Stranger Authority");
                return (Leaf(stranger), [X509CertificateLoader.LoadCertificate(stranger.RawData)], trusted);
            case "signed by a non-authority":
                // This issuer is itself signed by the trusted authority, so the one thing left to
                // refuse is that it is not an authority.
                var plain = DevCertificateFactory.Issue(authority, "Not An Authority", null, isAuthority: false, [], now.AddDays(-1), now.AddDays(30));
                return (Leaf(plain), [X509CertificateLoader.LoadCertificate(plain.RawData)], trusted);
            case "client authentication only":
                return (Leaf(authority, usage: DevCertificateFactory.ClientAuthOid), [], trusted);
            // A row without its own label lands here: a good certificate, but a client given no
            // authority. New cases therefore need their own label.
            default:
                return (TestCertificates.Localhost, [], null);
        }
    }
}
