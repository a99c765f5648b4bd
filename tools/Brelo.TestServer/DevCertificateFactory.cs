using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Brelo.TestServer;

/// <summary>Makes development and test certificates (ECDSA P-256) with <see cref="CertificateRequest"/>.</summary>
public static class DevCertificateFactory
{
    /// <summary>Server authentication usage.</summary>
    public const string ServerAuthOid = "1.3.6.1.5.5.7.3.1";

    /// <summary>Client authentication usage.</summary>
    public const string ClientAuthOid = "1.3.6.1.5.5.7.3.2";

    /// <summary>A self-signed authority valid from a day ago for <paramref name="years"/> years.</summary>
    public static X509Certificate2 CreateAuthority(string commonName, int years = 5)
    {
        var now = DateTimeOffset.UtcNow;
        return Issue(null, commonName, dnsName: null, isAuthority: true, [], now.AddDays(-1), now.AddYears(years));
    }

    /// <summary>A server certificate for <paramref name="dnsName"/> issued by <paramref name="issuer"/>, valid from a day ago for a year (or until the issuer ends).</summary>
    public static X509Certificate2 CreateServerCertificate(X509Certificate2 issuer, string dnsName)
    {
        ArgumentNullException.ThrowIfNull(issuer);
        var now = DateTimeOffset.UtcNow;
        var end = now.AddYears(1);
        if (end > issuer.NotAfter)
        {
            end = issuer.NotAfter;
        }
        return Issue(issuer, dnsName, dnsName, isAuthority: false, [ServerAuthOid], now.AddDays(-1), end);
    }

    /// <summary>
    /// Issues a certificate with its private key: signed by <paramref name="issuer"/> (which must hold its key) or
    /// self-signed when it is null; an authority when asked; for the given DNS name and usages.
    /// </summary>
    public static X509Certificate2 Issue(
        X509Certificate2? issuer,
        string commonName,
        string? dnsName,
        bool isAuthority,
        IReadOnlyList<string> extendedUsages,
        DateTimeOffset notBefore,
        DateTimeOffset notAfter)
    {
        ArgumentNullException.ThrowIfNull(extendedUsages);
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest($"CN={commonName}", key, HashAlgorithmName.SHA256);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(isAuthority, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(
            isAuthority ? X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign | X509KeyUsageFlags.DigitalSignature : X509KeyUsageFlags.DigitalSignature,
            true));
        if (extendedUsages.Count > 0)
        {
            var oids = new OidCollection();
            foreach (var oid in extendedUsages)
            {
                oids.Add(new Oid(oid));
            }
            request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(oids, false));
        }
        if (dnsName is not null)
        {
            var names = new SubjectAlternativeNameBuilder();
            names.AddDnsName(dnsName);
            if (dnsName == "localhost")
            {
                names.AddIpAddress(IPAddress.Loopback);
                names.AddIpAddress(IPAddress.IPv6Loopback);
            }
            request.CertificateExtensions.Add(names.Build());
        }
        var subjectKeyId = new X509SubjectKeyIdentifierExtension(request.PublicKey, false);
        request.CertificateExtensions.Add(subjectKeyId);
        if (issuer is null)
        {
            return request.CreateSelfSigned(notBefore, notAfter);
        }
        request.CertificateExtensions.Add(X509AuthorityKeyIdentifierExtension.CreateFromCertificate(issuer, true, false));
        var serial = RandomNumberGenerator.GetBytes(16);
        serial[0] &= 0x7f;
        // Signed with the issuer's key directly, so that tests can also make what a checker must refuse
        // (an issuer that is no authority, dates outside the issuer's).
        using var issuerKey = issuer.GetECDsaPrivateKey() ?? throw new ArgumentException("L'émetteur n'a pas de clé privée ECDSA.", nameof(issuer));
        using var issued = request.Create(issuer.SubjectName, X509SignatureGenerator.CreateForECDsa(issuerKey), notBefore, notAfter, serial);
        return issued.CopyWithPrivateKey(key);
    }

    /// <summary>
    /// Writes a development authority and a localhost certificate signed by it: "dev-ca.pem" (the authority to
    /// trust), "localhost.fullchain.pem" (server certificate then authority) and "localhost.key.pem" (the server's key).
    /// The authority's own key is not kept.
    /// </summary>
    public static DevCertificatePaths WriteDevelopmentCertificates(string directory)
    {
        Directory.CreateDirectory(directory);
        using var authority = CreateAuthority("Brelo Development Authority");
        using var server = CreateServerCertificate(authority, "localhost");
        var paths = new DevCertificatePaths(
            Path.Combine(directory, "dev-ca.pem"),
            Path.Combine(directory, "localhost.fullchain.pem"),
            Path.Combine(directory, "localhost.key.pem"));
        File.WriteAllText(paths.AuthorityPath, authority.ExportCertificatePem() + "\n");
        File.WriteAllText(paths.CertificatePath, server.ExportCertificatePem() + "\n" + authority.ExportCertificatePem() + "\n");
        using var serverKey = server.GetECDsaPrivateKey() ?? throw new InvalidOperationException("Clé privée absente.");
        WritePrivate(paths.KeyPath, serverKey.ExportPkcs8PrivateKeyPem() + "\n");
        return paths;
    }

    private static void WritePrivate(string path, string content)
    {
        if (OperatingSystem.IsWindows())
        {
            File.WriteAllText(path, content);
            return;
        }
        using var stream = new FileStream(path, new FileStreamOptions
        {
            Mode = FileMode.Create,
            Access = FileAccess.Write,
            UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
        });
        using var writer = new StreamWriter(stream);
        writer.Write(content);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }
}
