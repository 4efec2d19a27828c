namespace Groundweave.Game;

public partial class Groundweave
{
    /// <summary>Copies the settings the height function needs into the process-wide mirrors.</summary>
    /// <remarks>
    /// NOTE: the noise record is shared, not copied, so later edits of its offsets reach every sample at once. The mirrors
    /// are written on the main thread before any worker starts, and workers only read them; that order is the only
    /// synchronisation they have.
    /// </remarks>
    private void WriteMirrors()
    {
        _heightmapMaxHeight = heightmapMaxHeight;
        _heightmapSize = heightmapSize;
        _heightmapNoiseSettings = heightmapNoiseSettings;
        _isIsland = isIsland;
        _islandRadiusMin = islandRadiusMin;
        _islandRadiusMax = islandRadiusMax;
        _nTilesHorizontal = tileLayout.horizontal;
    }
}
