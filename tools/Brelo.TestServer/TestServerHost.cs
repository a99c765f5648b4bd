using System.Collections.Concurrent;
using System.Net.Security;
using Microsoft.AspNetCore.Server.Kestrel.Https;
using System.Net.WebSockets;
using System.Threading.Channels;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Brelo.TestServer;

/// <summary>
/// The test server as an in-process host: Kestrel serving the framing over WebSocket (TLS when a certificate is
/// given) on one port and path. Start it on port 0 and read <see cref="Port"/>; tests that set
/// <see cref="TestServerOptions.RecordConnections"/> take each new connection from <see cref="NextConnectionAsync"/>
/// to script it. A connection that has ended is kept by nothing here.
/// </summary>
public sealed class TestServerHost : IAsyncDisposable
{
    private readonly TestServerOptions options;
    private readonly ConcurrentDictionary<ulong, ServerConnection> live = new();
    private readonly Channel<ServerConnection>? opened;
    private WebApplication? app;
    private long lastClientId;

    /// <summary>Makes a host; nothing listens before <see cref="StartAsync"/>.</summary>
    public TestServerHost(TestServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        this.options = options;
        opened = options.RecordConnections ? Channel.CreateUnbounded<ServerConnection>() : null;
    }

    /// <summary>The port listened on, once started.</summary>
    public int Port { get; private set; }

    /// <summary>The options the host runs with; the handshake mode may change between connections.</summary>
    public TestServerOptions Options => options;

    /// <summary>The connections that have not ended.</summary>
    public IReadOnlyCollection<ServerConnection> Connections => [.. live.Values];

    /// <summary>Starts listening.</summary>
    public async Task StartAsync(CancellationToken cancellation = default)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(kestrel =>
        {
            kestrel.Listen(options.ListenAddress, options.Port, listen =>
            {
                if (options.Certificate is { } certificate)
                {
                    // Through the handshake callback, so that tests may serve certificates a client must refuse.
                    var context = SslStreamCertificateContext.Create(certificate, options.Chain, offline: true);
                    listen.UseHttps(new TlsHandshakeCallbackOptions
                    {
                        OnConnection = _ => ValueTask.FromResult(new SslServerAuthenticationOptions { ServerCertificateContext = context }),
                    });
                }
            });
        });
        var built = builder.Build();
        built.UseWebSockets();
        built.Run(HandleAsync);
        await built.StartAsync(cancellation).ConfigureAwait(false);
        app = built;
        var address = built.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Port = new Uri(address).Port;
    }

    /// <summary>Waits for the next connection that opens its WebSocket; needs <see cref="TestServerOptions.RecordConnections"/>.</summary>
    public async Task<ServerConnection> NextConnectionAsync(CancellationToken cancellation = default)
    {
        var channel = opened ?? throw new InvalidOperationException("Connexions non enregistrées : activez TestServerOptions.RecordConnections.");
        return await channel.Reader.ReadAsync(cancellation).ConfigureAwait(false);
    }

    /// <summary>Cuts every connection and stops listening.</summary>
    public async Task StopAsync()
    {
        foreach (var connection in live.Values)
        {
            connection.Abort();
        }
        if (app is { } running)
        {
            app = null;
            await running.StopAsync().ConfigureAwait(false);
            await running.DisposeAsync().ConfigureAwait(false);
        }
    }

    /// <inheritdoc />
    public ValueTask DisposeAsync() => new(StopAsync());

    private async Task HandleAsync(HttpContext context)
    {
        if (options.RawEchoPath is { } rawPath && context.WebSockets.IsWebSocketRequest
            && string.Equals(context.Request.Path.Value, rawPath, StringComparison.Ordinal))
        {
            using var raw = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
            await RawEcho.RunAsync(raw, options.MaxMessageSize).ConfigureAwait(false);
            return;
        }
        if (!string.Equals(context.Request.Path.Value ?? "/", options.Path, StringComparison.Ordinal))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        var silent = options.Handshake is HandshakeMode.SilentAfterHandshake or HandshakeMode.NoHandshake;
        using var socket = await context.WebSockets.AcceptWebSocketAsync(new WebSocketAcceptContext
        {
            // A silent server must not even ping.
            KeepAliveInterval = silent ? TimeSpan.Zero : TimeSpan.FromSeconds(30),
        }).ConfigureAwait(false);
        var id = (ulong)Interlocked.Increment(ref lastClientId);
        var connection = new ServerConnection(context, socket, options, id);
        live[id] = connection;
        opened?.Writer.TryWrite(connection);
        try
        {
            await connection.RunAsync().ConfigureAwait(false);
        }
        finally
        {
            live.TryRemove(id, out _);
            if (socket.State != WebSocketState.Closed)
            {
                socket.Abort();
            }
        }
    }
}
