namespace Groundweave.Engine;

/// <summary>A ray-cast wheel: suspension spring and damper, tyre grip from slip curves, wheel spin from motor and brake torque.</summary>
/// <remarks>
/// The wheel acts on the nearest <see cref="Rigidbody"/> on its object or above it, inside every physics substep.
/// <see cref="center"/> (in the object's space) is the wheel centre with the suspension fully compressed; the wheel hangs up to
/// <see cref="suspensionDistance"/> below it along the object's down axis. Settings may be changed at any time, also from
/// FixedUpdate; outputs (<see cref="rpm"/>, <see cref="isGrounded"/>, <see cref="GetGroundHit"/>) are those of the last
/// step. Main-thread only.
/// </remarks>
public sealed class WheelCollider : Component
{
    [SerializeField] private bool enabledValue = true;

    /// <summary>Mass of the wheel in kg; with <see cref="radius"/> it sets the wheel's inertia ½·m·r².</summary>
    public float mass = 20f;

    public float radius = 0.5f;

    /// <summary>Torque per rad/s of spin that the wheel loses to its bearings.</summary>
    public float wheelDampingRate = 0.25f;

    /// <summary>Travel of the suspension in metres.</summary>
    public float suspensionDistance = 0.3f;

    /// <summary>Where the forces act, in metres above the wheel's contact point along the suspension axis.</summary>
    public float forceAppPointDistance;

    /// <summary>The wheel centre at full compression, in the object's space.</summary>
    public Vec3 center;

    public JointSpring suspensionSpring = new(35000f, 4500f, 0.5f);

    public WheelFrictionCurve forwardFriction = new(0.4f, 1f, 0.8f, 0.5f, 1f);

    public WheelFrictionCurve sidewaysFriction = new(0.2f, 1f, 0.5f, 0.75f, 1f);

    /// <summary>Drive torque in N·m (positive drives forward).</summary>
    public float motorTorque;

    /// <summary>Brake torque in N·m (not negative).</summary>
    public float brakeTorque;

    /// <summary>Steering in degrees about the object's up axis; positive turns the wheel's forward toward its right.</summary>
    public float steerAngle;

    internal readonly WheelState solver = new();
    internal BodyLink? carrier;

    public bool enabled
    {
        get => enabledValue;
        set => enabledValue = value;
    }

    /// <summary>Revolutions per minute of the wheel's spin.</summary>
    public float rpm => solver.AngularVelocity * 60f / (2f * MathF.PI);

    public bool isGrounded => solver.Grounded;

    /// <summary>How far the suspension is compressed, in metres (0 fully extended or in the air, <see cref="suspensionDistance"/> at full travel).</summary>
    public float compression => solver.Grounded ? MathF.Max(0f, suspensionDistance) - solver.ExtensionValue : 0f;

    /// <summary>The share of the body's mass that rests on this wheel.</summary>
    public float sprungMass => solver.SprungMass;

    public Rigidbody? attachedRigidbody => FindBody();

    internal bool isActiveAndLive => !destroyed && enabledValue && gameObject.activeInHierarchy;

    /// <summary>The ground contact of the last step; false while the wheel is in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = solver.Hit;
        return solver.Grounded;
    }

    /// <summary>Where the wheel is drawn: the centre at its suspension travel, turned by steering and spin.</summary>
    public void GetWorldPose(out Vec3 position, out Quat rotation)
    {
        Rigidbody? body = FindBody();
        Transform frame = body is not null ? body.transform : transform;
        WheelState.ReadMount(this, body, out Vec3 mount, out Quat mountRotation);
        Quat wheelFrame = frame.rotation * mountRotation;
        Vec3 up = wheelFrame * Vec3.up;
        position = frame.position + frame.rotation * mount - up * solver.Extension(this);
        rotation = wheelFrame * Quat.AngleAxis(steerAngle, Vec3.up) * Quat.AngleAxis(solver.SpinDegrees, Vec3.right);
    }

    internal Rigidbody? FindBody()
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            Rigidbody? body = t.gameObject.GetComponent<Rigidbody>();
            if (body is not null)
            {
                return body;
            }
        }

        return null;
    }

    protected override void OnAdded() => PhysicsWorld.Get().Add(this);

    protected override void OnRemoved()
    {
        PhysicsWorld.Find()?.Remove(this);
        carrier = null;
    }
}
