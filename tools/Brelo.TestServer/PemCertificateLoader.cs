using System.Security.Cryptography.X509Certificates;

namespace Brelo.TestServer;

/// <summary>Loads the server's certificate chain and private key from PEM files.</summary>
public static class PemCertificateLoader
{
    /// <summary>The variable naming the PEM certificate chain file.</summary>
    public const string CertPathEnvVar = "VELDRANO_TLS_CERT";

    /// <summary>The variable naming the PEM private key file.</summary>
    public const string KeyPathEnvVar = "VELDRANO_TLS_KEY";

    /// <summary>Loads the first certificate of <paramref name="chainPath"/> with the key of <paramref name="keyPath"/>, and the rest of the chain.</summary>
    public static (X509Certificate2 Certificate, X509Certificate2Collection Chain) Load(string chainPath, string keyPath)
    {
        using var pem = X509Certificate2.CreateFromPemFile(chainPath, keyPath);
        // Through PKCS#12 so that the key is usable by TLS on every platform.
        var certificate = X509CertificateLoader.LoadPkcs12(pem.Export(X509ContentType.Pkcs12), null);
        var all = new X509Certificate2Collection();
        all.ImportFromPemFile(chainPath);
        var chain = new X509Certificate2Collection();
        foreach (var item in all)
        {
            if (item.Thumbprint != certificate.Thumbprint)
            {
                chain.Add(item);
            }
        }
        return (certificate, chain);
    }
}
