using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Groundweave.Engine;

/// <summary>The solver body behind a <see cref="Rigidbody"/>, or the static body holding one static collider.</summary>
/// <remarks>
/// The solver body's position is the centre of mass; the transform's position is that minus rotation × centre of mass.
/// Poses: after every step the simulated pose is written to the transform and remembered (previous and current); a transform
/// that no longer holds what was last written has been moved by game code, and the body is placed there before the next step.
/// For interpolated bodies the frame's late hook writes the drawn pose into the transform; the solver keeps the simulated
/// pose, and the next step writes the simulated pose back.
/// </remarks>
internal sealed partial class BodyLink
{
    public readonly PhysicsWorld World;
    public readonly Rigidbody? Owner;
    public readonly List<ColliderLink> Colliders = new();
    public readonly List<WheelCollider> Wheels = new();
    public RigidBody? Body;

    public Vec3 CenterOfMass;

    /// <summary>The pose last given to a static body.</summary>
    public Vec3 StaticPosition;
    public Quat StaticRotation = Quat.identity;
    public float Friction = 0.6f;
    public float Restitution;
    private bool massDirty = true;

    private Vec3 pendingForce;
    private Vec3 pendingTorque;
    private Vec3 pendingImpulse;
    private Vec3 pendingAngularImpulse;
    private Vec3 storedVelocity;
    private Vec3 storedAngularVelocity;
    private Vec3? moveTarget;
    private Quat? rotateTarget;

    // Transform poses (not centre of mass) of the last two steps, and what was last written into the transform.
    private Vec3 previousPosition;
    private Quat previousRotation = Quat.identity;
    private Vec3 currentPosition;
    private Quat currentRotation = Quat.identity;
    private Vec3 writtenPosition;
    private Quat writtenRotation = Quat.identity;
    private bool hasWritten;
    private bool showingDrawnPose;

    public BodyLink(PhysicsWorld world, Rigidbody? owner)
    {
        World = world;
        Owner = owner;
    }

    public bool InWorld => Body is not null;

    public bool IsKinematicOrStatic => Owner is null || Owner.isKinematic;

    public bool IsDynamic => Owner is not null && !Owner.isKinematic && Body is not null;

    public bool HasSimulatedPose => Body is not null && Owner is not null;

    public Vec3 SimulatedPosition => Body!.Position.ToVec3() - Body.Orientation.ToQuat() * CenterOfMass;

    public Quat SimulatedRotation => Body!.Orientation.ToQuat();

    /// <summary>Moves a static body (it wakes what rests on it).</summary>
    public void MoveStatic(Vec3 position, Quat rotation)
    {
        StaticPosition = position;
        StaticRotation = rotation;
        if (Body is not null)
        {
            Body.Position = position.ToJ();
            Body.Orientation = rotation.normalized.ToJ();
        }
    }

    public void MarkMassDirty()
    {
        massDirty = true;
        World.MarkDirty();
    }

    public bool MassDirty => massDirty;

    /// <summary>Creates the solver body at the transform's pose.</summary>
    public void Create(Vec3 framePosition, Quat frameRotation)
    {
        if (Body is not null)
        {
            return;
        }

        RigidBody body = World.Solver.CreateRigidBody();
        body.Tag = this;
        body.Damping = (0f, 0f);
        Body = body;
        if (Owner is null)
        {
            body.MotionType = MotionType.Static;
        }

        body.Position = (framePosition + frameRotation * CenterOfMass).ToJ();
        body.Orientation = frameRotation.normalized.ToJ();
        ApplySettings();
        if (Owner is not null && !Owner.isKinematic)
        {
            body.Velocity = storedVelocity.ToJ();
            body.AngularVelocity = storedAngularVelocity.ToJ();
        }

        previousPosition = currentPosition = framePosition;
        previousRotation = currentRotation = frameRotation;
        hasWritten = false;
        massDirty = true;
    }

    /// <summary>Takes the solver body out of the world; its colliders' shapes go with it.</summary>
    public void Destroy()
    {
        if (Body is null)
        {
            return;
        }

        if (Owner is not null && !Owner.isKinematic)
        {
            storedVelocity = Body.Velocity.ToVec3();
            storedAngularVelocity = Body.AngularVelocity.ToVec3();
        }

        foreach (ColliderLink c in Colliders.ToArray())
        {
            c.Detach();
        }

        Colliders.Clear();
        World.Solver.Remove(Body);
        Body = null;
    }

    public void AttachShapes(List<RigidBodyShape> shapes)
    {
        if (Body is null)
        {
            return;
        }

        // One batch: adding shapes one by one re-scans the body's shape list each time.
        Body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
    }

