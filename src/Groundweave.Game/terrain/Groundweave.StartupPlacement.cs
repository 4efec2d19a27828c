using Groundweave.Engine;

namespace Groundweave.Game;

public partial class Groundweave
{
    /// <summary>Optionally redraws the world until the origin is a fit start point, then builds the grid (always exactly once).</summary>
    public void GenerateTerrainTilesAtStart()
    {
        if (randomizeAtStart)
        {
            RandomizeUntilStartIsAcceptable();
        }

        GenerateTerrainTiles();
    }

    /// <summary>Sets the main camera's far clip distance to fit the grid; nothing without a player or a main camera.</summary>
    public void AdjustPlayerCameraMaxDistance()
    {
        Camera? camera = Camera.main;
        if (player && camera is not null)
        {
            camera.farClipPlane = heightmapSize * Math.Max(1, tileLayout.vertical - 1) * 0.5f;
        }
    }

    // Filled in by the start-up placement: RandomizeSettings until the ground at the origin is acceptable.
    private partial void RandomizeUntilStartIsAcceptable();
}
