using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Authentication;

namespace Brelo.Networking;

/// <summary>
/// Every reason the transport gives for a failed attempt or a lost connection, in French, each saying what to check.
/// The system's own message never goes into a reason (it is English and says nothing to the user); it goes to the log
/// through <see cref="SystemDetail"/>.
/// </summary>
public static class ConnectionFailureText
{
    /// <summary>The reason when the networking layer refuses a start without an error.</summary>
    public const string StartRefused = "Démarrage du client refusé par le transport.";

    /// <summary>The reason when the keep-alive finds a server that stopped answering.</summary>
    public const string KeepAliveLost = "Le serveur ne répond plus : délai de maintien de la connexion dépassé.";

    /// <summary>The reason when the server ends the TCP connection without a WebSocket close.</summary>
    public const string ClosedWithoutClose = "Le serveur a coupé la connexion sans la fermer.";

    /// <summary>Why a send to the server failed after the connection stood.</summary>
    public const string SendFailed = "Envoi impossible : la connexion avec le serveur est rompue.";

    /// <summary>The reason when the server sends a text message.</summary>
    public const string TextMessage = "Message texte reçu du serveur : seuls les messages binaires sont admis.";

    /// <summary>Why an attempt to reach <paramref name="uri"/> failed, from the error the WebSocket connect gave.</summary>
    /// <param name="error">The error of the connect call.</param>
    /// <param name="uri">The URL the attempt went to.</param>
    /// <param name="httpStatus">The HTTP status the server answered with, when it answered one (0 or null when none).</param>
    public static string ForAttempt(Exception error, Uri uri, HttpStatusCode? httpStatus = null)
    {
        ArgumentNullException.ThrowIfNull(error);
        ArgumentNullException.ThrowIfNull(uri);
        var target = Target(uri);
        if (httpStatus is { } status && status != 0 && status != HttpStatusCode.SwitchingProtocols)
        {
            return HttpAnswer(target, (int)status, uri.AbsolutePath);
        }
        if (Find<SocketException>(error) is { } socket)
        {
            return socket.SocketErrorCode switch
            {
                SocketError.ConnectionRefused =>
                    $"Serveur {target} injoignable : la connexion est refusée. Vérifie que le serveur est démarré et que l'adresse et le port sont les bons.",
                SocketError.ConnectionReset or SocketError.ConnectionAborted =>
                    $"Le serveur {target} a coupé la connexion dès son ouverture. Vérifie le port : il ne mène peut-être pas à un serveur Brelo.",
                SocketError.HostNotFound or SocketError.TryAgain or SocketError.NoData => NameNotFound(uri.Host),
                SocketError.NetworkUnreachable or SocketError.NetworkDown =>
                    $"Serveur {target} injoignable : le réseau est inaccessible. Vérifie ta connexion au réseau.",
                SocketError.HostUnreachable or SocketError.HostDown =>
                    $"Serveur {target} injoignable : aucune route ne mène à lui. Vérifie ta connexion au réseau et l'adresse du serveur.",
                SocketError.TimedOut =>
                    $"Serveur {target} injoignable : il ne répond pas. Vérifie l'adresse, le port et ta connexion au réseau.",
                _ => $"Serveur {target} injoignable. Vérifie l'adresse, le port et ta connexion au réseau.",
            };
        }
        if (Find<HttpRequestException>(error) is { HttpRequestError: HttpRequestError.NameResolutionError })
        {
            return NameNotFound(uri.Host);
        }
        if (Find<AuthenticationException>(error) is not null)
        {
            return $"Échec de la négociation TLS avec {target} : le serveur ne parle pas TLS sur ce port, ou pas une version admise. Vérifie le port.";
        }
        if (Find<IOException>(error) is not null)
        {
            return $"Le serveur {target} a fermé la connexion avant la fin de la négociation TLS. Vérifie le port : il ne mène peut-être pas à un serveur Brelo.";
        }
        if (Find<WebSocketException>(error) is { WebSocketErrorCode: WebSocketError.NotAWebSocket or WebSocketError.UnsupportedProtocol or WebSocketError.HeaderError })
        {
            return $"Le serveur {target} n'a pas ouvert de connexion WebSocket : le chemin « {uri.AbsolutePath} » ou le port est sans doute faux.";
        }
        return $"Connexion à {uri} impossible. Vérifie l'adresse, le port et le chemin du serveur.";
    }

