using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>An object near which tree and object colliders are kept active.</summary>
[Serializable]
public class ColliderAgent
{
    public Transform? agentTransform;

    /// <summary>Position at the last refresh; the default lies far from anything, so a new agent counts as moved.</summary>
    public Vec3 positionCache = new(0f, -100000f, 0f);

    /// <summary>Reach for tree colliders, in world units.</summary>
    public float treeColliderDistance = 50f;

    /// <summary>Reach for the colliders of scattered objects, in world units.</summary>
    public float gameObjectColliderDistance = 200f;
}
