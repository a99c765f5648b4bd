/*
 * Turns the command line into either development certificate files on disk or a running
 * `TestServerHost`, and returns the exit code: 0 when done, 2 for bad usage or a missing
 * certificate. To serve, `RunAsync` layers its settings, with defaults first, then environment
 * variables, then switches, and only then loads the certificate and starts the host. It then waits
 * on a token source that the local function `Stop` cancels when a signal arrives.
 */
using System.Globalization;
using System.Net;
using Brelo.TestServer.Logic;

namespace Brelo.TestServer;

/// <summary>
/// The command line: "make-dev-cert &lt;dir&gt;" writes a development authority and a localhost certificate;
/// "serve" (the default) runs the server until interrupted.
/// </summary>
public static class ServerProgram
{
    /// <summary>Runs a command; the factory answers each connection of "serve".</summary>
    public static async Task<int> RunAsync(string[] args, IConnectionHandlerFactory factory)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length > 0 && args[0] == "make-dev-cert")
        {
            if (args.Length != 2)
            {
                return Usage();
            }
            var paths = DevCertificateFactory.WriteDevelopmentCertificates(args[1]);
            Console.WriteLine($"Autorité de développement : {paths.AuthorityPath}");
            Console.WriteLine($"Certificat du serveur : {paths.CertificatePath}");
            Console.WriteLine($"Clé privée du serveur : {paths.KeyPath}");
            return 0;
        }
        // The word "serve" is optional: `serve --port 0` and `--port 0` both leave `--port 0` to
        // parse.
        var rest = args.Length > 0 && args[0] == "serve" ? args[1..] : args;
        var options = new TestServerOptions { Port = 7779, HandlerFactory = factory };
        string? certPath = Environment.GetEnvironmentVariable(PemCertificateLoader.CertPathEnvVar);
        string? keyPath = Environment.GetEnvironmentVariable(PemCertificateLoader.KeyPathEnvVar);
        for (var i = 0; i < rest.Length; i++)
        {
            // Null when the switch is the last argument; every `when` guard then fails, so a
            // trailing `--port` ends in the usage text.
            var value = i + 1 < rest.Length ? rest[i + 1] : null;
            switch (rest[i])
            {
                case "--port" when value is not null:
                    options.Port = int.Parse(value, CultureInfo.InvariantCulture);
                    break;
                case "--path" when value is not null:
                    // The host compares this ordinally with the request path, which starts with a
                    // slash, so `ws` becomes `/ws`.
                    options.Path = value.StartsWith('/') ? value : "/" + value;
                    break;
                case "--listen" when value is not null:
                    options.ListenAddress = IPAddress.Parse(value);
                    break;
                case "--cert" when value is not null:
                    certPath = value;
                    break;
                case "--key" when value is not null:
                    keyPath = value;
                    break;
                default:
                    return Usage();
            }
            // Steps over the value just consumed; with the loop's own increment, each pair
            // advances by two.
            i++;
        }
        // The host can serve without TLS, but this command requires both paths; an empty variable
        // counts as missing.
        if (string.IsNullOrEmpty(certPath) || string.IsNullOrEmpty(keyPath))
        {
            Console.Error.WriteLine($"Certificat manquant : définissez {PemCertificateLoader.CertPathEnvVar} et {PemCertificateLoader.KeyPathEnvVar}, ou --cert et --key.");
            return 2;
        }
        (options.Certificate, options.Chain) = PemCertificateLoader.Load(certPath, keyPath);
        await using var host = new TestServerHost(options);
        await host.StartAsync().ConfigureAwait(false);
        // Reads the port from the host, since with `--port 0` the real one is known only after the
        // start.
        Console.WriteLine($"Serveur de test à l'écoute sur wss://{options.ListenAddress}:{host.Port}{options.Path}");
        // Declared before the signal registrations: disposal runs in reverse, so they are removed
        // before the source they cancel is disposed.
        using var stop = new CancellationTokenSource();
        // Ctrl+C, and the SIGTERM that scripts send, both end the server cleanly.
        using var onInterrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Stop);
        using var onTerminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Stop);
        try
        {
            // Ends only by cancellation, so the exception caught below is the normal way out;
            // leaving the method then disposes the host, which aborts live connections.
            await Task.Delay(Timeout.Infinite, stop.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        return 0;

        void Stop(System.Runtime.InteropServices.PosixSignalContext context)
        {
            // Suppresses the default action of the signal, which would end the process before the
            // host is disposed.
            context.Cancel = true;
            stop.Cancel();
        }
    }

    private static int Usage()
    {
        Console.Error.WriteLine("Usage : Brelo.TestServer make-dev-cert <dossier>");
        Console.Error.WriteLine("        Brelo.TestServer [serve] [--port 7779] [--path /] [--listen 127.0.0.1] [--cert chaine.pem --key cle.pem]");
        return 2;
    }
}