    /// <summary>Why a connection that stood was lost, from the error its receive gave.</summary>
    public static string ForLoss(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (error is OperationCanceledException)
        {
            // The keep-alive time-out aborts the socket; the pending receive then ends as cancelled.
            return KeepAliveLost;
        }
        if (error is WebSocketException { WebSocketErrorCode: WebSocketError.ConnectionClosedPrematurely })
        {
            return ClosedWithoutClose;
        }
        if (Find<SocketException>(error) is { SocketErrorCode: SocketError.ConnectionReset or SocketError.ConnectionAborted })
        {
            return "Connexion perdue : le serveur l'a coupée brutalement.";
        }
        if (Find<SocketException>(error) is not null)
        {
            return "Connexion perdue : le réseau ne mène plus au serveur. Vérifie ta connexion au réseau.";
        }
        return "Connexion perdue avec le serveur.";
    }

    /// <summary>The reason when the attempt took longer than <paramref name="timeout"/>.</summary>
    public static string TimedOut(TimeSpan timeout) => string.Format(CultureInfo.InvariantCulture,
        "Délai de connexion dépassé : le serveur n'a pas répondu en {0:0.###} s. Vérifie l'adresse et le port.", timeout.TotalSeconds);

    /// <summary>The reason when the server's certificate was refused; <paramref name="why"/> says why, ending with a full stop.</summary>
    public static string CertificateRefused(string why) => "Certificat du serveur refusé : " + why;

    /// <summary>The reason when the server closed the WebSocket instead of sending its handshake.</summary>
    public static string HandshakeRefused(WebSocketCloseStatus? status, string description) =>
        "Le serveur a refusé la connexion : " + CloseText(status, description);

    /// <summary>The reason when the server closed the WebSocket after the handshake.</summary>
    public static string ServerClosed(WebSocketCloseStatus? status, string description) =>
        "Le serveur a fermé la connexion : " + CloseText(status, description);

    /// <summary>The reason when the server's first message is no valid handshake; <paramref name="detail"/> is the framing's own French text.</summary>
    public static string InvalidHandshake(string detail) => "Poignée de main invalide : " + detail;

    /// <summary>The reason when a message of the server breaks the framing; <paramref name="detail"/> is the framing's own French text.</summary>
    public static string InvalidFrame(string detail) => "Trame invalide reçue du serveur : " + detail;

    /// <summary>The reason when a message of the server is over the cap.</summary>
    public static string TooBig(int maxMessageSize) => string.Format(CultureInfo.InvariantCulture,
        "Message du serveur trop grand (plus de {0} octets).", maxMessageSize);

    /// <summary>The system's own account of an error, for the log only: each type and message down the inner errors.</summary>
    public static string SystemDetail(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        var parts = new List<string>();
        for (var e = error; e is not null; e = e.InnerException)
        {
            parts.Add($"{e.GetType().Name}: {e.Message}");
        }
        return string.Join(" <- ", parts);
    }

    private static string CloseText(WebSocketCloseStatus? status, string description)
    {
        var code = status is { } s ? (int)s : 1005;
        return description.Length > 0
            ? string.Format(CultureInfo.InvariantCulture, "{0} (code {1}).", description, code)
            : string.Format(CultureInfo.InvariantCulture, "aucune raison donnée (code {0}).", code);
    }

    private static string NameNotFound(string host) =>
        $"Le nom « {host} » est introuvable. Vérifie l'adresse du serveur et ta connexion au réseau.";

    private static string HttpAnswer(string target, int status, string path) => string.Format(CultureInfo.InvariantCulture,
        "Le serveur {0} a répondu par une page HTTP (statut {1}) au lieu d'ouvrir la connexion WebSocket : le chemin « {2} » ou le port est sans doute faux.",
        target, status, path);

    private static string Target(Uri uri) => string.Format(CultureInfo.InvariantCulture, "{0}:{1}", uri.Host, uri.Port);

    private static T? Find<T>(Exception error)
        where T : Exception
    {
        for (var e = error; e is not null; e = e.InnerException)
        {
            if (e is T found)
            {
                return found;
            }
        }
        return null;
    }
}
