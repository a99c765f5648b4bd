/*
 * Checks how the client judges a server's certificate and which French reason it gives for
 * refusing one. Two tests start a real server, run a client scene against it and read the link's
 * disconnect reason; a third skips the network and hands ServerCertificateCheck a chain built on
 * the spot. Make turns a case name into the server's certificate, the chain the server gets and
 * the authority the client trusts. Those names are the only link between a theory row and its
 * switch case, so the two must be changed together.
 */
using System.Security.Cryptography.X509Certificates;
using Brelo.TestServer;

namespace Brelo.Networking.Tests;

public sealed class CertificateTests
{
    /// <summary>
    /// Has to stay a constant, because Make's local function uses it as a default parameter value.
    /// </summary>
    private const string ServerAuth = DevCertificateFactory.ServerAuthOid;

    /// <summary>
    /// The first value picks the case in Make; the second is a fragment of the reason, matched by
    /// case. A fragment that ends in a full stop also pins that the cause ends there.
    /// </summary>
    public static TheoryData<string, string> RefusedCertificates => new()
    {
        { "another host name", "n'est pas valable pour le nom « localhost »" },
        { "expired", "il a expiré le" },
        { "not yet valid", "il n'est valable qu'à partir du" },
        { "self-signed", "il est auto-signé" },
        { "unknown authority", "il est émis par une autorité inconnue" },
        { "signed by a non-authority", "il est signé par un certificat qui n'est pas une autorité" },
        // The server leaves out an issuer that bears the leaf's name, so the client cannot know what it is.
        { "signed by an unknown certificate of its own name", "il est émis par une autorité inconnue." },
        { "signed by a trusted non-authority of its own name", "il est signé par un certificat qui n'est pas une autorité." },
        { "signed by a non-authority of its own name under the authority", "il est signé par un certificat qui n'est pas une autorité." },
        { "client authentication only", "il n'est pas destiné à l'authentification d'un serveur" },
        { "trusted only by the test authority, which the client does not hold", "il est émis par une autorité inconnue" },
    };

    [Theory]
    [MemberData(nameof(RefusedCertificates))]
    public async Task A_refused_certificate_ends_in_a_disconnection_that_says_why(string certificateCase, string expected)
    {
        // The client authority is null in the default case, which leaves the client without the
        // test authority.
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
        // The self-signed row is left out because its expected reason contains the very words
        // denied below.
        if (certificateCase != "self-signed")
        {
            // A certificate that shares its issuer's name is not taken for self-signed.
            Assert.DoesNotContain("auto-signé", client.Link.DisconnectReason, StringComparison.Ordinal);
            Assert.DoesNotContain("signature est invalide", client.Link.DisconnectReason, StringComparison.Ordinal);
        }
        // The refusal has to fall before the WebSocket opens: the client reports no connection and
        // the server has recorded none.
        Assert.Empty(client.Connected);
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
        // The reverse: the address localhost reaches the same server, but the configured name
        // brelo.example is not in its certificate.
        other.Configure(server.Port, TestCertificates.AuthorityPublic, certificateName: "brelo.example", host: "localhost");
        other.StartAndWait();
        other.AssertDisconnectedWith("n'est pas valable pour le nom « brelo.example »");
    }

    /// <summary>
    /// Here the second value is the whole refusal, compared for equality, without the prefix that
    /// the link puts before it.
    /// </summary>
    public static TheoryData<string, string> SameNameIssuers => new()
    {
        { "a plain certificate", "il est signé par un certificat qui n'est pas une autorité." },
        { "an authority nobody trusts", "il est émis par une autorité inconnue." },
        { "none: the leaf signs itself", "il est auto-signé." },
    };

