using Groundweave.Engine;

namespace Groundweave.Game;

public partial class Groundweave
{
    /// <summary>Every frame: the player is held above the ground, then the queued tree-detach requests are carried out.</summary>
    protected override void Update()
    {
        if (player)
        {
            Vec3 p = player!.position;
            float ground = GetTerrainSample(p).height;
            if (p.y < ground)
            {
                player.position = new Vec3(p.x, ground, p.z);
            }
        }

        ProcessDetachedTreesQueue();
    }

    // Filled in by the tree-detaching code: the requests queued since the last frame.
    private partial void ProcessDetachedTreesQueue();
}
