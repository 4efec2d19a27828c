using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Keeps its object turned toward a target every frame.</summary>
public class LookAt : Behaviour
{
    public Transform? target;

    protected override void Update()
    {
        Transform facing = target ?? throw new InvalidOperationException($"LookAt on \"{name}\" has no target.");
        transform.LookAt(facing);
    }
}
