namespace Groundweave.Engine;

/// <summary>Puts an object under the physics simulation: gravity, collisions, forces.</summary>
/// <remarks>
/// The colliders on this object and on descendants without a rigid body of their own make up its shape.
/// Main-thread only. Forces added between steps act during the next physics step.
/// The transform is the body's pose between steps; with <see cref="RigidbodyInterpolation.Interpolate"/> or
/// <see cref="RigidbodyInterpolation.Extrapolate"/> the transform shows the drawn pose from the end of each frame until the
/// next physics step, while <see cref="position"/> and <see cref="rotation"/> always give the simulated pose.
/// Setting the transform between steps moves the body there (a teleport); <see cref="MovePosition"/> and
/// <see cref="MoveRotation"/> move a kinematic body through the next step so that it pushes what it meets.
/// </remarks>
public sealed class Rigidbody : Component
{
    [SerializeField] private float massValue = 1f;
    [SerializeField] private float dragValue;
    [SerializeField] private float angularDragValue = 0.05f;
    [SerializeField] private bool useGravityValue = true;
    [SerializeField] private bool isKinematicValue;
    [SerializeField] private RigidbodyConstraints constraintsValue;
    [SerializeField] private CollisionDetectionMode detectionValue;
    [SerializeField] private Vec3 centerOfMassValue;
    [SerializeField] private bool centerOfMassSet;
    [SerializeField] private float maxAngularVelocityValue = 7f;
    [SerializeField] private float densityValue;

    /// <summary>How the drawn pose is smoothed between physics steps.</summary>
    public RigidbodyInterpolation interpolation;

    internal BodyLink? link;

    /// <summary>The body's mass in kilograms (more than zero).</summary>
    public float mass
    {
        get => massValue;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's mass must be a positive number.");
            }

