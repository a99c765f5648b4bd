using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Brelo.Networking;

/// <summary>
/// The client's check of the server certificate: the chain must lead to a trusted root (the platform's, or the one
/// authority given), be valid now and for server authentication, and the certificate must carry the expected name.
/// There is no way to turn it off. It keeps the reason of a refusal so that the disconnection can say why.
/// </summary>
public sealed class ServerCertificateCheck
{
    private const string ServerAuthenticationOid = "1.3.6.1.5.5.7.3.1";
    private readonly ClientTlsSettings settings;
    private volatile string? refusal;

    /// <summary>Makes the check for one connection attempt.</summary>
    public ServerCertificateCheck(ClientTlsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentException.ThrowIfNullOrEmpty(settings.ServerCertificateName);
        this.settings = settings;
    }

    /// <summary>Why the last certificate was refused, or null.</summary>
    public string? Refusal => refusal;

    /// <summary>The TLS options that apply the check.</summary>
    public SslClientAuthenticationOptions CreateOptions()
    {
        var policy = new X509ChainPolicy
        {
            RevocationMode = X509RevocationMode.NoCheck,
            VerificationTimeIgnored = true,
        };
        policy.ApplicationPolicy.Add(new Oid(ServerAuthenticationOid));
        if (settings.AuthorityCertificate is { } authority)
        {
            policy.TrustMode = X509ChainTrustMode.CustomRootTrust;
            policy.CustomTrustStore.Add(authority);
        }
        return new SslClientAuthenticationOptions
        {
            TargetHost = settings.ServerCertificateName,
            CertificateChainPolicy = policy,
            RemoteCertificateValidationCallback = Validate,
        };
    }

    private bool Validate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (certificate is not X509Certificate2 leaf)
        {
            refusal = "le serveur n'a présenté aucun certificat.";
            return false;
        }
        // The name is checked here against the configured name, which may differ from the host connected to.
        if ((errors & ~SslPolicyErrors.RemoteCertificateNameMismatch) != SslPolicyErrors.None)
        {
            refusal = DescribeChainErrors(leaf, chain, errors);
            return false;
        }
        if (!leaf.MatchesHostname(settings.ServerCertificateName))
        {
            refusal = $"il n'est pas valable pour le nom « {settings.ServerCertificateName} » (sujet : {leaf.Subject}).";
            return false;
        }
        return true;
    }

    private static string DescribeChainErrors(X509Certificate2 leaf, X509Chain? chain, SslPolicyErrors errors)
    {
        if ((errors & SslPolicyErrors.RemoteCertificateNotAvailable) != 0)
        {
            return "le serveur n'a présenté aucun certificat.";
        }
        var flags = X509ChainStatusFlags.NoError;
        foreach (var status in chain?.ChainStatus ?? [])
        {
            flags |= status.Status;
        }
        var reasons = new List<string>();
        var selfSigned = IsSelfSigned(leaf);
        // The leaf's real issuer, found by its signature: the chain builder goes by names, and an issuer that bears the
        // leaf's own name makes it take the leaf for self-signed.
        var issuer = selfSigned ? null : FindIssuer(leaf, chain);
        var issuerNotAuthority = issuer is not null && !CertificateSignature.IsAuthority(issuer);
        if ((flags & X509ChainStatusFlags.NotTimeValid) != 0)
        {
            var now = DateTime.Now;
            reasons.Add(now > leaf.NotAfter ? $"il a expiré le {leaf.NotAfter:yyyy-MM-dd HH:mm}"
                : now < leaf.NotBefore ? $"il n'est valable qu'à partir du {leaf.NotBefore:yyyy-MM-dd HH:mm}"
                : "un certificat de sa chaîne est hors de sa période de validité");
        }
        if (issuerNotAuthority || (flags & X509ChainStatusFlags.InvalidBasicConstraints) != 0)
        {
            reasons.Add("il est signé par un certificat qui n'est pas une autorité");
        }
        if ((flags & (X509ChainStatusFlags.NotValidForUsage | X509ChainStatusFlags.InvalidExtension)) != 0)
        {
            reasons.Add("il n'est pas destiné à l'authentification d'un serveur");
        }
        if ((flags & (X509ChainStatusFlags.UntrustedRoot | X509ChainStatusFlags.PartialChain)) != 0 && !issuerNotAuthority)
        {
            reasons.Add(selfSigned ? "il est auto-signé" : "il est émis par une autorité inconnue");
        }
        // Taken for self-signed, a leaf with a real issuer fails its own key's check: that says nothing of it.
        var mistakenForSelfSigned = issuer is not null && chain!.ChainElements.Count == 1;
        if ((flags & X509ChainStatusFlags.NotSignatureValid) != 0 && !mistakenForSelfSigned)
        {
            reasons.Add("sa signature est invalide");
        }
        if ((flags & X509ChainStatusFlags.Revoked) != 0)
        {
            reasons.Add("il est révoqué");
        }
        if (reasons.Count == 0)
        {
            reasons.Add($"chaîne de certificats invalide ({(flags == X509ChainStatusFlags.NoError ? errors.ToString() : flags.ToString())})");
        }
        return string.Join(" ; ", reasons) + ".";
    }

    private static bool IsSelfSigned(X509Certificate2 leaf) =>
        leaf.SubjectName.RawData.AsSpan().SequenceEqual(leaf.IssuerName.RawData) && (CertificateSignature.IsSignedBy(leaf, leaf) ?? true);

    // Among the certificates the chain holds or the server sent, the one whose key made the leaf's signature.
    private static X509Certificate2? FindIssuer(X509Certificate2 leaf, X509Chain? chain)
    {
        if (chain is null)
        {
            return null;
        }
        var candidates = chain.ChainElements.Select(e => e.Certificate).Concat(chain.ChainPolicy.ExtraStore);
        foreach (var candidate in candidates)
        {
            if (candidate.RawData.AsSpan().SequenceEqual(leaf.RawData)
                || !candidate.SubjectName.RawData.AsSpan().SequenceEqual(leaf.IssuerName.RawData))
            {
                continue;
            }
            if (CertificateSignature.IsSignedBy(leaf, candidate) == true)
            {
                return candidate;
            }
        }
        return null;
    }
}
