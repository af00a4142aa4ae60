namespace Fieldwise.Tests;

/// <summary>
/// Tests of process-wide state (the collector's latency mode) that other tests change while they
/// run: xunit runs this collection after the parallel ones, on its own.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class AloneCollection
{
    public const string Name = "Runs alone";
}
