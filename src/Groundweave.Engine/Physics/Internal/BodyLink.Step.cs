/*
 * Carries a body through a physics step: PushPose hands the transform's pose, kinematic targets
 * and gathered forces to the solver, and PullPose brings the result back. Between steps
 * WriteDrawnPose may put a smoothed pose into the transform. ApplyMassNow settles the centre of
 * mass, on which the conversions between body and transform positions depend. The methods share
 * the last written pose: a transform that differs from it counts as moved by game code, so
 * whatever writes the transform here must go through WriteTransform.
 */
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Groundweave.Engine;

internal sealed partial class BodyLink
{
    /// <summary>
    /// Static, so one list serves all bodies without a new allocation per collider; ApplyMassNow
    /// must therefore not run on two threads at once.
    /// </summary>
    private static readonly List<Jitter2.Collision.Shapes.RigidBodyShape> massScratch = new();

    /// <summary>Recomputes mass, centre of mass and inertia from the colliders and rebuilds their shapes around the new centre.</summary>
    public void ApplyMassNow()
    {
        if (Body is null)
        {
            return;
        }

        // Cleared first because ApplySettings, called at the end, sets the flag again when it
        // changes the motion type.
        massDirty = false;
        Friction = 0f;
        Restitution = 0f;
        bool anyCollider = false;
        foreach (ColliderLink c in Colliders)
        {
            PhysicMaterial? m = c.Collider.sharedMaterial;
            // The highest value among the colliders wins, triggers included: 0.2 beside a collider
            // without material gives 0.6.
            Friction = MathF.Max(Friction, m?.SolverFriction ?? 0.6f);
            Restitution = MathF.Max(Restitution, m?.SolverRestitution ?? 0f);
            anyCollider = true;
        }

        if (!anyCollider)
        {
            Friction = 0.6f;
        }

        // A static body needs no mass. Its shapes are built around the frame origin because
        // MoveStatic places the body there without a centre offset.
        if (Owner is null)
        {
            foreach (ColliderLink c in Colliders)
            {
                c.Build(this, Vec3.zero, isStatic: true);
            }

            ApplySettings();
            return;
        }

        // Unit-density volume, centre and inertia about the frame origin, summed over the colliders.
        float volume = 0f;
        Vec3 centroid = Vec3.zero;
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        foreach (ColliderLink c in Colliders)
        {
            if (c.Collider.isTrigger || !c.Outline.IsUsable)
            {
                continue;
            }

            ShapeFactory.MassProperties(c, c.Outline, c.FramePosition, c.FrameRotation, massScratch, out float v, out Vec3 center, out JSymmetricMatrix i);
            if (v > 0f)
            {
                // Running mean weighted by volume, so it must use the old volume: 1 at x = 0, then
                // 3 at x = 4, gives (0 * 1 + 4 * 3) / 4 = 3.
                centroid = (centroid * volume + center * v) / (volume + v);
                volume += v;
                inertia = inertia + i;
            }
        }

        // Must come before MassSetting is read below, so that a mass derived from density is the
        // one used.
        if (Owner.Density > 0f && volume > 0f)
        {
            Owner.SetComputedMass(Owner.Density * volume);
        }

        Vec3 oldCenter = CenterOfMass;
        // An explicitly set centre wins, then the colliders' centroid, then the frame origin when
        // nothing has volume.
        CenterOfMass = Owner.CenterOfMassIsSet ? Owner.CenterOfMassSetting : volume > 0f ? centroid : Vec3.zero;
        float mass = Owner.MassSetting;

        JSymmetricMatrix bodyInertia;
        if (volume > 0f)
        {
            // Parallel axis: move the summed inertia from the frame origin to the centre of mass, then scale to the mass.
            Vec3 c = CenterOfMass;
            // For example, volume 3 with the centre at (0, 2, 0) gives M11 = M33 = 3 * 4 = 12 and
            // M22 = 0: an offset along y leaves the inertia about y alone.
            float cc = Vec3.Dot(c, c);
            var shift = new JSymmetricMatrix
            {
                M11 = volume * (cc - c.x * c.x),
                M22 = volume * (cc - c.y * c.y),
                M33 = volume * (cc - c.z * c.z),
                M12 = -volume * c.x * c.y,
                M13 = -volume * c.x * c.z,
                M23 = -volume * c.y * c.z,
            };
            bodyInertia = (inertia - shift) * (mass / volume);
        }
        else
        {
            bodyInertia = JSymmetricMatrix.Identity * (mass / 6f);
        }

        // The solver position is the centre of mass, so a new centre alone would shift the visible
        // object. Unrotated at y = 2, a centre going from 0 to -0.5 moves the body to 1.5 and
        // leaves the frame at 2.
        if (!oldCenter.Equals(CenterOfMass))
        {
            Quat r = Body.Orientation.ToQuat();
            Vec3 framePosition = Body.Position.ToVec3() - r * oldCenter;
            Body.Position = (framePosition + r * CenterOfMass).ToJ();
        }

        foreach (ColliderLink c in Colliders)
        {
            c.Build(this, CenterOfMass, isStatic: false);
        }

        // An inertia without a positive determinant has no usable inverse, so the body gets an
        // equal inertia about all axes instead.
        if (bodyInertia.Determinant() > 0f)
        {
            Body.SetMassInertia(bodyInertia, mass, false);
        }
        else
        {
            Body.SetMassInertia(JSymmetricMatrix.Identity * (mass / 6f), mass, false);
        }

        ApplySettings();
    }

