using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Keeps the knocked-loose trees under its object bounded: those beyond the tree distance go, and past the cap the oldest.</summary>
/// <remarks>The terrain component never removes a free tree; a scene that lets the player make them puts one of these in charge.</remarks>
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
        for (int i = 0; i < count; i++)
        {
            Transform tree = root.GetChild(i);
            if (i < over || (far && (tree.position - centre).sqrMagnitude > sqrReach))
            {
                Destroy(tree.gameObject);
            }
        }
    }
}
