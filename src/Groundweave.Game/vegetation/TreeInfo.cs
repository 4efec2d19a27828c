using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>One placed tree of a tile; entry i of a tile's list describes its terrain's tree instance i.</summary>
[Serializable]
public class TreeInfo
{
    /// <summary>World position of the foot of the tree.</summary>
    public Vec3 worldPosition;

    /// <summary>The same point normalised to the tile: x and z fractions of the side, y a fraction of the maximum height.</summary>
    public Vec3 localPosition;

    public Vec3 scale;
    public int prototypeIndex;

    /// <summary>The pooled collider standing at this tree, if any.</summary>
    public GameObject? colliderInstance;

    /// <summary>A collider agent reached the tree at the last refresh of its tile.</summary>
    public bool hasActiveCollider;
}