    /// <summary>The transform was set by game code: place the body there before the next step.</summary>
    public void Teleport()
    {
        if (Body is null || Owner is null)
        {
            return;
        }

        Transform t = Owner.transform;
        Vec3 tp = t.position;
        Quat tr = t.rotation.normalized;
        Body.Position = (tp + tr * CenterOfMass).ToJ();
        Body.Orientation = tr.ToJ();
        // Setting both poses alike keeps interpolation from sweeping the body across the jump.
        previousPosition = currentPosition = tp;
        previousRotation = currentRotation = tr;
        writtenPosition = tp;
        // Stored as read, not normalized, because PushPose compares it exactly with the
        // transform's rotation.
        writtenRotation = t.rotation;
        hasWritten = true;
        showingDrawnPose = false;
    }

    /// <summary>Before a step: take up transform moves, kinematic moves, drag and the forces added since the last step.</summary>
    public void PushPose(float dt)
    {
        if (Body is null || Owner is null)
        {
            return;
        }

        Transform t = Owner.transform;
        Vec3 tp = t.position;
        Quat tr = t.rotation;
        // The comparison is exact, so the smallest change counts. After Create hasWritten is
        // false, and the first step takes the transform's pose.
        bool moved = !hasWritten || !tp.Equals(writtenPosition) || !tr.Equals(writtenRotation);
        if (moved)
        {
            Body.Position = (tp + tr.normalized * CenterOfMass).ToJ();
            Body.Orientation = tr.normalized.ToJ();
            previousPosition = currentPosition = tp;
            previousRotation = currentRotation = tr;
            writtenPosition = tp;
            writtenRotation = tr;
            hasWritten = true;
        }
        else if (showingDrawnPose)
        {
            WriteTransform(currentPosition, currentRotation);
        }

        showingDrawnPose = false;
        if (Owner.isKinematic)
        {
            PushKinematicMove(dt);
            return;
        }

        if (moveTarget is Vec3 p)
        {
            Body.Position = (p + Body.Orientation.ToQuat() * CenterOfMass).ToJ();
            moveTarget = null;
        }

        if (rotateTarget is Quat q)
        {
            // Read before the orientation changes, so the body turns about its frame origin and
            // not about its centre of mass. It follows the move above and so keeps the new
            // position.
            Vec3 framePosition = SimulatedPosition;
            Body.Orientation = q.ToJ();
            Body.Position = (framePosition + q * CenterOfMass).ToJ();
            rotateTarget = null;
        }

        ApplyDragAndForces(dt);
    }

    /// <summary>
    /// Turns the targets into velocities that arrive in exactly one step, so the solver sees motion
    /// and not a jump; dt must be above zero. A missing target keeps the current position or
    /// rotation.
    /// </summary>
    private void PushKinematicMove(float dt)
    {
        // Forces do not act on a kinematic body; dropping them keeps them from piling up and
        // firing once it turns dynamic.
        pendingForce = pendingTorque = pendingImpulse = pendingAngularImpulse = Vec3.zero;
        if (moveTarget is null && rotateTarget is null)
        {
            return;
        }

        Quat r = Body!.Orientation.ToQuat();
        Quat targetRotation = rotateTarget ?? r;
        Vec3 targetPosition = moveTarget ?? SimulatedPosition;
        Vec3 targetCenter = targetPosition + targetRotation * CenterOfMass;
        // 0.1 m in a step of 0.02 s gives 5 m/s.
        Body.Velocity = ((targetCenter - Body.Position.ToVec3()) / dt).ToJ();

        Quat delta = (targetRotation * Quat.Inverse(r)).normalized;
        // A quaternion and its negative are the same rotation; a positive w picks the short way,
        // so 270° becomes 90° the other way.
        if (delta.w < 0f)
        {
            delta = new Quat(-delta.x, -delta.y, -delta.z, -delta.w);
        }

        delta.ToAngleAxis(out float degrees, out Vec3 axis);
        Body.AngularVelocity = (axis.normalized * (degrees * Mathf.Deg2Rad / dt)).ToJ();
        moveTarget = null;
        rotateTarget = null;
        kinematicMoving = true;
    }

    /// <summary>
    /// Tells PullPose to stop the body after the step; otherwise it would coast on past its target.
    /// </summary>
    private bool kinematicMoving;

