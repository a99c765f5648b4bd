using BenchmarkDotNet.Running;

namespace Brelo.Benchmarks;

public static class Program
{
    // Run with: dotnet run -c Release --project bench/Brelo.Benchmarks -- --filter '*' [--job short]
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
