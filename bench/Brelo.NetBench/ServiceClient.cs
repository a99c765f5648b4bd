using System.Diagnostics;
using System.Security.Cryptography.X509Certificates;
using Brelo.Client;

namespace Brelo.NetBench;

/// <summary>
/// The request services as the screens use them, against the chores server: a signed-in user with one household,
/// whose household list is asked for and read once its pending result has completed on the main thread.
/// </summary>
internal sealed class ServiceClient : IDisposable
{
    private readonly BenchScene bench;
    private readonly UserNetworkService users;
    private readonly FoyerNetworkService foyers;

    /// <summary>
    /// Connects and signs in. The networking manager is process-wide and the services use the one created last, so
    /// this must be the last client scene made.
    /// </summary>
    /// <param name="spinCount">How long the main loop spins before it sleeps while signing in.</param>
    public ServiceClient(int port, X509Certificate2 authority, int spinCount)
    {
        bench = new BenchScene(port, authority, spinCount);
        var services = bench.Scene.CreateObject("Services", null, typeof(UserNetworkService), typeof(FoyerNetworkService), typeof(TaskNetworkService));
        users = services.GetComponent<UserNetworkService>()!;
        foyers = services.GetComponent<FoyerNetworkService>()!;
        bench.Connect();
        Check(Run(() => users.SignUpAsync("Banc d'essai")).Success);
        Check(Run(() => foyers.CreateFoyerAsync("Maison")).Success);
    }

    /// <summary>One household-list request through the service until its result is read, in microseconds.</summary>
    /// <param name="spinCount">How long the main loop spins before it sleeps while waiting for posted work.</param>
    public double RoundTrip(int spinCount)
    {
        bench.SpinCount = spinCount;
        var start = Stopwatch.GetTimestamp();
        var response = Run(foyers.ListMyFoyersAsync);
        var elapsed = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        Check(response.Success && response.Foyers.Count == 1);
        return elapsed;
    }

    public void Dispose() => bench.Dispose();

    private static void Check(bool condition)
    {
        if (!condition)
        {
            throw new InvalidOperationException("Réponse inattendue du serveur.");
        }
    }

    private T Run<T>(Func<Task<T>> operation)
    {
        // Called as a screen's handler would be, so that the service's time-out resumes on the main thread.
        Task<T>? pending = null;
        bench.Scene.RunHandler(() => pending = operation());
        bench.PumpUntil(() => pending!.IsCompleted);
        return pending!.Result;
    }
}
