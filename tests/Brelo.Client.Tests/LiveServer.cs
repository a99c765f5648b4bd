using Brelo.TestServer;
using Brelo.TestServer.Logic;

namespace Brelo.Client.Tests;

/// <summary>The chores test server in process, over TLS with a development authority written under a folder, on loopback.</summary>
internal sealed class LiveServer : IAsyncDisposable
{
    private readonly TestServerHost host;

    private LiveServer(TestServerHost host, string authorityPath)
    {
        this.host = host;
        AuthorityPath = authorityPath;
    }

    public int Port => host.Port;

    /// <summary>The development authority that the clients trust.</summary>
    public string AuthorityPath { get; }

    public static async Task<LiveServer> StartAsync(string certificateFolder)
    {
        var paths = DevCertificateFactory.WriteDevelopmentCertificates(certificateFolder);
        var (certificate, chain) = PemCertificateLoader.Load(paths.CertificatePath, paths.KeyPath);
        var host = new TestServerHost(new TestServerOptions
        {
            Port = 0,
            Certificate = certificate,
            Chain = chain,
            HandlerFactory = new ChoresConnectionHandlerFactory(),
        });
        await host.StartAsync();
        return new LiveServer(host, paths.AuthorityPath);
    }

    public async ValueTask DisposeAsync() => await host.DisposeAsync();
}