    public void DetachShapes(List<RigidBodyShape> shapes)
    {
        if (Body is null)
        {
            return;
        }

        detachScratch.Clear();
        foreach (RigidBodyShape s in shapes)
        {
            if (ReferenceEquals(s.RigidBody, Body))
            {
                detachScratch.Add(s);
            }
        }

        // One batch: removing one by one is a linear search of the body's shapes per triangle.
        Body.RemoveShapes(detachScratch, MassInertiaUpdateMode.Preserve);
        detachScratch.Clear();
    }

    private readonly List<RigidBodyShape> detachScratch = new();

    /// <summary>Pushes the rigid body's settings (motion type, gravity, continuous detection, constraints, material) into the solver.</summary>
    public void ApplySettings()
    {
        if (Body is null)
        {
            return;
        }

        Body.Friction = Friction;
        Body.Restitution = Restitution;
        if (Owner is null)
        {
            return;
        }

        MotionType wanted = Owner.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Body.MotionType != wanted)
        {
            Body.MotionType = wanted;
            massDirty = true;
        }

        // Bodies on wheels get gravity inside each substep, ahead of the tyre forces (see WheelSolver).
        Body.AffectedByGravity = Owner.useGravity && Wheels.Count == 0;
        Body.EnableCcd = Owner.collisionDetectionMode != CollisionDetectionMode.Discrete;
        Body.AllowedMotion = ToAxes(Owner.constraints);
    }

    private static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        MotionAxes axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }

        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }

        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }

        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }

        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }

        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }

        return axes;
    }

    public Vec3 Velocity
    {
        get => Body is not null ? Body.Velocity.ToVec3() : storedVelocity;
        set
        {
            storedVelocity = value;
            if (Body is not null && IsDynamic)
            {
                Body.Velocity = value.ToJ();
            }
        }
    }

    public Vec3 AngularVelocity
    {
        get => Body is not null ? Body.AngularVelocity.ToVec3() : storedAngularVelocity;
        set
        {
            storedAngularVelocity = value;
            if (Body is not null && IsDynamic)
            {
                Body.AngularVelocity = value.ToJ();
            }
        }
    }

    public void AddForce(Vec3 force, ForceMode mode)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingForce += force * Owner!.mass; break;
            case ForceMode.Impulse: pendingImpulse += force; break;
            case ForceMode.VelocityChange: pendingImpulse += force * Owner!.mass; break;
        }
    }

    public void AddTorque(Vec3 torque, ForceMode mode)
    {
        // Acceleration and velocity-change torques ignore the inertia, as their linear kinds ignore the mass.
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            case ForceMode.Acceleration: pendingTorque += WorldInertiaTimes(torque); break;
            case ForceMode.VelocityChange: pendingAngularImpulse += WorldInertiaTimes(torque); break;
        }
    }

    private Vec3 WorldInertiaTimes(Vec3 angular)
    {
        if (Body is null)
        {
            return angular;
        }

        // I·a = (I⁻¹)⁻¹·a in world axes.
        JSymmetricMatrix inverse = Body.InverseInertia;
        JSymmetricMatrix.Inverse(inverse, out JSymmetricMatrix inertia);
        Quat r = Body.Orientation.ToQuat();
        Vec3 local = Quat.Inverse(r) * angular;
        JVector l = local.ToJ();
        JVector scaled = JVector.Transform(l, inertia);
        return r * scaled.ToVec3();
    }

    public void MovePosition(Vec3 target) => moveTarget = target;

    public void MoveRotation(Quat target) => rotateTarget = target.normalized;

    public void Sleep()
    {
        Body?.SetActivationState(false);
    }

    public void WakeUp()
    {
        Body?.SetActivationState(true);
    }

    public bool IsSleeping => Body is null || !Body.IsActive;

    /// <summary>The step on which changed ground woke this body: it counts as awake then, before the solver wakes it.</summary>
    public long WokenOnStep = -1;

    /// <summary>Lifts a dynamic body straight up, keeping its turn and its speed except any downward part.</summary>
    public void Raise(float height)
    {
        if (Body is null || Owner is null)
        {
            return;
        }

        Body.Position += new JVector(0f, height, 0f);
        JVector v = Body.Velocity;
        if (v.Y < 0f)
        {
            Body.Velocity = new JVector(v.X, 0f, v.Z);
        }

        // The drawn pose moves along, so an interpolated body does not sweep up from where it lay buried.
        previousPosition.y += height;
        currentPosition.y += height;
    }
}
