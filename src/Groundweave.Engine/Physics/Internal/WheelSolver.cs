using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Groundweave.Engine;

/// <summary>The wheels of one body, solved at the start of every solver substep (before the solver integrates forces).</summary>
/// <remarks>
/// Per substep h: gravity for the whole body (so the tyres see it in the same substep), then per wheel a ray along the
/// suspension, spring and damper force, motor, bearing damping and brake on the wheel spin; then the tyre impulses are
/// solved for all wheels together in a few sequential passes with accumulated impulses, each clamped to h times the grip
/// limit (curve value × normal load) and jointly to the friction ellipse. Solving sequentially on the body's current
/// velocity removes the slip exactly without the wheels overshooting one another.
/// </remarks>
internal static class WheelSolver
{
    private const int TyreIterations = 4;

    /// <summary>Below this contact speed a wheel without drive holds with its peak grip, so a parked car stays put.</summary>
    private const float HoldSpeed = 0.3f;

    /// <summary>Halvings of the search for the impulse a tyre can give: 20 narrow it to a millionth of its start.</summary>
    private const int ImpulseBisections = 20;

    /// <summary>Stiffness of the bump stop as a multiple of the suspension spring.</summary>
    private const float BumpStopStiffness = 10f;

    public static void PrepareStep(BodyLink body)
    {
        Rigidbody owner = body.Owner!;
        foreach (WheelCollider w in body.Wheels)
        {
            WheelState.ReadMount(w, owner, out Vec3 mount, out Quat rotation);
            w.solver.MountFromCenter = mount - body.CenterOfMass;
            w.solver.MountRotation = rotation;
        }

        DistributeSprungMass(body);
    }

    /// <summary>Shares the body's mass among its wheels so that the shares balance about the centre of mass.</summary>
    /// <remarks>The least-squares shares m_i = a + b·x_i + c·z_i (body-frame offsets from the centre) give the lever rule for a usual car.</remarks>
    private static void DistributeSprungMass(BodyLink body)
    {
        List<WheelCollider> wheels = body.Wheels;
        float mass = body.Owner!.mass;
        int n = wheels.Count;
        double sx = 0, sz = 0, sxx = 0, sxz = 0, szz = 0;
        foreach (WheelCollider w in wheels)
        {
            Vec3 p = w.solver.MountFromCenter;
            sx += p.x;
            sz += p.z;
            sxx += p.x * p.x;
            sxz += p.x * p.z;
            szz += p.z * p.z;
        }

        double det = n * (sxx * szz - sxz * sxz) - sx * (sx * szz - sxz * sz) + sz * (sx * sxz - sxx * sz);
        double a = mass / (double)n, b = 0, c = 0;
        if (n >= 3 && Math.Abs(det) > 1e-9)
        {
            a = mass * (sxx * szz - sxz * sxz) / det;
            b = -mass * (sx * szz - sxz * sz) / det;
            c = mass * (sx * sxz - sxx * sz) / det;
        }
        else if (n == 2)
        {
            // Two wheels: balance along the line between them.
            Vec3 p0 = wheels[0].solver.MountFromCenter;
            Vec3 p1 = wheels[1].solver.MountFromCenter;
            bool alongZ = MathF.Abs(p1.z - p0.z) >= MathF.Abs(p1.x - p0.x);
            double q0 = alongZ ? p0.z : p0.x;
            double q1 = alongZ ? p1.z : p1.x;
            if (Math.Abs(q1 - q0) > 1e-6)
            {
                double share0 = Math.Clamp(q1 / (q1 - q0), 0.0, 1.0);
                wheels[0].solver.SprungMass = (float)(mass * share0);
                wheels[1].solver.SprungMass = (float)(mass * (1.0 - share0));
                return;
            }
        }

        double total = 0;
        foreach (WheelCollider w in wheels)
        {
            Vec3 p = w.solver.MountFromCenter;
            w.solver.SprungMass = (float)Math.Max(0.0, a + b * p.x + c * p.z);
            total += w.solver.SprungMass;
        }

        if (total > 0 && Math.Abs(total - mass) > 1e-3)
        {
            foreach (WheelCollider w in wheels)
            {
                w.solver.SprungMass = (float)(w.solver.SprungMass * mass / total);
            }
        }
    }

