using System.Diagnostics;
using System.Globalization;
using Brelo.Protocol;
using Brelo.TestServer;
using Brelo.TestServer.Logic;

namespace Brelo.ServerBench;

/// <summary>
/// The server side of the bench, in a process of its own so that its memory is measured alone: the test server host
/// as the serve command runs it (nothing recorded), driven by one command a line on standard input.
/// </summary>
internal static class ChildServer
{
    public static async Task<int> RunAsync(string mode, string certificateDirectory, TimeSpan unreadAnswersTimeout)
    {
        var (certificate, chain) = PemCertificateLoader.Load(
            Path.Combine(certificateDirectory, "localhost.fullchain.pem"), Path.Combine(certificateDirectory, "localhost.key.pem"));
        var state = new ChoresState();
        // One line per request, written and flushed under one lock as the serve command's console does, into a file
        // as scripts/run.sh redirects it.
        using var log = TextWriter.Synchronized(new StreamWriter(Path.Combine(certificateDirectory, mode + ".log")) { AutoFlush = true });
        TestServerHost? host = null;
        IConnectionHandlerFactory factory = mode == "flood"
            ? new FloodHandlerFactory(id => host!.Connections.FirstOrDefault(c => c.ClientId == id))
            : new ChoresConnectionHandlerFactory(state, log.WriteLine);
        host = new TestServerHost(new TestServerOptions
        {
            Certificate = certificate,
            Chain = chain,
            HandlerFactory = factory,
            UnreadAnswersTimeout = unreadAnswersTimeout,
        });
        await using (host)
        {
            await host.StartAsync();
            Console.WriteLine(Invariant($"port {host.Port}"));
            while (Console.ReadLine() is { } line)
            {
                var words = line.Split(' ');
                switch (words[0])
                {
                    case "mem":
                        Console.WriteLine(Memory());
                        break;
                    case "seed":
                        Console.WriteLine(Seed(state, int.Parse(words[1], CultureInfo.InvariantCulture), int.Parse(words[2], CultureInfo.InvariantCulture)));
                        break;
                    case "conn":
                        var live = host.Connections;
                        Console.WriteLine(Invariant($"live {live.Count} paused {live.Count(c => c.IsReadingPaused)} peak {(live.Count == 0 ? 0 : live.Max(c => c.PeakUnsentBytes))}"));
                        break;
                    default:
                        return 0;
                }
            }
        }
        return 0;
    }

    private static string Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        using var process = Process.GetCurrentProcess();
        return Invariant($"heap {heap} rss {process.WorkingSet64}");
    }

    // A member with a household of the given tasks and completions, through the same calls the requests make.
    private static string Seed(ChoresState state, int taskCount, int eventCount)
    {
        var user = state.SignUp("Banc d'essai");
        var foyer = state.CreateFoyer(user.UserId, "Foyer du banc").FoyerId;
        var tasks = new int[taskCount];
        for (var i = 0; i < taskCount; i++)
        {
            tasks[i] = state.Answer(user.UserId, new TaskRequest { Type = TaskRequestType.CreateTask, FoyerId = foyer, Nom = Invariant($"Tâche {i}"), NewPoints = 1 + (i % 20) }).ResultTaskId;
        }
        for (var i = 0; i < eventCount; i++)
        {
            state.Answer(user.UserId, new TaskRequest { Type = TaskRequestType.LogEvent, TaskId = tasks[i % taskCount] });
        }
        return Invariant($"{user.Token} {foyer}");
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
