/*
 * Runs the probe program as a separate process to test trust that comes from the environment
 * alone, since SSL_CERT_FILE belongs to a whole process. The test writes a PEM bundle, points the
 * child at it or leaves the variable out, then checks the child's output lines and exit code
 * against a local server.
 */
using System.Diagnostics;
using Brelo.TestServer;

namespace Brelo.Networking.Tests;

public sealed class ChildProcessTrustTests
{
    /// <summary>
    /// The first value selects both the server's certificate and the child's environment; the
    /// second is the complete line the probe must print.
    /// </summary>
    public static TheoryData<string, string> Trusts => new()
    {
        { "the development authority", "RESULT Connected" },
        { "nothing", "RESULT Failed: Certificat du serveur refusé : il est émis par une autorité inconnue." },
        // A certificate made by hand for the name, trusted, then used to sign the server's: both bear one name.
        { "a plain certificate of the server's name", "RESULT Failed: Certificat du serveur refusé : il est signé par un certificat qui n'est pas une autorité." },
    };

    [Theory]
    [MemberData(nameof(Trusts))]
    public async Task A_client_process_trusts_the_development_authority_only_through_ssl_cert_file(string trusted, string expected)
    {
        // Elsewhere the test passes without checking anything, because the variable is a matter
        // for OpenSSL, which .NET uses on Linux.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var trustAuthority = trusted == "the development authority";
        var now = DateTimeOffset.UtcNow;
        // Self-signed, as it has no issuer. It signs the server's certificate in the third row
        // only.
        var sameName = DevCertificateFactory.Issue(null, "localhost", "localhost", isAuthority: false, [DevCertificateFactory.ServerAuthOid], now.AddDays(-1), now.AddDays(30));
        await using var server = trusted == "a plain certificate of the server's name"
            ? await ServerFixture.StartAsync(o => o.Certificate = DevCertificateFactory.Issue(sameName, "localhost", "localhost", isAuthority: false,
                [DevCertificateFactory.ServerAuthOid], now.AddDays(-1), now.AddDays(30)))
            : await ServerFixture.StartAsync();
        var folder = Directory.CreateTempSubdirectory("brelo-trust-");
        try
        {
            var bundle = Path.Combine(folder.FullName, "dev-ca.pem");
            // In the "nothing" row the bundle is written too, but no variable points at it.
            var root = trustAuthority ? TestCertificates.Authority : sameName;
            await File.WriteAllTextAsync(bundle, root.ExportCertificatePem() + "\n");
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // The probe's assembly must lie beside the test assembly for this path to work.
            foreach (var arg in (string[])["exec", Path.Combine(AppContext.BaseDirectory, "Brelo.Networking.Probe.dll"), "localhost", server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "/"])
            {
                start.ArgumentList.Add(arg);
            }
            // The child inherits this process's environment, so trust settings of the machine are
            // removed before the case sets its own.
            start.Environment.Remove("SSL_CERT_DIR");
            if (trusted != "nothing")
            {
                start.Environment["SSL_CERT_FILE"] = bundle;
            }
            else
            {
                start.Environment.Remove("SSL_CERT_FILE");
            }
            using var child = Process.Start(start)!;
            // Both pipes are read before the wait; a child that filled an unread one would block
            // and never exit.
            var output = child.StandardOutput.ReadToEndAsync();
            var errors = child.StandardError.ReadToEndAsync();
            // Leaves room beyond the 30 seconds after which the probe gives up by itself.
            await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
            var lines = (await output).Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

            Assert.True(lines.Contains(expected), $"sortie : {string.Join(" | ", lines)} ; erreurs : {await errors}");
            // The probe runs one more frame after its result, so a connection reported twice would
            // show as a second RESULT line.
            Assert.Single(lines, l => l.StartsWith("RESULT", StringComparison.Ordinal));
            Assert.Contains($"[NetworkBootstrap] Connexion à wss://localhost:{server.Port}/ ...", lines);
            Assert.Equal(trustAuthority, lines.Contains("[NetworkBootstrap] Connecté au serveur"));
            Assert.Equal(trustAuthority ? 0 : 1, child.ExitCode);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
