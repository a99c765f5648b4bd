using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Brelo.ServerBench;

/// <summary>The bench's own server process, started with this program and driven through its standard input.</summary>
internal sealed class ServerChild : IDisposable
{
    private readonly Process process;

    private ServerChild(Process process, int port)
    {
        this.process = process;
        Port = port;
    }

    public int Port { get; }

    public static ServerChild Start(string mode, string certificateDirectory, TimeSpan unreadAnswersTimeout)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            info.ArgumentList.Add(Assembly.GetExecutingAssembly().Location);
        }
        foreach (var argument in new[] { "--child", mode, certificateDirectory, unreadAnswersTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) })
        {
            info.ArgumentList.Add(argument);
        }
        var process = Process.Start(info)!;
        var first = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Le serveur du banc n'a pas démarré.");
        return new ServerChild(process, int.Parse(first.Split(' ')[1], CultureInfo.InvariantCulture));
    }

    public string[] Ask(string command)
    {
        process.StandardInput.WriteLine(command);
        return (process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Le serveur du banc s'est arrêté.")).Split(' ');
    }

    /// <summary>The server's managed heap and resident memory after forced collections, in bytes.</summary>
    public (long Heap, long Rss) Memory()
    {
        var words = Ask("mem");
        return (long.Parse(words[1], CultureInfo.InvariantCulture), long.Parse(words[3], CultureInfo.InvariantCulture));
    }

    /// <summary>A new member's token and the id of its household of the given tasks and completions.</summary>
    public (string Token, int FoyerId) Seed(int tasks, int events)
    {
        var words = Ask(string.Create(CultureInfo.InvariantCulture, $"seed {tasks} {events}"));
        return (words[0], int.Parse(words[1], CultureInfo.InvariantCulture));
    }

    /// <summary>Live connections, how many the server has stopped reading, and the most bytes one of them has queued.</summary>
    public (int Live, int Paused, long Peak) Connections()
    {
        var words = Ask("conn");
        return (int.Parse(words[1], CultureInfo.InvariantCulture), int.Parse(words[3], CultureInfo.InvariantCulture), long.Parse(words[5], CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        process.StandardInput.WriteLine("quit");
        if (!process.WaitForExit(10_000))
        {
            process.Kill();
        }
        process.Dispose();
    }
}