    public static void SubStep(PhysicsWorld world, BodyLink link, float h)
    {
        RigidBody body = link.Body!;
        Rigidbody owner = link.Owner!;

        // Suspension speeds are read before this substep's gravity, which the spring then carries; the tyres see both.
        int grounded = 0;
        foreach (WheelCollider w in link.Wheels)
        {
            if (Contact(world, link, w, h))
            {
                grounded++;
            }
        }

        if (owner.useGravity)
        {
            JVector g = (world.Gravity * (body.Mass * h)).ToJ();
            body.ApplyImpulse(g, true);
        }

        foreach (WheelCollider w in link.Wheels)
        {
            if (w.solver.Grounded)
            {
                ApplySuspension(w.solver);
            }
        }

        if (grounded == 0)
        {
            return;
        }

        // Forward for all wheels, then sideways for all: a wheel's forward push turns the body for a moment, and
        // solving its sideways grip in between would make the wheels of an axle fight each other sideways.
        List<WheelCollider> wheels = link.Wheels;
        for (int iteration = 0; iteration < TyreIterations; iteration++)
        {
            bool reverse = (iteration & 1) == 1;
            for (int k = 0; k < wheels.Count; k++)
            {
                WheelCollider w = wheels[reverse ? wheels.Count - 1 - k : k];
                if (w.solver.Grounded)
                {
                    SolveForward(link, w);
                }
            }

            for (int k = 0; k < wheels.Count; k++)
            {
                WheelCollider w = wheels[reverse ? wheels.Count - 1 - k : k];
                if (w.solver.Grounded)
                {
                    SolveSide(link, w);
                }
            }
        }

        foreach (WheelCollider w in link.Wheels)
        {
            WheelState s = w.solver;
            s.SpinDegrees += s.AngularVelocity * h * Mathf.Rad2Deg;
            if (s.Grounded)
            {
                // Report the slips the tyre is left with after this substep's impulses.
                Vec3 relative = PointVelocity(body, s.ContactPoint) - s.GroundVelocity;
                float vx = Vec3.Dot(relative, s.ForwardDir);
                float vy = Vec3.Dot(relative, s.SideDir);
                float reference = MathF.Max(MathF.Abs(vx), 1f);
                s.Hit.forwardSlip = (s.AngularVelocity * MathF.Max(1e-3f, w.radius) - vx) / reference;
                s.Hit.sidewaysSlip = MathF.Atan(vy / reference);
            }
        }
    }

