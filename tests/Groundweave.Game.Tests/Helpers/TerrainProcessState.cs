namespace Groundweave.Game.Tests;

/// <summary>Puts the terrain component's process-wide values back as a fresh process has them.</summary>
/// <remarks>
/// The sampling mirrors, the progress and its stopwatch, and the collider and detach request queues are static, so a test
/// that sets them or leaves requests behind would change the tests after it. Call from a test's set-up or Dispose.
/// Worker threads are left alone: the component that started them joins them when it quits.
/// </remarks>
internal static class TerrainProcessState
{
    public static void Reset()
    {
        Groundweave._heightmapNoiseSettings = null;
        Groundweave._heightmapMaxHeight = 1f;
        Groundweave._heightmapSize = 1f;
        Groundweave._isIsland = false;
        Groundweave._islandRadiusMin = 0f;
        Groundweave._islandRadiusMax = 0f;
        Groundweave._nTilesHorizontal = 0f;
        Groundweave._updateStatusDelta = 0f;
        Groundweave._updateStatus = 1f;
        Groundweave._stopwatch.Reset();
        Groundweave.newColliderAgentsQueue.Clear();
        Groundweave.removeColliderAgentsQueue.Clear();
        Groundweave.detachTreesRequestQueue.Clear();
    }
}
