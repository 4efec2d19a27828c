using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>One terrain tile of the grid: its scene object, its engine terrain and where it stands in the update loop.</summary>
[Serializable]
public class Tile
{
    /// <summary>Child of "_TerrainTiles_"; its children are the tile's scattered objects.</summary>
    public GameObject? gameObject;

    /// <summary>Creation index within the grid.</summary>
    public int uniqueID;

    /// <summary>Grid column: the tile covers world x from (gridX − 0.5)·S to (gridX + 0.5)·S.</summary>
    public int gridX;

    /// <summary>Grid row, likewise along z.</summary>
    public int gridZ;

    public Terrain? terrain;
    public TerrainData? terrainData;
    public TileUpdateStatus updateStatus;

    // The neighbours last handed to the renderer.
    public Terrain? neighbourLeft;
    public Terrain? neighbourTop;
    public Terrain? neighbourRight;
    public Terrain? neighbourBottom;

    /// <summary>Distance from the tile centre to the player; the sort key of the tile list.</summary>
    public float distanceToPlayer;

    /// <summary>The trees currently placed on the tile, in the order of its terrain's tree instances.</summary>
    public List<TreeInfo> treeInfoList = [];
}
