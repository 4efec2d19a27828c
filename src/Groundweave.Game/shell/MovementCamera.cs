using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Circles its object around the point where the target stood at start, at 20 degrees per second per unit of speed.</summary>
public class MovementCamera : Behaviour
{
    /// <summary>Its position at start is the centre of the circle; later moves are not followed.</summary>
    public GameObject? target;

    /// <summary>1 turns 20 degrees per second; negative values turn the other way.</summary>
    public float speedMove = 1f;

    private Vec3 point;

    protected override void Start()
    {
        GameObject centre = target ?? throw new InvalidOperationException($"MovementCamera on \"{name}\" has no target.");
        point = centre.transform.position;
    }

    protected override void Update()
    {
        transform.RotateAround(point, Vec3.up, Time.deltaTime * 20f * speedMove);
    }
}
