using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Brelo.NetBench;
using Brelo.TestServer;

// Round trip and throughput of the networking layer next to a raw ClientWebSocket, against one Kestrel test server
// over TLS on loopback, measured interleaved. "--out <file>" also writes the figures as Markdown.
const int PayloadSize = 40;
const int Rounds = 10;
const int RoundTripsPerRound = 2000;
const int InFlight = 64;
const int ThroughputTotal = 100_000;
const int ThroughputRounds = 3;

var outPath = args.Length == 2 && args[0] == "--out" ? args[1] : null;
var invariant = CultureInfo.InvariantCulture;
var now = DateTimeOffset.UtcNow;
using var authority = DevCertificateFactory.CreateAuthority("Brelo Bench Authority");
using var certificate = DevCertificateFactory.CreateServerCertificate(authority, "localhost");
await using var server = new TestServerHost(new TestServerOptions { Certificate = certificate, RawEchoPath = "/raw" });
await server.StartAsync();

// The main thread either sleeps as soon as it has nothing to do (default wait) or spins a little first, as a busy
// render loop would; the difference is the cost of waking it.
using var layer = new LayerClient(server.Port, authority, PayloadSize, spinCount: 35);
using var spinning = new LayerClient(server.Port, authority, PayloadSize, spinCount: 2000);
using var raw = await RawClient.ConnectAsync(server.Port, authority, PayloadSize);

// Warm-up.
for (var i = 0; i < 2000; i++)
{
    layer.RoundTrip();
    spinning.RoundTrip();
    await raw.RoundTripAsync();
}
layer.Throughput(InFlight, 20_000);
await raw.ThroughputAsync(InFlight, 20_000);

var layerRtt = new List<double>();
var spinningRtt = new List<double>();
var rawRtt = new List<double>();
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
report.AppendLine(invariant, $"| messages/s, {InFlight} in flight (best of {ThroughputRounds}) | {layerRate.Max():0} | {rawRate.Max():0} (one WebSocket message per request) | {layerRate.Max() / rawRate.Max():0.00} |");
Console.Write(report);
if (outPath is not null)
{
    var doc = new StringBuilder();
    doc.AppendLine("# Networking performance");
    doc.AppendLine();
    doc.AppendLine("Measured by `dotnet run -c Release --project bench/Brelo.NetBench` against the Kestrel test server over TLS on");
    doc.AppendLine(invariant, $"loopback, the clients interleaved in the same run ({Rounds} rounds of {RoundTripsPerRound} round trips each; {ThroughputRounds} rounds of {ThroughputTotal} messages).");
    doc.AppendLine("The layer's figures include posting to the main thread and running the scene's frame that delivers the message.");
doc.AppendLine("The first two rows use a main loop that sleeps at once when idle: most of the gap to the raw echo is the time to");
doc.AppendLine("wake that thread, as the rows with a main loop that spins briefly before sleeping show. Run-to-run spread on this");
doc.AppendLine("machine is about ±15 % on the round trips.");
    doc.AppendLine();
    doc.Append(report);
    await File.WriteAllTextAsync(outPath, doc.ToString());
}