    // Servers that send the whole chain they are given send the issuer too; the chain builder still takes the leaf,
    // which bears its issuer's name, for self-signed.
    [Theory]
    [MemberData(nameof(SameNameIssuers))]
    public void A_leaf_sent_with_an_issuer_of_its_own_name_is_judged_by_that_issuer(string issuerCase, string expected)
    {
        var now = DateTimeOffset.UtcNow;
        // A null issuer makes Issue return a self-signed certificate. The issuer is itself made
        // that way, so the client trusts it in no row, and only the authority flag tells the first
        // two rows apart.
        var issuer = issuerCase == "none: the leaf signs itself" ? null
            : DevCertificateFactory.Issue(null, "localhost", "localhost", isAuthority: issuerCase == "an authority nobody trusts", [ServerAuth], now.AddDays(-1), now.AddDays(30));
        var leaf = DevCertificateFactory.Issue(issuer, "localhost", "localhost", isAuthority: false, [ServerAuth], now.AddDays(-1), now.AddDays(30));
        var check = new ServerCertificateCheck(new ClientTlsSettings("localhost", TestCertificates.AuthorityPublic));
        var options = check.CreateOptions();
        // The policy is cloned so that the issuer added below goes to this chain alone and not to
        // the options under test.
        using var chain = new X509Chain { ChainPolicy = options.CertificateChainPolicy!.Clone() };
        if (issuer is not null)
        {
            // The extra store offers the issuer for chain building without making it trusted, as
            // when a server sends it. Loading from RawData drops the private key.
            chain.ChainPolicy.ExtraStore.Add(X509CertificateLoader.LoadCertificate(issuer.RawData));
        }
        var publicLeaf = X509CertificateLoader.LoadCertificate(leaf.RawData);
        // Build has to run before the callback, since it fills the chain that the callback
        // receives. Its failure agrees with the chain error passed below.
        Assert.False(chain.Build(publicLeaf));

        Assert.False(options.RemoteCertificateValidationCallback!(this, publicLeaf, chain, System.Net.Security.SslPolicyErrors.RemoteCertificateChainErrors));
        // Refusal is read after the callback, which is what judges the certificate.
        Assert.Equal(expected, check.Refusal);
    }

    /// <summary>
    /// Returns the leaf the server presents with its key, the public issuers it is given to send
    /// along, and the authority the client is set to trust. The chain stays empty where the leaf is
    /// signed by the authority the client holds, or by itself.
    /// </summary>
    private static (X509Certificate2 Certificate, X509Certificate2Collection Chain, X509Certificate2? ClientAuthority) Make(string certificateCase)
    {
        var authority = TestCertificates.Authority;
        var trusted = TestCertificates.AuthorityPublic;
        var now = DateTimeOffset.UtcNow;
        // Without other arguments this gives a localhost server certificate valid from yesterday
        // for 30 more days, so each case below states only what is wrong with it. A null issuer
        // means self-signed.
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
                var stranger = DevCertificateFactory.CreateAuthority("Stranger Authority");
                // The stranger's public certificate is sent along, so the client can see the
                // issuer and still has no reason to trust it.
                return (Leaf(stranger), [X509CertificateLoader.LoadCertificate(stranger.RawData)], trusted);
            case "signed by a non-authority":
                // This issuer is signed by the trusted authority and is within its dates, so the
                // missing authority right is the only flaw in the path.
                var plain = DevCertificateFactory.Issue(authority, "Not An Authority", null, isAuthority: false, [], now.AddDays(-1), now.AddDays(30));
                return (Leaf(plain), [X509CertificateLoader.LoadCertificate(plain.RawData)], trusted);
            case "signed by an unknown certificate of its own name":
            case "signed by a trusted non-authority of its own name":
                // A plain certificate for the name, made by hand, then used to sign a second one for the same name.
                var sameName = Leaf(null);
                // Only the second of the two case names contains "trusted". There the client
                // trusts the plain signing certificate itself, which must still not make it an
                // authority.
                var trustedRoot = certificateCase.Contains("trusted", StringComparison.Ordinal) ? X509CertificateLoader.LoadCertificate(sameName.RawData) : trusted;
                return (Leaf(sameName), [X509CertificateLoader.LoadCertificate(sameName.RawData)], trustedRoot);
            case "signed by a non-authority of its own name under the authority":
                // The path is leaf, plain certificate, trusted authority, and the first two bear
                // the same name.
                var underAuthority = Leaf(authority);
                return (Leaf(underAuthority), [X509CertificateLoader.LoadCertificate(underAuthority.RawData)], trusted);
            case "client authentication only":
                return (Leaf(authority, usage: DevCertificateFactory.ClientAuthOid), [], trusted);
            // Reached by the row about the authority the client does not hold. The certificate is
            // the ordinary localhost one, and the null authority is what makes the client refuse
            // it.
            default:
                return (TestCertificates.Localhost, [], null);
        }
    }
}
