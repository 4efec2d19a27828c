namespace Groundweave.Game;

/// <summary>Where a tile stands in the tile update loop.</summary>
public enum TileUpdateStatus
{
    Idle = 0,
    UpdateNeeded = 1,
    UpdateInProgress = 2,
    FlushNeeded = 3,
}
