namespace Ringfire.Desktop.Tests;

/// <summary>
/// Tests that change what the whole test process shares (the log sink, the backend's statics) run in this
/// collection, alone and one after another; every other class here runs beside the rest, each game run on a
/// virtual display of its own.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStateCollection
{
    public const string Name = "process state";
}
