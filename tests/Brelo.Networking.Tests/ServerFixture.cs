using Brelo.TestServer;

namespace Brelo.Networking.Tests;

internal static class ServerFixture
{
    /// <summary>Starts a TLS test server on a free loopback port with the test localhost certificate.</summary>
    public static async Task<TestServerHost> StartAsync(Action<TestServerOptions>? configure = null)
    {
        var options = new TestServerOptions { Certificate = TestCertificates.Localhost };
        configure?.Invoke(options);
        var host = new TestServerHost(options);
        await host.StartAsync();
        return host;
    }
}
