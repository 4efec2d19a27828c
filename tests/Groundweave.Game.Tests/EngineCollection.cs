namespace Groundweave.Game.Tests;

/// <summary>Tests that run an engine or touch the terrain's process-wide values never run in parallel.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}
