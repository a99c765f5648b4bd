using System.Formats.Asn1;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Brelo.Networking;

/// <summary>
/// Whether one certificate's signature was made with another's key. The chain builder matches issuers by name, so a
/// certificate issued by another that bears the same name passes there for self-signed; this tells the two apart.
/// </summary>
internal static class CertificateSignature
{
    /// <summary>
    /// Whether <paramref name="subject"/> is signed with <paramref name="issuer"/>'s key; null when the signature's
    /// algorithm or the key is of a kind this check does not know.
    /// </summary>
    public static bool? IsSignedBy(X509Certificate2 subject, X509Certificate2 issuer)
    {
        ReadOnlyMemory<byte> tbs;
        string algorithm;
        byte[] signature;
        try
        {
            var certificate = new AsnReader(subject.RawData, AsnEncodingRules.DER).ReadSequence();
            tbs = certificate.ReadEncodedValue();
            algorithm = certificate.ReadSequence().ReadObjectIdentifier();
            signature = certificate.ReadBitString(out _);
        }
        catch (AsnContentException)
        {
            return null;
        }
        if (HashOf(algorithm) is not { } hash)
        {
            return null;
        }
        if (IsEcdsa(algorithm))
        {
            using var key = issuer.GetECDsaPublicKey();
            return key?.VerifyData(tbs.Span, signature, hash, DSASignatureFormat.Rfc3279DerSequence);
        }
        using var rsa = issuer.GetRSAPublicKey();
        return rsa?.VerifyData(tbs.Span, signature, hash, RSASignaturePadding.Pkcs1);
    }

    /// <summary>Whether the certificate's basic constraints make it an authority.</summary>
    public static bool IsAuthority(X509Certificate2 certificate)
    {
        foreach (var extension in certificate.Extensions)
        {
            if (extension is X509BasicConstraintsExtension constraints)
            {
                return constraints.CertificateAuthority;
            }
        }
        return false;
    }

    private static bool IsEcdsa(string algorithm) => algorithm.StartsWith("1.2.840.10045.4.3.", StringComparison.Ordinal);

    private static HashAlgorithmName? HashOf(string algorithm) => algorithm switch
    {
        "1.2.840.10045.4.3.2" or "1.2.840.113549.1.1.11" => HashAlgorithmName.SHA256,
        "1.2.840.10045.4.3.3" or "1.2.840.113549.1.1.12" => HashAlgorithmName.SHA384,
        "1.2.840.10045.4.3.4" or "1.2.840.113549.1.1.13" => HashAlgorithmName.SHA512,
        _ => null,
    };
}
