using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Detaches the terrain trees around its object from the terrain when a key is pressed.</summary>
public class DetachTrees : Behaviour
{
    public KeyCode key = KeyCode.Space;

    /// <summary>Radius of the sphere whose trees are detached.</summary>
    public float radius = 10f;

    /// <summary>Where the free trees are placed; null puts them at the scene's root.</summary>
    public Transform? parentTransform;

    protected override void Update()
    {
        if (Input.GetKeyDown(key))
        {
            Groundweave.DetachTreesFromTerrain(transform.position, radius, parentTransform);
        }
    }
}