    /// <summary>Ray, suspension impulse, spin from motor, bearing and brake, and the grip limits of this substep.</summary>
    private static bool Contact(PhysicsWorld world, BodyLink link, WheelCollider w, float h)
    {
        WheelState s = w.solver;
        RigidBody body = link.Body!;
        Quat r = body.Orientation.ToQuat();
        Vec3 x = body.Position.ToVec3();
        Quat frame = r * s.MountRotation;
        Vec3 up = frame * Vec3.up;
        Vec3 origin = x + r * s.MountFromCenter;
        float radius = MathF.Max(1e-3f, w.radius);
        float travel = MathF.Max(0f, w.suspensionDistance);
        float inertia = MathF.Max(1e-4f, 0.5f * MathF.Max(1e-3f, w.mass) * radius * radius);

        SpinWheel(w, s, h, inertia);
        s.Up = up;
        s.ForwardAccumulated = 0f;
        s.SideAccumulated = 0f;

        int mask = world.LayerMaskFor(w.gameObject.layer);
        if (!world.CastWheelRay(link, origin, -up, travel + radius, mask, out float distance, out Vec3 normal, out ColliderLink? hitLink, out BodyLink? groundBody))
        {
            s.Grounded = false;
            s.ExtensionValue = travel;
            s.Hit = default;
            return false;
        }

        if (normal == Vec3.zero)
        {
            // The ray starts inside a shape: push as if fully compressed, straight up the suspension.
            normal = up;
            distance = 0f;
        }

        float extension = Math.Clamp(distance - radius, 0f, travel);
        float compression = travel - extension;
        Vec3 point = origin - up * distance;
        s.Grounded = true;
        s.ExtensionValue = extension;
        s.ContactPoint = point;
        s.ForcePoint = point + up * w.forceAppPointDistance;
        s.GroundBody = groundBody is { IsDynamic: true } ? groundBody : null;
        s.GroundVelocity = groundBody?.Body is { } gb
            ? gb.Velocity.ToVec3() + Vec3.Cross(gb.AngularVelocity.ToVec3(), point - gb.Position.ToVec3())
            : Vec3.zero;

        Vec3 relative = PointVelocity(body, point) - s.GroundVelocity;
        float compressionSpeed = -Vec3.Dot(up, relative);
        JointSpring spring = w.suspensionSpring;
        float weight = s.SprungMass * -Vec3.Dot(world.Gravity, up);
        float force = MathF.Max(0f, spring.spring * (compression - spring.targetPosition * travel) + weight + spring.damper * compressionSpeed);
        if (distance < radius)
        {
            force += BumpStop(link, point, up, radius - distance, compressionSpeed, spring.spring, h);
        }

        float load = force * MathF.Max(0f, Vec3.Dot(normal, up));

        s.SuspensionImpulse = up * (force * h);
        s.Body = body;

        // Contact frame on the ground plane.
        Vec3 wheelForward = frame * (Quat.AngleAxis(w.steerAngle, Vec3.up) * Vec3.forward);
        Vec3 forward = wheelForward - normal * Vec3.Dot(normal, wheelForward);
        forward = forward.sqrMagnitude > 1e-12f ? forward.normalized : Vec3.Cross(frame * Vec3.right, normal).normalized;
        Vec3 side = Vec3.Cross(normal, forward);
        s.ForwardDir = forward;
        s.SideDir = side;

        float vx = Vec3.Dot(relative, forward);
        float vy = Vec3.Dot(relative, side);
        float reference = MathF.Max(MathF.Abs(vx), 1f);
        float forwardSlip = (s.AngularVelocity * radius - vx) / reference;
        float sideSlip = MathF.Atan(vy / reference);

        bool holding = relative.magnitude < HoldSpeed;
        s.NormalLoad = load;
        s.ForwardInverseMass = InverseMassAt(link, s.ForcePoint, forward);
        s.SideInverseMass = InverseMassAt(link, s.ForcePoint, side);
        float spinResponse = s.BrakeLocked ? s.ForwardInverseMass : s.ForwardInverseMass + radius * radius / inertia;
        s.ForwardCap = holding && w.motorTorque == 0f
            ? h * w.forwardFriction.Peak * load
            : ImplicitLimit(w.forwardFriction, MathF.Abs(forwardSlip), reference, spinResponse, h * load);
        float sideGrip = holding ? w.sidewaysFriction.Peak : w.sidewaysFriction.Evaluate(sideSlip);
        s.SideCap = h * sideGrip * load;

        // A tyre sliding along its rolling direction (locked by the brake, or spinning past its grip) slides as a whole:
        // its grip acts against the patch's slide, so the sideways share shrinks with how much of the slide is forward.
        // Without this a locked rear wheel keeps its full cornering grip and a car can never be thrown into a slide.
        if (!holding && MathF.Abs(forwardSlip) > w.forwardFriction.extremumSlip)
        {
            float slideForward = s.BrakeLocked ? -vx : s.AngularVelocity * radius - vx;
            float slide = MathF.Sqrt(slideForward * slideForward + vy * vy);
            if (slide > 1e-4f)
            {
                s.SideCap *= MathF.Abs(vy) / slide;
            }
        }
        s.ForwardPeak = h * w.forwardFriction.Peak * load;
        s.SidePeak = h * w.sidewaysFriction.Peak * load;
        s.Reference = reference;

        s.Hit = new WheelHit
        {
            collider = hitLink?.Collider,
            point = point,
            normal = normal,
            forwardDir = forward,
            sidewaysDir = side,
            force = force,
            forwardSlip = forwardSlip,
            sidewaysSlip = sideSlip,
        };
        return true;
    }

