namespace Brelo.Runtime.Tests;

/// <summary>Tests that change the process's umask or environment run alone, after the parallel ones.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideStateCollection
{
    public const string Name = "Process-wide state";
}
