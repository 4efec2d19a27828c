namespace Groundweave.Engine;

/// <summary>Where and how a wheel touches the ground, as of the last physics step.</summary>
public struct WheelHit
{
    public Collider? collider;
    public Vec3 point;
    public Vec3 normal;

    /// <summary>The wheel's rolling direction on the ground plane.</summary>
    public Vec3 forwardDir;

    /// <summary>Right of <see cref="forwardDir"/> on the ground plane.</summary>
    public Vec3 sidewaysDir;

    /// <summary>The suspension force in newtons.</summary>
    public float force;

    /// <summary>(ω·r − v) / max(|v|, 1 m/s): positive while the wheel spins under drive, negative while braking.</summary>
    public float forwardSlip;

    /// <summary>The slip angle in radians: atan(sideways speed / max(|forward speed|, 1 m/s)); positive when sliding right.</summary>
    public float sidewaysSlip;
}
