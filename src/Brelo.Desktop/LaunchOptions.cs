using System.Globalization;
using Brelo.Client;

namespace Brelo.Desktop;

/// <summary>
/// The command line and environment of the desktop entry: the server endpoint that overrides the scene's defaults
/// (a command-line option wins over its environment variable), or a request for help or for the demo scene.
/// </summary>
public sealed record LaunchOptions
{
    /// <summary>The variable that names the server.</summary>
    public const string HostVariable = "BRELO_HOST";
    /// <summary>The variable that gives the server's port.</summary>
    public const string PortVariable = "BRELO_PORT";
    /// <summary>The variable that gives the WebSocket URL's path.</summary>
    public const string PathVariable = "BRELO_PATH";

    private const int DefaultRows = 20;

    /// <summary>What <c>--help</c> prints.</summary>
    public const string HelpText = """
        Brelo : les tâches du foyer, partagées.

        Usage : Brelo.Desktop [--host NOM] [--port PORT] [--path CHEMIN]

          --host NOM      nom du serveur ; doit correspondre au certificat TLS (défaut : localhost)
          --port PORT     port wss:// du serveur, de 1 à 65535 (défaut : 7779)
          --path CHEMIN   chemin de l'URL WebSocket (défaut : /)
          --help          affiche cette aide

        Les variables d'environnement BRELO_HOST, BRELO_PORT et BRELO_PATH donnent les mêmes réglages ;
        les options de la ligne de commande l'emportent sur elles.
        Le certificat du serveur doit être reconnu par les autorités de confiance du système
        (SSL_CERT_FILE ou SSL_CERT_DIR pour une autorité de développement, voir scripts/run.sh).
        """;

    /// <summary>Whether help was asked for (nothing else is then read).</summary>
    public bool ShowHelp { get; init; }

    /// <summary>Whether the widget demo runs instead of the app (<c>--demo</c>).</summary>
    public bool Demo { get; init; }

    /// <summary>Whether the chart demo runs instead of the app (<c>--chart-demo</c>).</summary>
    public bool ChartDemo { get; init; }

    /// <summary>How many rows the demo's list has (<c>--rows</c>).</summary>
    public int Rows { get; init; } = DefaultRows;

    /// <summary>Why the arguments were refused; null when they are usable.</summary>
    public string? Error { get; init; }

    /// <summary>The server endpoint given; unset parts keep the scene's defaults.</summary>
    public BreloSceneSettings Scene { get; init; } = new();

    /// <summary>Reads the arguments and the environment (null entries are unset variables).</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(environment);
        string? host = NonEmpty(environment(HostVariable));
        string? portText = NonEmpty(environment(PortVariable));
        string? path = NonEmpty(environment(PathVariable));
        var help = false;
        var demo = false;
        var chartDemo = false;
        var rows = DefaultRows;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    help = true;
                    break;
                case "--demo":
                    demo = true;
                    break;
                case "--chart-demo":
                    chartDemo = true;
                    break;
                case "--rows":
                    // The demo's own option: a value that is not a count keeps the default.
                    if (i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var asked))
                    {
                        rows = asked;
                    }
                    i++;
                    break;
                case "--host" or "--port" or "--path":
                    if (i + 1 >= args.Count)
                    {
                        return new LaunchOptions { Error = $"L'option {arg} attend une valeur." };
                    }
                    var value = args[++i];
                    if (arg == "--host")
                    {
                        host = value;
                    }
                    else if (arg == "--port")
                    {
                        portText = value;
                    }
                    else
                    {
                        path = value;
                    }
                    break;
                default:
                    return new LaunchOptions { Error = $"Option inconnue : {arg}" };
            }
        }
        if (help)
        {
            return new LaunchOptions { ShowHelp = true };
        }
        if (host is { Length: 0 })
        {
            return new LaunchOptions { Error = "Le nom du serveur ne peut pas être vide." };
        }
        ushort? port = null;
        if (portText is not null)
        {
            if (!ushort.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out var parsed) || parsed == 0)
            {
                return new LaunchOptions { Error = $"Port invalide : « {portText} » (attendu : un nombre de 1 à 65535)." };
            }
            port = parsed;
        }
        return new LaunchOptions
        {
            Demo = demo,
            ChartDemo = chartDemo,
            Rows = rows,
            Scene = new BreloSceneSettings { Host = host, Port = port, Path = path },
        };
    }

    private static string? NonEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;
}