            massValue = value;
            densityValue = 0f;
            link?.MarkMassDirty();
        }
    }

    /// <summary>Sets the mass from the colliders' volume times <paramref name="density"/> (kg/m³).</summary>
    /// <remarks>The mass follows later changes of the colliders until <see cref="mass"/> is set.</remarks>
    public void SetDensity(float density)
    {
        if (!(density > 0f) || float.IsInfinity(density))
        {
            throw new ArgumentOutOfRangeException(nameof(density), density, "A density must be a positive number.");
        }

        densityValue = density;
        PhysicsWorld.Get().SyncNow();
        link?.MarkMassDirty();
        link?.ApplyMassNow();
    }

    /// <summary>Linear drag: velocity falls by the factor 1 / (1 + drag·step) every step.</summary>
    public float drag
    {
        get => dragValue;
        set => dragValue = MathF.Max(0f, value);
    }

    /// <summary>Angular drag: angular velocity falls by the factor 1 / (1 + angularDrag·step) every step.</summary>
    public float angularDrag
    {
        get => angularDragValue;
        set => angularDragValue = MathF.Max(0f, value);
    }

    public bool useGravity
    {
        get => useGravityValue;
        set
        {
            useGravityValue = value;
            link?.ApplySettings();
        }
    }

    /// <summary>A kinematic body is moved by its transform (or <see cref="MovePosition"/>) and pushes dynamic bodies.</summary>
    public bool isKinematic
    {
        get => isKinematicValue;
        set
        {
            isKinematicValue = value;
            link?.ApplySettings();
        }
    }

    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set
        {
            constraintsValue = value;
            link?.ApplySettings();
        }
    }

    /// <summary>Any continuous mode predicts contacts along the motion of each step, so fast bodies do not pass through.</summary>
    public CollisionDetectionMode collisionDetectionMode
    {
        get => detectionValue;
        set
        {
            detectionValue = value;
            link?.ApplySettings();
        }
    }

    /// <summary>The largest angular speed in rad/s; faster spins are clamped after each step.</summary>
    public float maxAngularVelocity
    {
        get => maxAngularVelocityValue;
        set => maxAngularVelocityValue = MathF.Max(0f, value);
    }

    /// <summary>The centre of mass in the body's own axes (metres from its position, unscaled).</summary>
    /// <remarks>Computed from the colliders until set; <see cref="ResetCenterOfMass"/> returns to the computed one.</remarks>
    public Vec3 centerOfMass
    {
        get
        {
            if (!centerOfMassSet && link is not null)
            {
                PhysicsWorld.Get().SyncNow();
                return link.CenterOfMass;
            }

            return centerOfMassValue;
        }
        set
        {
            centerOfMassValue = value;
            centerOfMassSet = true;
            link?.MarkMassDirty();
        }
    }

    public void ResetCenterOfMass()
    {
        centerOfMassSet = false;
        centerOfMassValue = Vec3.zero;
        link?.MarkMassDirty();
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vec3 worldCenterOfMass => position + rotation * centerOfMass;

    /// <summary>Velocity in m/s, world space.</summary>
    public Vec3 velocity
    {
        get => link?.Velocity ?? Vec3.zero;
        set => RequireLink().Velocity = value;
    }

    /// <summary>Angular velocity in rad/s, world space.</summary>
    public Vec3 angularVelocity
    {
        get => link?.AngularVelocity ?? Vec3.zero;
        set => RequireLink().AngularVelocity = value;
    }

    /// <summary>The simulated position (not the drawn one).</summary>
    public Vec3 position
    {
        get => link is { } l && l.HasSimulatedPose ? l.SimulatedPosition : transform.position;
        set
        {
            transform.position = value;
            link?.Teleport();
        }
    }

    /// <summary>The simulated rotation (not the drawn one).</summary>
    public Quat rotation
    {
        get => link is { } l && l.HasSimulatedPose ? l.SimulatedRotation : transform.rotation;
        set
        {
            transform.rotation = value;
            link?.Teleport();
        }
    }

    internal bool CenterOfMassIsSet => centerOfMassSet;

    internal Vec3 CenterOfMassSetting => centerOfMassValue;

    internal float Density => densityValue;

    internal float MassSetting => massValue;

    internal void SetComputedMass(float value) => massValue = value;

    public void AddForce(Vec3 force, ForceMode mode = ForceMode.Force) => RequireLink().AddForce(force, mode);

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vec3(x, y, z), mode);

    /// <summary>A force in the body's own axes.</summary>
    public void AddRelativeForce(Vec3 force, ForceMode mode = ForceMode.Force) => AddForce(rotation * force, mode);

    /// <summary>A force at a world point: it pushes and turns the body.</summary>
    public void AddForceAtPosition(Vec3 force, Vec3 position, ForceMode mode = ForceMode.Force)
    {
        BodyLink l = RequireLink();
        l.AddForce(force, mode);
        l.AddTorque(Vec3.Cross(position - worldCenterOfMass, force), mode);
    }

    /// <summary>A torque in world axes (N·m for <see cref="ForceMode.Force"/>).</summary>
    public void AddTorque(Vec3 torque, ForceMode mode = ForceMode.Force) => RequireLink().AddTorque(torque, mode);

    public void AddRelativeTorque(Vec3 torque, ForceMode mode = ForceMode.Force) => AddTorque(rotation * torque, mode);

    /// <summary>The velocity of a world point moving with the body.</summary>
    public Vec3 GetPointVelocity(Vec3 worldPoint) => velocity + Vec3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    public Vec3 GetRelativePointVelocity(Vec3 relativePoint) => GetPointVelocity(transform.TransformPoint(relativePoint));

    /// <summary>Moves a kinematic body to <paramref name="target"/> during the next step (a dynamic one is placed there).</summary>
    public void MovePosition(Vec3 target) => RequireLink().MovePosition(target);

    /// <summary>Turns a kinematic body to <paramref name="target"/> during the next step (a dynamic one is placed so).</summary>
    public void MoveRotation(Quat target) => RequireLink().MoveRotation(target);

    public void Sleep() => link?.Sleep();

    public void WakeUp() => link?.WakeUp();

    public bool IsSleeping() => link?.IsSleeping ?? true;

    private BodyLink RequireLink()
    {
        if (link is null)
        {
            throw new InvalidOperationException($"The rigid body on '{name}' has been removed.");
        }

        return link;
    }

    protected override void OnAdded() => link = PhysicsWorld.Get().Add(this);

    protected override void OnRemoved()
    {
        PhysicsWorld.Find()?.Remove(this);
        link = null;
    }
}
