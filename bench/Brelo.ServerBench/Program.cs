/*
 * Measures a test server and a client under load, and plays both roles: started with "--child" it
 * becomes the server, otherwise it runs the measurements. Each numbered section starts its own
 * server process through ServerChild, seeds or floods it, and loads it with WireClient connections
 * or a BenchScene. The sections run one after the other and share one temporary certificate
 * directory, deleted once they end or fail. Line prints each figure and also collects it in the
 * report, which is written to a file at the end if one was asked for.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Brelo.NetBench;
using Brelo.Networking;
using Brelo.ServerBench;
using Brelo.TestServer;

// What peers can make the test server and the client hold, and how one busy household weighs on the others. The
// server runs in a child process of this program (the same host the serve command runs), so its memory is its own.
// "--out <file>" also writes the figures as Markdown.
if (args.Length == 4 && args[0] == "--child")
{
    // The arguments are the mode, the certificate directory and the time-out in seconds, in the
    // order ServerChild.Start passes them. Both sides use the invariant culture, so a fraction
    // such as 2.5 reads the same on a machine with a decimal comma.
    return await ChildServer.RunAsync(args[1], args[2], TimeSpan.FromSeconds(double.Parse(args[3], CultureInfo.InvariantCulture)));
}
const int ShortConnections = 2000;
const int ListRequests = 12_000;
const int ListedTasks = 1000;
const int BusyEvents = 200_000;
const int Samples = 2000;
const int Rounds = 3;
const int Loaders = 4;
var unreadTimeout = TimeSpan.FromSeconds(5);
// Any other argument shape leaves this null, and the figures then go to the console only.
var outPath = args.Length == 2 && args[0] == "--out" ? args[1] : null;
var invariant = CultureInfo.InvariantCulture;
var report = new StringBuilder();
// Takes a FormattableString rather than a string so that the numbers are still unformatted here
// and get the invariant culture instead of the machine's.
void Line(FormattableString text)
{
    var line = text.ToString(invariant);
    Console.WriteLine(line);
    report.AppendLine(line);
}
// Takes a double so that growths, which can be negative, and byte counts both fit; 1,572,864 bytes
// give "1.5 MiB".
static string MiB(double bytes) => (bytes / (1024 * 1024)).ToString("0.0", CultureInfo.InvariantCulture) + " MiB";

// The child servers also write their request logs here, named after their mode. Both "chores"
// servers therefore use the same log file, which works because the first has been disposed before
// the second starts.
var certificates = Directory.CreateTempSubdirectory("brelo-serverbench-");
try
{
    var paths = DevCertificateFactory.WriteDevelopmentCertificates(certificates.FullName);
    using var authority = X509CertificateLoader.LoadCertificateFromFile(paths.AuthorityPath);
    Line($"Machine: {Environment.ProcessorCount} logical CPUs, {RuntimeInformation.OSDescription}, {RuntimeInformation.FrameworkDescription}; run {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC.");
    Line($"");

    // 1. Short sessions: connect over TLS, sign in (a sign-up would add a user each time), close.
    using (var server = ServerChild.Start("chores", certificates.FullName, unreadTimeout))
    {
        // One member with a single task and no completions; every short session signs in with this
        // token, so the server's user data does not grow with the sessions.
        var member = server.Seed(1, 0).Token;
        async Task SessionsAsync(int count) => await Parallel.ForAsync(0, count, new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (_, _) =>
        {
            using var client = await WireClient.ConnectAsync(server.Port, authority);
            await client.LoginAsync(member);
            await client.CloseAsync();
        });
        // A warm-up, so that what the server allocates on first use is in the "before" figure and
        // not counted as growth per connection.
        await SessionsAsync(200);
        // The client's close can finish before the server has dropped the connection, so the
        // memory is read only once the server itself reports none live.
        WaitFor(() => server.Connections().Live == 0, "la fin des sessions");
        var before = server.Memory();
        await SessionsAsync(ShortConnections);
        WaitFor(() => server.Connections().Live == 0, "la fin des sessions");
        var after = server.Memory();
        Line($"| measure | figure |");
        Line($"|---|---|");
        Line($"| server heap after {ShortConnections} closed connections (forced collections), growth | {MiB(after.Heap - before.Heap)} ({MiB(before.Heap)} → {MiB(after.Heap)}) |");
        Line($"| server resident memory, same | {MiB(after.Rss - before.Rss)} ({MiB(before.Rss)} → {MiB(after.Rss)}) |");

        // 2. A client that sends task-list requests of a 1,000-task household and never reads the answers.
        var (token, foyer) = server.Seed(ListedTasks, 0);
        // Read after the seeding, so that the 1,000 tasks are part of the baseline and not of the
        // growth caused by the client.
        var idle = server.Memory();
        using var sink = await WireClient.ConnectAsync(server.Port, authority);
        await sink.LoginAsync(token);
        // Sends 12,000 requests as 120 messages of 100. It is not awaited, because once the server
        // stops reading, the send can block until the connection ends.
        var sending = sink.SendListsAsync(foyer, ListRequests, 100);
        // Early pauses end as the sockets' buffers take answers; the lasting one holds for a second.
        WaitFor(() => server.Connections().Paused == 1 && Held(() => server.Connections().Paused == 1), "la pause de lecture");
        var stalled = server.Memory();
        // Must be read while the connection is live, since the server answers a peak of 0 when it
        // has no connection.
        var peak = server.Connections().Peak;
        var stopwatch = Stopwatch.StartNew();
        // No answer has been read so far, so the end of the pause is taken as the server giving
        // the client up.
        WaitFor(() => server.Connections().Paused == 0, "la fermeture par le serveur");
        // The stopwatch started after Held had slept for a second with reading already paused, so
        // that second is added back: 4.0 s on the watch counts as 5.0 s.
        var closedAfter = stopwatch.Elapsed + TimeSpan.FromSeconds(1);
        // Drops the answers still on their way until the close message arrives; the limit makes a
        // close that never comes fail the run instead of hanging it.
        var closeText = await sink.ReadUntilCloseAsync().WaitAsync(TimeSpan.FromSeconds(30));
        WaitFor(() => server.Connections().Live == 0, "la fin de la connexion");
        var gone = server.Memory();
        Line($"| {ListRequests} task-list requests of a {ListedTasks}-task household, never read: most bytes queued for the client | {MiB(peak)} |");
        Line($"| server heap while it stops reading that client (forced collections), growth | {MiB(stalled.Heap - idle.Heap)} (resident {MiB(stalled.Rss - idle.Rss)}) |");
        Line($"| closed by the server after | {closedAfter.TotalSeconds:0} s of unread answers (time-out set to {unreadTimeout.TotalSeconds:0} s for the bench, 30 s by default): « {closeText} » |");
        Line($"| server heap once that client is gone, against before it came | {MiB(gone.Heap - idle.Heap)} (resident {MiB(gone.Rss - idle.Rss)}) |");
        // Nothing awaits the send, which may fail when the connection closes; reading the
        // exception here marks it as observed.
        _ = sending.ContinueWith(t => t.Exception, TaskScheduler.Default);
    }

    // 3. A server that floods the client with 4 KiB answers while the main thread is busy for 3 s.
    using (var server = ServerChild.Start("flood", certificates.FullName, unreadTimeout))
    {
        using var client = new BenchScene(server.Port, authority, spinCount: 100);
        client.Connect();
        var transport = client.Link.Owner.GetComponent<WebSocketTlsTransport>()!;
        var received = 0;
        client.Link.RegisterNamedMessageHandler("Flot", (_, _) => received++);
        // Taken once connected and before the flood is asked for, so that the later differences
        // leave out the client's own set-up.
        var baseline = GC.GetTotalMemory(forceFullCollection: true);
        long peakHeap = 0;
        long peakQueue = 0;
        using var sampling = new CancellationTokenSource();
        // Samples from a pool thread because this one is about to sleep. The two peaks are written
        // by this task alone and read only after it has been awaited, so they need no lock.
        var sampler = Task.Run(() =>
        {
            while (!sampling.IsCancellationRequested)
            {
                peakHeap = Math.Max(peakHeap, GC.GetTotalMemory(false));
                peakQueue = Math.Max(peakQueue, transport.ReceiveQueueBytes);
                Thread.Sleep(2);
            }
        });
        using (var writer = NetLink.CreateWriter(4, 4))
        {
            client.Link.SendNamedMessage("Flood", NetLink.ServerClientId, writer);
        }
        // Blocks the thread that would pump the scene: no frame runs, so the flood has to wait in
        // the transport or further back.
        Thread.Sleep(3000);
        // Measured before any frame is pumped, so the messages still waiting are included.
        var held = GC.GetTotalMemory(forceFullCollection: true);
        await sampling.CancelAsync();
        await sampler;
        var stopwatch = Stopwatch.StartNew();
        // Also stops on a lost connection, which would otherwise leave the count short and the
        // loop endless; the check below tells the two endings apart.
        client.PumpUntil(() => received == FloodHandlerFactory.Count || !client.Link.IsConnectedClient);
        if (received != FloodHandlerFactory.Count)
        {
            throw new InvalidOperationException("Flot interrompu : " + client.Link.DisconnectReason);
        }
        Line($"| client with the main thread held 3 s under a flood of {FloodHandlerFactory.Count} × {FloodHandlerFactory.Size / 1024} KiB: heap held at the end (forced collection), growth | {MiB(held - baseline)} |");
        Line($"| same, most bytes in the queue for the main thread / highest heap seen (not collected) | {MiB(peakQueue)} / +{MiB(peakHeap - baseline)} |");
        Line($"| then every message delivered, in | {stopwatch.Elapsed.TotalMilliseconds:0} ms |");
    }

    // 4. One quiet household's history pages while four connections page a 200,000-event household.
    using (var server = ServerChild.Start("chores", certificates.FullName, unreadTimeout))
    {
        var busy = server.Seed(20, BusyEvents);
        var quiet = server.Seed(10, 100);
        using var probe = await WireClient.ConnectAsync(server.Port, authority);
        await probe.LoginAsync(quiet.Token);
        using var busyProbe = await WireClient.ConnectAsync(server.Port, authority);
        await busyProbe.LoginAsync(busy.Token);
        var loaders = new List<WireClient>();
        for (var i = 0; i < Loaders; i++)
        {
            var loader = await WireClient.ConnectAsync(server.Port, authority);
            await loader.LoginAsync(busy.Token);
            loaders.Add(loader);
        }
        // Sends the next request only after the previous answer, so each sample is one full round
        // trip in microseconds and the client never has two calls open.
        async Task<List<double>> TimeAsync(WireClient client, int foyerId, int offset, int count)
        {
            var samples = new List<double>(count);
            for (var i = 0; i < count; i++)
            {
                var start = Stopwatch.GetTimestamp();
                await client.HistoryAsync(foyerId, offset);
                samples.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
            }
            return samples;
        }
        // Warm-up calls for both households; their samples are dropped.
        await TimeAsync(probe, quiet.FoyerId, 0, Samples);
        await TimeAsync(busyProbe, busy.FoyerId, 0, Samples);
        var idleQuiet = new List<double>();
        var loadedQuiet = new List<double>();
        var firstPage = new List<double>();
        var deepPage = new List<double>();
        long loadPages = 0;
        // Each round takes every kind of sample, so a slow drift of the machine touches them all.
        // Over three rounds the quiet household gets 6,000 samples idle and 6,000 under load, and
        // each busy page 3,000.
        for (var round = 0; round < Rounds; round++)
        {
            idleQuiet.AddRange(await TimeAsync(probe, quiet.FoyerId, 0, Samples));
            firstPage.AddRange(await TimeAsync(busyProbe, busy.FoyerId, 0, Samples / 2));
            deepPage.AddRange(await TimeAsync(busyProbe, busy.FoyerId, BusyEvents - 10_000, Samples / 2));
            using var stop = new CancellationTokenSource();
            // ToList starts the tasks now. Left lazy, the query would start none until WhenAll
            // enumerated it, after the "loaded" samples had been taken.
            var load = loaders.Select(loader => Task.Run(async () =>
            {
                // Seeding with the loader's index, 0 to 3, gives each one its own sequence of
                // offsets, repeatable from run to run.
                var random = new Random(loaders.IndexOf(loader));
                while (!stop.IsCancellationRequested)
                {
                    await loader.HistoryAsync(busy.FoyerId, random.Next(BusyEvents));
                    // Several loaders add to this counter at once, so a plain increment could lose
                    // pages.
                    Interlocked.Increment(ref loadPages);
                }
            })).ToList();
            loadedQuiet.AddRange(await TimeAsync(probe, quiet.FoyerId, 0, Samples));
            await stop.CancelAsync();
            // Waits for the pages in progress: the next round's idle samples must not overlap with
            // load, and its loaders reuse these connections, which take one call at a time.
            await Task.WhenAll(load);
        }
        loaders.ForEach(loader => loader.Dispose());
        var idleMedian = Median(idleQuiet);
        var loadedMedian = Median(loadedQuiet);
        Line($"| quiet household's history page, median round trip, idle / with {Loaders} connections paging a {BusyEvents}-event household | {idleMedian:0} µs / {loadedMedian:0} µs (ratio {loadedMedian / idleMedian:0.00}; {loadPages} busy pages served meanwhile) |");
        Line($"| busy household's history page, median round trip, offset 0 / offset {BusyEvents - 10_000} | {Median(firstPage):0} µs / {Median(deepPage):0} µs (ratio {Median(deepPage) / Median(firstPage):0.00}) |");
    }
}
finally
{
    certificates.Delete(recursive: true);
}

// Reached only when all the sections have succeeded; an exception leaves no file behind.
if (outPath is not null)
{
    var doc = new StringBuilder();
    doc.AppendLine("# Test server and client under hostile peers");
    doc.AppendLine();
    doc.AppendLine("Measured by `dotnet run -c Release --project bench/Brelo.ServerBench`: the test server runs in a child process");
    doc.AppendLine("(the host of the serve command, TLS on loopback, nothing recorded, one log line per request into a file), its");
    doc.AppendLine("memory read there after forced collections; the clients run in the bench's own process. The flood is measured");
    doc.AppendLine("on the client as the app runs it (scene, networking manager, WebSocket transport, default bounds); its server");
    doc.AppendLine("keeps at most 8 MiB queued. What stays on the server's heap once the non-reading client is gone is held by the");
    doc.AppendLine("process-wide array pool, which answers reuse; no connection object survives (the test suite checks it through");
    doc.AppendLine("weak references). Resident memory also counts what the runtime and the TLS library keep once warmed up.");
    doc.AppendLine();
    doc.AppendLine("Before the bounds, the same probes measured: 257 KiB kept for good per closed connection (432 MiB after 2,000);");
    doc.AppendLine("a server going from 641 MiB to 2,533 MiB for one client that never read, never given back; a client growing by");
    doc.AppendLine("386 MiB under the flood; and another household's median page going from 0.71 ms to 27.8 ms while four");
    doc.AppendLine("connections paged a 200,000-event history (every page scanned and sorted every event under one lock).");
    doc.AppendLine();
    doc.Append(report);
    await File.WriteAllTextAsync(outPath, doc.ToString());
}
return 0;

static double Median(List<double> samples) => Stats.Percentile(samples, 50);

// Polls every 50 ms and throws after about two minutes, naming what was awaited. The condition is
// tested before the deadline, so one that already holds returns at once.
static void WaitFor(Func<bool> condition, string what)
{
    var deadline = Stopwatch.StartNew();
    while (!condition())
    {
        if (deadline.Elapsed > TimeSpan.FromSeconds(120))
        {
            throw new TimeoutException("Attendu en vain : " + what);
        }
        Thread.Sleep(50);
    }
}

// Looks once, a second later, and does not watch in between; combined with a first test by the
// caller, it means the condition held at both ends of that second.
static bool Held(Func<bool> condition)
{
    Thread.Sleep(1000);
    return condition();
}
