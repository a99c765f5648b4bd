using System.Globalization;
using Brelo.Client.Networking;
using Brelo.Networking;
using Brelo.Runtime.Scene;

// A client process for tests: connects through NetworkBootstrap with the platform's trust only, then reports
// "RESULT Connected" or "RESULT Failed: <reason>". Arguments: host port path.
if (args.Length != 3)
{
    Console.Error.WriteLine("Usage : Brelo.Networking.Probe <hôte> <port> <chemin>");
    return 2;
}
var scene = new Scene();
// Never disposed: the transport's threads may still post to it while the process ends.
var posted = new ManualResetEventSlim();
scene.Dispatcher.WorkPosted += posted.Set;
scene.CreateObject("Network", null, typeof(NetLink), typeof(WebSocketTlsTransport));
var boot = new NetworkBootstrap
{
    serverHostname = args[0],
    serverPort = ushort.Parse(args[1], CultureInfo.InvariantCulture),
    serverPath = args[2],
};
string? result = null;
boot.Connected += () => Console.WriteLine("RESULT Connected");
boot.Connected += () => result ??= "Connected";
boot.ConnectionFailed += reason => result ??= "Failed: " + reason;
scene.CreateObject("Boot").AddComponent(boot);
var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
while (result is null && DateTime.UtcNow < deadline)
{
    posted.Reset();
    scene.RunFrame();
    if (result is null)
    {
        posted.Wait(TimeSpan.FromMilliseconds(50));
    }
}
// One more frame shows that nothing is raised twice.
scene.RunFrame();
if (result is not "Connected")
{
    Console.WriteLine("RESULT " + (result ?? "Failed: aucune réponse"));
}
return result == "Connected" ? 0 : 1;
