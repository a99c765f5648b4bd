/*
 * Hands exceptions built in memory to ConnectionFailureText and compares the French sentences it
 * returns. ForAttempt explains a connection that never opened, ForLoss one that broke later, and
 * SystemDetail flattens the exception chain for the log. The rows compare whole sentences, so a
 * change of wording there must be repeated here.
 */
using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Authentication;

namespace Brelo.Networking.Tests;

/// <summary>
/// The reasons of failures that tests cannot cause on loopback, built from the errors the WebSocket connect gives for
/// them (no real name look-up, no real network).
/// </summary>
public sealed class ConnectionFailureTextTests
{
    /// <summary>
    /// The expected texts quote parts of this address: the host, port 7779 and the path /jeu. The
    /// fallback text quotes it whole.
    /// </summary>
    private static readonly Uri Server = new("wss://serveur.example:7779/jeu");

    /// <summary>
    /// Nests the errors in three layers: a WebSocketException, an HttpRequestException that carries
    /// the kind, then the cause. The middle message is a marker that must not reach the player's
    /// text.
    /// </summary>
    private static WebSocketException Connect(Exception inner, HttpRequestError kind = HttpRequestError.ConnectionError) =>
        new("Unable to connect to the remote server", new HttpRequestException(kind, "The system's own words.", inner));

    /// <summary>
    /// The three name failures share one text, with or without a socket error inside, so the
    /// request's kind is enough to recognise them. Two rows share the kind SecureConnectionError: a
    /// connection reset inside gives the "a coupé la connexion" text, an AuthenticationException
    /// the TLS one. The inner error therefore has to be looked at as well as the kind.
    /// </summary>
    public static TheoryData<string, Exception, string> Attempts => new()
    {
        {
            "name not found", Connect(new SocketException((int)SocketError.HostNotFound), HttpRequestError.NameResolutionError),
            "Le nom « serveur.example » est introuvable. Vérifie l'adresse du serveur et ta connexion au réseau."
        },
        {
            "name look-up failed for now", Connect(new SocketException((int)SocketError.TryAgain), HttpRequestError.NameResolutionError),
            "Le nom « serveur.example » est introuvable. Vérifie l'adresse du serveur et ta connexion au réseau."
        },
        {
            "name resolution without a socket error", Connect(new IOException("no"), HttpRequestError.NameResolutionError),
            "Le nom « serveur.example » est introuvable. Vérifie l'adresse du serveur et ta connexion au réseau."
        },
        {
            "network unreachable", Connect(new SocketException((int)SocketError.NetworkUnreachable)),
            "Serveur serveur.example:7779 injoignable : le réseau est inaccessible. Vérifie ta connexion au réseau."
        },
        {
            "host unreachable", Connect(new SocketException((int)SocketError.HostUnreachable)),
            "Serveur serveur.example:7779 injoignable : aucune route ne mène à lui. Vérifie ta connexion au réseau et l'adresse du serveur."
        },
        {
            "socket time-out", Connect(new SocketException((int)SocketError.TimedOut)),
            "Serveur serveur.example:7779 injoignable : il ne répond pas. Vérifie l'adresse, le port et ta connexion au réseau."
        },
        {
            "reset inside the TLS read", Connect(new IOException("reset", new SocketException((int)SocketError.ConnectionReset)), HttpRequestError.SecureConnectionError),
            "Le serveur serveur.example:7779 a coupé la connexion dès son ouverture. Vérifie le port : il ne mène peut-être pas à un serveur Brelo."
        },
        {
            "TLS refused", Connect(new AuthenticationException("frame"), HttpRequestError.SecureConnectionError),
            "Échec de la négociation TLS avec serveur.example:7779 : le serveur ne parle pas TLS sur ce port, ou pas une version admise. Vérifie le port."
        },
        {
            "no upgrade, no status", new WebSocketException(WebSocketError.NotAWebSocket, "The server returned status code '200'..."),
            "Le serveur serveur.example:7779 n'a pas ouvert de connexion WebSocket : le chemin « /jeu » ou le port est sans doute faux."
        },
        {
            "anything else", new InvalidOperationException("Something odd."),
            "Connexion à wss://serveur.example:7779/jeu impossible. Vérifie l'adresse, le port et le chemin du serveur."
        },
    };

