namespace Groundweave.Engine;

/// <summary>What a ray or sweep hit.</summary>
public struct RaycastHit
{
    /// <summary>The hit point in world space (for a sweep: where the swept sphere touches).</summary>
    public Vec3 point;

    /// <summary>The surface normal at the hit, unit length.</summary>
    public Vec3 normal;

    /// <summary>Metres from the start along the direction.</summary>
    public float distance;

    public Collider? collider;

    /// <summary>The rigid body of the collider, or null for a static collider.</summary>
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The rigid body's transform, or the collider's for a static one.</summary>
    public readonly Transform? transform => rigidbody?.transform ?? collider?.transform;
}
