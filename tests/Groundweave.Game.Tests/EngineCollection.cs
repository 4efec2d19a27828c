namespace Groundweave.Game.Tests;

/// <summary>Tests that run an engine share the process-wide facades, so they never run in parallel.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}
