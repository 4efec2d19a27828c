using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Copies another transform's world position and rotation every frame: a part drawn on a wheel it is not a child of.</summary>
/// <remarks>Frames run after the physics steps, so the copy shows the wheel as the car left it in the last step.</remarks>
public class PoseFollower : Behaviour
{
    public Transform? target;

    protected override void Update()
    {
        if (target)
        {
            transform.SetPositionAndRotation(target!.position, target.rotation);
        }
    }
}
