/*
 * Compares how long a request and its answer take through the networking layer, through a service
 * and over a bare socket, then prints Markdown tables. It starts two servers, one echoing and one
 * answering household requests, connects four clients, warms them up and throws those figures
 * away. The measured rounds fill one list per measurement; Stats turns the round trips into
 * medians and 99th percentiles, and ratios are taken against the raw client. The clients share
 * this process and take turns, so no two are timed at once.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Brelo.NetBench;
using Brelo.TestServer;
using Brelo.TestServer.Logic;

// Round trip and throughput of the networking layer, and the round trip of one request through a service, next to a
// raw ClientWebSocket, against Kestrel test servers over TLS on loopback, measured interleaved. "--out <file>" also
// writes the figures as Markdown.
const int PayloadSize = 40;
const int Rounds = 10;
// Ten rounds of this many give 20,000 samples per list: the median is the 10,000th smallest and
// p99 the 19,800th, with 200 above it.
const int RoundTripsPerRound = 2000;
const int InFlight = 64;
const int ThroughputTotal = 100_000;
const int ThroughputRounds = 3;
const int QuickSpin = 35;
const int LongSpin = 2000;

// Only the exact pair of --out and a path is accepted; with any other arguments the figures go to
// the console alone.
var outPath = args.Length == 2 && args[0] == "--out" ? args[1] : null;
// Keeps the decimal point in the tables whatever the machine's language settings.
var invariant = CultureInfo.InvariantCulture;
var now = DateTimeOffset.UtcNow;
// Declared in order of dependence: disposal runs backwards on exit, so the clients close before
// the servers, and the servers before the certificates they use.
using var authority = DevCertificateFactory.CreateAuthority("Brelo Bench Authority");
using var certificate = DevCertificateFactory.CreateServerCertificate(authority, "localhost");
await using var server = new TestServerHost(new TestServerOptions { Certificate = certificate, RawEchoPath = "/raw" });
await server.StartAsync();
// The services talk to the chores logic, on a second host with the same certificate.
await using var choresServer = new TestServerHost(new TestServerOptions { Certificate = certificate, HandlerFactory = new ChoresConnectionHandlerFactory() });
await choresServer.StartAsync();

// The main thread either sleeps as soon as it has nothing to do (default wait) or spins a little first, as a busy
// render loop would; the difference is the cost of waking it.
using var layer = new LayerClient(server.Port, authority, PayloadSize, QuickSpin);
using var spinning = new LayerClient(server.Port, authority, PayloadSize, LongSpin);
// Must come after the other two scenes: the services use the networking manager created last, so a
// scene made later would take their requests away from the chores server.
using var service = new ServiceClient(choresServer.Port, authority, QuickSpin);
using var raw = await RawClient.ConnectAsync(server.Port, authority, PayloadSize);

// Warm-up.
for (var i = 0; i < 2000; i++)
{
    layer.RoundTrip();
    spinning.RoundTrip();
    service.RoundTrip(QuickSpin);
    service.RoundTrip(LongSpin);
    await raw.RoundTripAsync();
}
// Throughput overlaps its sends, which the round trips never do, so it is warmed up separately,
// and only for the two clients whose rate is measured.
layer.Throughput(InFlight, 20_000);
await raw.ThroughputAsync(InFlight, 20_000);

var layerRtt = new List<double>();
var spinningRtt = new List<double>();
var serviceRtt = new List<double>();
var spinningServiceRtt = new List<double>();
var rawRtt = new List<double>();
// The five measurements alternate in blocks, so a change in machine load during the run touches
// them all rather than one. One connection serves both service blocks; only the spin count
// differs, set again on each call.
for (var round = 0; round < Rounds; round++)
{
    for (var i = 0; i < RoundTripsPerRound; i++)
    {
        layerRtt.Add(layer.RoundTrip());
    }
    for (var i = 0; i < RoundTripsPerRound; i++)
    {
        spinningRtt.Add(spinning.RoundTrip());
    }
    for (var i = 0; i < RoundTripsPerRound; i++)
    {
        serviceRtt.Add(service.RoundTrip(QuickSpin));
    }
    for (var i = 0; i < RoundTripsPerRound; i++)
    {
        spinningServiceRtt.Add(service.RoundTrip(LongSpin));
    }
    for (var i = 0; i < RoundTripsPerRound; i++)
    {
        rawRtt.Add(await raw.RoundTripAsync());
    }
}
var layerRate = new List<double>();
var rawRate = new List<double>();
for (var round = 0; round < ThroughputRounds; round++)
{
    layerRate.Add(layer.Throughput(InFlight, ThroughputTotal));
    rawRate.Add(await raw.ThroughputAsync(InFlight, ThroughputTotal));
}

var layerMedian = Stats.Percentile(layerRtt, 50);
var rawMedian = Stats.Percentile(rawRtt, 50);
var report = new StringBuilder();
report.AppendLine(invariant, $"Machine: {Environment.ProcessorCount} logical CPUs, {RuntimeInformation.OSDescription}, {RuntimeInformation.FrameworkDescription}; run {now:yyyy-MM-dd HH:mm} UTC.");
report.AppendLine();
report.AppendLine("| measure | networking layer | raw ClientWebSocket echo | ratio |");
report.AppendLine("|---|---|---|---|");
report.AppendLine(invariant, $"| round trip, {PayloadSize}-byte message, median | {layerMedian:0.0} µs | {rawMedian:0.0} µs | {layerMedian / rawMedian:0.00} |");
report.AppendLine(invariant, $"| round trip, p99 | {Stats.Percentile(layerRtt, 99):0.0} µs | {Stats.Percentile(rawRtt, 99):0.0} µs | {Stats.Percentile(layerRtt, 99) / Stats.Percentile(rawRtt, 99):0.00} |");
var spinMedian = Stats.Percentile(spinningRtt, 50);
report.AppendLine(invariant, $"| round trip, median, main loop spinning before it sleeps | {spinMedian:0.0} µs | {rawMedian:0.0} µs | {spinMedian / rawMedian:0.00} |");
report.AppendLine(invariant, $"| round trip, p99, main loop spinning before it sleeps | {Stats.Percentile(spinningRtt, 99):0.0} µs | {Stats.Percentile(rawRtt, 99):0.0} µs | {Stats.Percentile(spinningRtt, 99) / Stats.Percentile(rawRtt, 99):0.00} |");
// A higher ratio is better here, unlike in the round-trip rows, where 30 µs against 20 µs shows
// 1.50. The best round is taken because other work on the machine lowers a rate.
report.AppendLine(invariant, $"| messages/s, {InFlight} in flight (best of {ThroughputRounds}) | {layerRate.Max():0} | {rawRate.Max():0} (one WebSocket message per request) | {layerRate.Max() / rawRate.Max():0.00} |");
var services = new StringBuilder();
services.AppendLine("| measure | service request | raw ClientWebSocket echo | ratio |");
services.AppendLine("|---|---|---|---|");
// Reads rawRtt and appends to services directly, so the order of the calls below is the order of
// the rows, and both columns are taken at the same percentile.
void Row(string measure, List<double> samples, double p) =>
    services.AppendLine(invariant, $"| {measure} | {Stats.Percentile(samples, p):0.0} µs | {Stats.Percentile(rawRtt, p):0.0} µs | {Stats.Percentile(samples, p) / Stats.Percentile(rawRtt, p):0.00} |");
Row("round trip, `ListMyFoyersAsync`, median", serviceRtt, 50);
Row("round trip, p99", serviceRtt, 99);
Row("round trip, median, main loop spinning before it sleeps", spinningServiceRtt, 50);
Row("round trip, p99, main loop spinning before it sleeps", spinningServiceRtt, 99);
// Printed before the file is written, so a path that cannot be written does not lose the figures.
Console.Write(report);
Console.WriteLine();
Console.Write(services);
if (outPath is not null)
{
    var doc = new StringBuilder();
    doc.AppendLine("# Networking performance");
    doc.AppendLine();
    // The round and message counts below follow the constants; byte sizes, timer length, target
    // and spread are plain text, to be edited by hand when what they describe changes.
    doc.AppendLine("Measured by `dotnet run -c Release --project bench/Brelo.NetBench` against the Kestrel test server over TLS on");
    doc.AppendLine(invariant, $"loopback, the clients interleaved in the same run ({Rounds} rounds of {RoundTripsPerRound} round trips each; {ThroughputRounds} rounds of {ThroughputTotal} messages).");
    doc.AppendLine("The layer's figures include posting to the main thread and running the scene's frame that delivers the message.");
    doc.AppendLine("The first two rows use a main loop that sleeps at once when idle: most of the gap to the raw echo is the time to");
    doc.AppendLine("wake that thread, as the rows with a main loop that spins briefly before sleeping show. Run-to-run spread on this");
    doc.AppendLine("machine is about ±15 % on the round trips.");
    doc.AppendLine();
    doc.Append(report);
    doc.AppendLine();
    doc.AppendLine("## Service request round trip");
    doc.AppendLine();
    doc.AppendLine("One request through `FoyerNetworkService.ListMyFoyersAsync()`, made as a screen's handler makes it, against the");
    doc.AppendLine("chores logic of the test server (a signed-in user with one household; 13-byte request, 49-byte response), timed");
    doc.AppendLine("until its pending result has completed on the main thread and been read. It includes numbering, the pending");
    doc.AppendLine("entry, the writer, the 8-second timer each request starts (on the system clock, as in the app), the server's");
    doc.AppendLine("decoding and answer, and the frame that runs the response handler. Same run, interleaved with the rows above,");
    doc.AppendLine("so the raw column is the same baseline. Target: at most 1.5 times the raw round trip.");
    doc.AppendLine();
    doc.Append(services);
    // Replaces a file already at that path.
    await File.WriteAllTextAsync(outPath, doc.ToString());
}