    /// <summary>
    /// The forward impulse limit of a substep, taken at the slip the impulse itself leaves behind: the impulse P and the
    /// grip limit h·Fz·f(slip after P) agree. Read at the slip before the impulse, a launch with the wheel at rest would
    /// start beyond the curve's peak and spin up for good although the torque is below the peak grip.
    /// </summary>
    /// <param name="slip">|slip| before the tyre impulse.</param>
    /// <param name="reference">The speed the slip is divided by.</param>
    /// <param name="response">Change of (ω·r − v) per unit impulse.</param>
    /// <param name="scale">h × normal load.</param>
    private static float ImplicitLimit(WheelFrictionCurve curve, float slip, float reference, float response, float scale)
    {
        if (!(scale > 0f) || !(slip > 0f))
        {
            return 0f;
        }

        float full = slip * reference / response;
        float lo = 0f;
        float hi = full;
        float extremum = curve.extremumSlip;
        if (slip > extremum && extremum >= 0f)
        {
            float toPeak = (slip - extremum) * reference / response;
            if (scale * curve.Evaluate(extremum) >= toPeak)
            {
                lo = toPeak;
            }
            else
            {
                hi = toPeak;
            }
        }

        for (int i = 0; i < ImpulseBisections; i++)
        {
            float mid = 0.5f * (lo + hi);
            float after = slip - mid * response / reference;
            if (scale * curve.Evaluate(after) >= mid)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    /// <summary>
    /// The suspension at full travel: a stiff stop against the squeezed tyre that also takes this wheel's share of the
    /// closing speed in one substep, so a hard landing ends on the wheels and not with the body in the ground.
    /// </summary>
    private static float BumpStop(BodyLink link, Vec3 point, Vec3 up, float squeezed, float closingSpeed, float spring, float h)
    {
        float force = BumpStopStiffness * MathF.Max(spring, 1f) * squeezed;
        if (closingSpeed > 0f)
        {
            force += closingSpeed / (InverseMassAt(link, point, up) * MathF.Max(1, link.Wheels.Count) * h);
        }

        return force;
    }

    private static void ApplySuspension(WheelState s)
    {
        JVector impulse = s.SuspensionImpulse.ToJ();
        JVector at = s.ForcePoint.ToJ();
        s.Body!.ApplyImpulse(impulse, at, true);
        if (s.GroundBody?.Body is { } ground)
        {
            JVector opposite = -impulse;
            JVector contact = s.ContactPoint.ToJ();
            ground.ApplyImpulse(opposite, contact, true);
        }
    }

    /// <summary>Motor and bearing damping, then the brake, which may lock the wheel for this substep.</summary>
    private static void SpinWheel(WheelCollider w, WheelState s, float h, float inertia)
    {
        s.AngularVelocity += h * (w.motorTorque - w.wheelDampingRate * s.AngularVelocity) / inertia;
        float brake = h * MathF.Max(0f, w.brakeTorque);
        float momentum = MathF.Abs(s.AngularVelocity) * inertia;
        s.BrakeLocked = brake > 0f && momentum <= brake;
        if (s.BrakeLocked)
        {
            s.AngularVelocity = 0f;
            s.BrakeCapacity = brake - momentum;
        }
        else
        {
            s.AngularVelocity -= MathF.Sign(s.AngularVelocity) * brake / inertia;
            s.BrakeCapacity = 0f;
        }
    }

    /// <summary>One pass of a wheel's forward tyre impulse against the body's current velocity.</summary>
    private static void SolveForward(BodyLink link, WheelCollider w)
    {
        WheelState s = w.solver;
        float radius = MathF.Max(1e-3f, w.radius);
        float inertia = MathF.Max(1e-4f, 0.5f * MathF.Max(1e-3f, w.mass) * radius * radius);
        Vec3 relative = PointVelocity(link.Body!, s.ContactPoint) - s.GroundVelocity;
        float vx = Vec3.Dot(relative, s.ForwardDir);

        float limit;
        float target;
        if (s.BrakeLocked)
        {
            // The brake holds the wheel: the tyre works against the body alone, up to what the brake can hold.
            limit = MathF.Min(s.ForwardCap, s.BrakeCapacity / radius);
            target = s.ForwardAccumulated - vx / s.ForwardInverseMass;
        }
        else
        {
            limit = s.ForwardCap;
            target = s.ForwardAccumulated + (s.AngularVelocity * radius - vx) / (s.ForwardInverseMass + radius * radius / inertia);
        }

        s.ForwardLimit = limit;
        ApplyTyre(link, w, Math.Clamp(target, -limit, limit), s.SideAccumulated, radius, inertia);
    }

    /// <summary>One pass of a wheel's sideways tyre impulse; forward and sideways together stay inside the friction ellipse.</summary>
    private static void SolveSide(BodyLink link, WheelCollider w)
    {
        WheelState s = w.solver;
        float radius = MathF.Max(1e-3f, w.radius);
        float inertia = MathF.Max(1e-4f, 0.5f * MathF.Max(1e-3f, w.mass) * radius * radius);
        Vec3 relative = PointVelocity(link.Body!, s.ContactPoint) - s.GroundVelocity;
        float vy = Vec3.Dot(relative, s.SideDir);
        float side = Math.Clamp(s.SideAccumulated - vy / s.SideInverseMass, -s.SideCap, s.SideCap);
        float forward = s.ForwardAccumulated;

        // The ellipse is spanned by the peak grips, so a small sideways force barely costs forward grip.
        if (s.ForwardPeak > 0f && s.SidePeak > 0f)
        {
            float fx = forward / s.ForwardPeak;
            float fy = side / s.SidePeak;
            float k = fx * fx + fy * fy;
            if (k > 1f)
            {
                float scale = 1f / MathF.Sqrt(k);
                forward *= scale;
                side *= scale;
            }
        }

        ApplyTyre(link, w, forward, side, radius, inertia);
    }

    private static void ApplyTyre(BodyLink link, WheelCollider w, float forward, float side, float radius, float inertia)
    {
        WheelState s = w.solver;
        float deltaForward = forward - s.ForwardAccumulated;
        float deltaSide = side - s.SideAccumulated;
        s.ForwardAccumulated = forward;
        s.SideAccumulated = side;
        if (!s.BrakeLocked)
        {
            s.AngularVelocity -= deltaForward * radius / inertia;
        }

        Vec3 impulse = s.ForwardDir * deltaForward + s.SideDir * deltaSide;
        if (impulse == Vec3.zero)
        {
            return;
        }

        JVector j = impulse.ToJ();
        JVector at = s.ForcePoint.ToJ();
        link.Body!.ApplyImpulse(j, at, true);
        if (s.GroundBody?.Body is { } ground)
        {
            JVector opposite = -j;
            JVector contact = s.ContactPoint.ToJ();
            ground.ApplyImpulse(opposite, contact, true);
        }
    }

    private static Vec3 PointVelocity(RigidBody body, Vec3 point) =>
        body.Velocity.ToVec3() + Vec3.Cross(body.AngularVelocity.ToVec3(), point - body.Position.ToVec3());

    /// <summary>1 / effective mass of the body at a point along a direction.</summary>
    private static float InverseMassAt(BodyLink link, Vec3 point, Vec3 direction)
    {
        RigidBody body = link.Body!;
        Vec3 arm = point - body.Position.ToVec3();
        Vec3 angular = link.InverseInertiaWorld(Vec3.Cross(arm, direction));
        float inverse = 1f / body.Mass + Vec3.Dot(direction, Vec3.Cross(angular, arm));
        return MathF.Max(inverse, 1e-9f);
    }
}
