using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Keeps the knocked-loose trees under its object bounded: those beyond the tree distance go, and past the cap the oldest.</summary>
/// <remarks>
/// The terrain component never removes a free tree; a scene that lets the player make them puts one of these in charge.
/// A free tree no tile lies under any more goes too: the streaming moved its ground to the far side of the grid, and it
/// would fall for ever.
/// </remarks>
public class FreeTreeKeeper : Behaviour
{
    /// <summary>Whose distance counts.</summary>
    public Transform? player;

    /// <summary>Where the reach comes from: a free tree beyond its tree distance could not be drawn anyway.</summary>
    public Groundweave? terrain;

    /// <summary>Reach used without a terrain.</summary>
    public float maxDistance = 1000f;

    /// <summary>Most free trees kept at once; the oldest go first.</summary>
    public int cap = 300;

    protected override void Update()
    {
        Transform root = transform;
        int count = root.childCount;
        if (count == 0)
        {
            return;
        }

        // Children keep the order they were added in, so the first ones are the oldest.
        int over = count - Math.Max(cap, 0);
        float reach = terrain ? terrain!.treeDistance : maxDistance;
        float sqrReach = reach * reach;
        bool far = player;
        Vec3 centre = far ? player!.position : Vec3.zero;
        bool grid = TileGrid(out float minX, out float minZ, out float maxX, out float maxZ);
        for (int i = 0; i < count; i++)
        {
            Transform tree = root.GetChild(i);
            Vec3 p = tree.position;
            bool offGrid = grid && (p.x < minX || p.x > maxX || p.z < minZ || p.z > maxZ);
            if (i < over || offGrid || (far && (p - centre).sqrMagnitude > sqrReach))
            {
                Destroy(tree.gameObject);
            }
        }
    }

    /// <summary>The x, z bounds of the terrain's tiles (they always form one full rectangle); false without tiles.</summary>
    private bool TileGrid(out float minX, out float minZ, out float maxX, out float maxZ)
    {
        minX = minZ = float.PositiveInfinity;
        maxX = maxZ = float.NegativeInfinity;
        if (!terrain)
        {
            return false;
        }

        float size = terrain!.heightmapSize;
        foreach (Tile tile in terrain.tileList)
        {
            if (!tile.terrain)
            {
                continue;
            }

            Vec3 corner = tile.terrain!.transform.position;
            minX = MathF.Min(minX, corner.x);
            minZ = MathF.Min(minZ, corner.z);
            maxX = MathF.Max(maxX, corner.x + size);
            maxZ = MathF.Max(maxZ, corner.z + size);
        }

        return minX <= maxX;
    }
}
