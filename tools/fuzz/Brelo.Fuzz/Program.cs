using Brelo.Protocol;
using SharpFuzz;

namespace Brelo.Fuzz;

/// <summary>
/// Fuzz target for the record decoders. Usage:
///   Brelo.Fuzz DECODER            run under afl-fuzz (reads each input from the fuzzer)
///   Brelo.Fuzz DECODER FILE...    decode the given files once each (to replay a crash)
///   Brelo.Fuzz seed DIR           write starting inputs for every decoder into DIR
/// Only the reader's own errors are expected; any other exception is a crash for the fuzzer.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "seed")
        {
            Seeds.Write(args[1]);
            return 0;
        }
        if (args.Length == 0 || !Decoders.All.TryGetValue(args[0], out var decode))
        {
            Console.Error.WriteLine($"usage: Brelo.Fuzz ({string.Join('|', Decoders.All.Keys)}) [FILE...] | seed DIR");
            return 2;
        }
        if (args.Length > 1)
        {
            foreach (var file in args[1..])
            {
                Console.WriteLine($"{file}: {Decoders.Run(decode, File.ReadAllBytes(file))}");
            }
            return 0;
        }
        Fuzzer.OutOfProcess.Run(stream =>
        {
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            Decoders.Run(decode, copy.ToArray());
        });
        return 0;
    }
}
