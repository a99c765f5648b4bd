using System.Collections.Concurrent;
using System.Security.Cryptography.X509Certificates;
using Brelo.Client;
using Brelo.Protocol;
using Brelo.TestServer;
using Brelo.TestServer.Logic;
using Microsoft.Extensions.Time.Testing;

namespace Brelo.EndToEnd.Tests;

/// <summary>
/// The in-process test server with the chores logic, over TLS on a free loopback port with a development
/// certificate, and one live client scene connected to it. The networking manager is process-wide, so there is
/// one client at a time: <see cref="ConnectNewClient"/> closes the current one and connects another on a new
/// connection, which the server knows as a new client (nobody signed in yet). Make it on the thread that will
/// run the client's frames, and keep that test synchronous.
/// </summary>
public sealed class LiveServerFixture : IDisposable
{
    private static readonly Lazy<(X509Certificate2 Authority, X509Certificate2 Server)> Certificates = new(() =>
    {
        var authority = DevCertificateFactory.CreateAuthority("Brelo End-to-End Authority");
        return (authority, DevCertificateFactory.CreateServerCertificate(authority, "localhost"));
    });

    private readonly ConcurrentQueue<string> serverLog = new();
    private readonly TestServerHost server;
    private LiveClient? client;

    private LiveServerFixture()
    {
        var chores = new ChoresConnectionHandlerFactory(new ChoresState(ServerTime), serverLog.Enqueue);
        State = chores.State;
        server = new TestServerHost(new TestServerOptions
        {
            Port = 0,
            Certificate = Certificates.Value.Server,
            HandlerFactory = chores,
        });
    }

    /// <summary>Starts the server and connects the first client.</summary>
    public static LiveServerFixture Start()
    {
        var fixture = new LiveServerFixture();
        try
        {
            // Started before any client installs its dispatcher as this thread's context.
            fixture.server.StartAsync().GetAwaiter().GetResult();
            fixture.ConnectNewClient();
            return fixture;
        }
        catch
        {
            fixture.Dispose();
            throw;
        }
    }

    /// <summary>The server's clock, which dates the task events; it only moves when a test advances it.</summary>
    public FakeTimeProvider ServerTime { get; } = new(new DateTimeOffset(2026, 3, 1, 8, 0, 0, TimeSpan.Zero));

    /// <summary>The server's data, shared by every connection.</summary>
    public ChoresState State { get; }

    public TestServerHost Server => server;

    /// <summary>The lines the server logged, one per request answered.</summary>
    public IReadOnlyList<string> ServerLog => [.. serverLog];

    /// <summary>The client connected last.</summary>
    public LiveClient Client => client ?? throw new InvalidOperationException("Aucun client connecté.");

    public UserNetworkService User => Client.User;

    public FoyerNetworkService Foyer => Client.Foyer;

    public TaskNetworkService Tasks => Client.Tasks;

    /// <summary>The authority the clients trust, without its private key.</summary>
    public static X509Certificate2 Authority => X509CertificateLoader.LoadCertificate(Certificates.Value.Authority.RawData);

    /// <summary>Closes the current client, if any, and connects a new one (new scene, new connection, new services).</summary>
    public LiveClient ConnectNewClient()
    {
        client?.Dispose();
        client = null;
        client = new LiveClient(server.Port, Authority);
        return client;
    }

    /// <inheritdoc cref="LiveClient.Pump{T}(Task{T}, string)"/>
    public T Pump<T>(Task<T> pending, string what = "la réponse du serveur") => Client.Pump(pending, what);

    /// <summary>Signs a new user up on the current connection and returns the server's answer, which must be a success.</summary>
    public UserResponse SignUp(string nom)
    {
        var response = Pump(User.SignUpAsync(nom), "l'inscription");
        Assert.True(response.Success, response.Error);
        return response;
    }

    /// <summary>Signs in with a token on the current connection; the answer must be a success.</summary>
    public UserResponse Login(string token)
    {
        var response = Pump(User.LoginAsync(token), "la connexion par jeton");
        Assert.True(response.Success, response.Error);
        return response;
    }

    public void Dispose()
    {
        client?.Dispose();
        client = null;
        server.StopAsync().GetAwaiter().GetResult();
    }
}