    private void ApplyDragAndForces(float dt)
    {
        RigidBody body = Body!;
        if (body.IsActive)
        {
            // Straight into the solver's data: its velocity setters count any speed left as a reason to stay awake, so
            // slowing a body down through them would keep it from ever falling asleep.
            ref RigidBodyData data = ref body.Data;
            if (Owner!.drag > 0f)
            {
                // This factor stays between 0 and 1 for any positive drag, so drag cannot reverse
                // the motion: drag 5 at 0.02 s gives 1 / 1.1, about 0.91.
                data.Velocity *= 1f / (1f + Owner.drag * dt);
            }

            if (Owner.angularDrag > 0f)
            {
                data.AngularVelocity *= 1f / (1f + Owner.angularDrag * dt);
            }
        }

        // Forces become impulses over the step: 100 N for 0.02 s is 2 N·s. Impulses are not scaled
        // by dt.
        Vec3 linear = pendingImpulse + pendingForce * dt;
        Vec3 angular = pendingAngularImpulse + pendingTorque * dt;
        pendingForce = pendingTorque = pendingImpulse = pendingAngularImpulse = Vec3.zero;
        // Applying an impulse wakes the body, so a zero sum is skipped to let sleeping bodies
        // sleep.
        if (linear != Vec3.zero)
        {
            JVector j = linear.ToJ();
            body.ApplyImpulse(j, true);
        }

        if (angular != Vec3.zero)
        {
            body.AngularVelocity = body.AngularVelocity + InverseInertiaWorld(angular).ToJ();
            body.SetActivationState(true);
        }
    }

    /// <summary>The world inverse inertia applied to a world vector.</summary>
    public Vec3 InverseInertiaWorld(Vec3 v)
    {
        // The solver keeps the inverse inertia in body axes, so the vector is turned into them,
        // transformed and turned back. Body must exist.
        Quat r = Body!.Orientation.ToQuat();
        JVector local = (Quat.Inverse(r) * v).ToJ();
        JSymmetricMatrix inverse = Body.InverseInertia;
        return r * JVector.Transform(local, inverse).ToVec3();
    }

    /// <summary>After a step: the simulated pose goes into the transform.</summary>
    public void PullPose()
    {
        if (Body is null || Owner is null)
        {
            return;
        }

        if (kinematicMoving)
        {
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
            kinematicMoving = false;
        }

        // A limit of zero or less means no cap. With a limit of 7, a speed of 14 is halved and the
        // axis kept.
        if (!Owner.isKinematic && Owner.maxAngularVelocity > 0f)
        {
            JVector w = Body.AngularVelocity;
            float speed = w.Length();
            if (speed > Owner.maxAngularVelocity)
            {
                Body.AngularVelocity = w * (Owner.maxAngularVelocity / speed);
            }
        }

        Vec3 p = SimulatedPosition;
        Quat r = SimulatedRotation;
        // The old current pose must move to previous before it is overwritten; WriteDrawnPose
        // blends between the two.
        previousPosition = currentPosition;
        previousRotation = currentRotation;
        currentPosition = p;
        currentRotation = r;
        if (!p.Equals(writtenPosition) || !r.Equals(writtenRotation))
        {
            WriteTransform(p, r);
        }
    }

    /// <summary>Shows the drawn pose of an interpolated body; <paramref name="alpha"/> is the part of a step since the last one.</summary>
    public void WriteDrawnPose(float alpha, float dt)
    {
        if (Body is null || Owner is null || Owner.interpolation == RigidbodyInterpolation.None || !hasWritten)
        {
            return;
        }

        Transform t = Owner.transform;
        if (!t.position.Equals(writtenPosition) || !t.rotation.Equals(writtenRotation))
        {
            // Game code moved it since the step; the next step takes that pose up.
            return;
        }

        Vec3 p;
        Quat r;
        if (Owner.interpolation == RigidbodyInterpolation.Interpolate)
        {
            // Interpolation draws behind the simulation: x from 0 to 4 with alpha 0.25 shows 1.
            p = Vec3.LerpUnclamped(previousPosition, currentPosition, alpha);
            r = Quat.Slerp(previousRotation, currentRotation, alpha);
        }
        else
        {
            float ahead = alpha * dt;
            Vec3 w = Body.AngularVelocity.ToVec3();
            float speed = w.magnitude;
            // The threshold avoids dividing by a zero speed when the body hardly turns.
            Quat turn = speed > 1e-6f ? Quat.AngleAxis(speed * ahead * Mathf.Rad2Deg, w / speed) : Quat.identity;
            r = (turn * currentRotation).normalized;
            // A free body turns about its centre of mass, so the centre is moved ahead first and
            // the frame position derived from it.
            Vec3 center = Body.Position.ToVec3() + Body.Velocity.ToVec3() * ahead;
            p = center - r * CenterOfMass;
        }

        WriteTransform(p, r);
        showingDrawnPose = true;
    }

    private void WriteTransform(Vec3 p, Quat r)
    {
        Transform t = Owner!.transform;
        t.SetPositionAndRotation(p, r);
        // Read back instead of storing p and r: the transform may return slightly different
        // values, which the exact comparison would take for a move by game code.
        writtenPosition = t.position;
        writtenRotation = t.rotation;
        hasWritten = true;
    }
}