    [Theory]
    [MemberData(nameof(Attempts))]
    public void A_failed_attempt_gets_its_own_french_text(string failure, Exception error, string expected)
    {
        // The label only tells the rows apart in the test results.
        _ = failure;
        // No HTTP status is passed here. In the "no upgrade, no status" row the message mentions
        // 200, yet the text must give no number, so the status is not to be read out of the
        // message.
        var reason = ConnectionFailureText.ForAttempt(error, Server);
        Assert.Equal(expected, reason);
        // Guards the rows themselves: an expected text that quoted the system's message would pass
        // the equality and fail here.
        Assert.DoesNotContain("system's own words", reason, StringComparison.Ordinal);
    }

    /// <summary>
    /// Even 200 is a failure here, because a WebSocket opens only when the server agrees to switch
    /// protocols.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.NotFound, 404)]
    [InlineData(HttpStatusCode.OK, 200)]
    [InlineData(HttpStatusCode.BadGateway, 502)]
    public void An_http_answer_instead_of_the_upgrade_names_its_status_and_the_path(HttpStatusCode status, int code)
    {
        // The message holds no number, so the one in the text can come only from the status
        // argument.
        var error = new WebSocketException(WebSocketError.NotAWebSocket, "The server returned status code...");
        Assert.Equal(
            $"Le serveur serveur.example:7779 a répondu par une page HTTP (statut {code}) au lieu d'ouvrir la connexion WebSocket : le chemin « /jeu » ou le port est sans doute faux.",
            ConnectionFailureText.ForAttempt(error, Server, status));
    }

    /// <summary>
    /// Rows two and three both hold a connection reset, but the error code
    /// ConnectionClosedPrematurely gives the first of them another text, so that code takes
    /// precedence over the socket error. A cancelled operation counts as a lost keep-alive.
    /// </summary>
    public static TheoryData<Exception, string> Losses => new()
    {
        { new OperationCanceledException("Aborted"), ConnectionFailureText.KeepAliveLost },
        { new WebSocketException(WebSocketError.ConnectionClosedPrematurely, "closed", new IOException("reset", new SocketException((int)SocketError.ConnectionReset))), ConnectionFailureText.ClosedWithoutClose },
        { new WebSocketException("read failed", new IOException("reset", new SocketException((int)SocketError.ConnectionReset))), "Connexion perdue : le serveur l'a coupée brutalement." },
        { new IOException("down", new SocketException((int)SocketError.NetworkDown)), "Connexion perdue : le réseau ne mène plus au serveur. Vérifie ta connexion au réseau." },
        { new InvalidOperationException("odd"), "Connexion perdue avec le serveur." },
    };

    /// <summary>
    /// ForLoss gets the error alone, so these texts name neither host nor port.
    /// </summary>
    [Theory]
    [MemberData(nameof(Losses))]
    public void A_lost_connection_gets_its_own_french_text(Exception error, string expected) =>
        Assert.Equal(expected, ConnectionFailureText.ForLoss(error));

    [Fact]
    public void The_system_detail_names_every_error_down_the_chain_for_the_log()
    {
        var detail = ConnectionFailureText.SystemDetail(Connect(new SocketException((int)SocketError.ConnectionRefused)));
        // The errors run from the outermost to the innermost. Only the start is compared, because
        // the last message is the operating system's and varies with it.
        Assert.StartsWith("WebSocketException: Unable to connect to the remote server <- HttpRequestException: The system's own words. <- SocketException: ", detail, StringComparison.Ordinal);
    }
}
