/*
 * Answers ray, sphere-cast, overlap and closest-point queries from two sources: the solver's
 * dynamic tree for ordinary shapes, and the height data of each terrain. Accepts rejects terrain
 * patches in the tree, so terrain is answered from its heights whether or not a patch is built
 * there. The cast and overlap methods first call PrepareQuery, which stores the filter settings in
 * fields that the cached delegates read while the tree is walked. These fields and the hit lists
 * are shared, so one query must finish before the next begins. Nothing here syncs with the scene,
 * so poses are those of the last sync or step.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Groundweave.Engine;

internal sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> queryHits = new();
    private readonly List<Collider> overlapResults = new();
    /// <summary>
    /// The delegates are created on the first query and then reused. They capture only this object
    /// and read the current settings from the fields below, so a query needs no new closure.
    /// </summary>
    private DynamicTree.RayCastFilterPre? rayPre;
    private DynamicTree.RayCastFilterPost? rayPost;
    private DynamicTree.SweepCastFilterPre? sweepPre;
    private int queryMask;
    private RigidBody? querySkip;
    private bool queryTriggers;
    private bool queryInside;

    /// <summary>
    /// Bit n of the result is set when the layer collides with layer n. A layer outside 0 to 31
    /// throws from the array access.
    /// </summary>
    public int LayerMaskFor(int layer) => layerMasks[layer];

    /// <summary>
    /// Must run before any use of Accepts or the delegates, which would otherwise filter by the
    /// settings of the previous query.
    /// </summary>
    private void PrepareQuery(int mask, RigidBody? skip, bool triggers, bool acceptInside)
    {
        rayPre ??= proxy => Accepts(proxy);
        // A zero normal marks a ray that starts inside a shape. Rejecting it here, rather than
        // after the cast, lets the tree go on to the next shape along the ray.
        rayPost ??= result => queryInside || result.Normal != JVector.Zero;
        sweepPre ??= proxy => Accepts(proxy);
        queryMask = mask;
        querySkip = skip;
        queryTriggers = triggers;
        queryInside = acceptInside;
    }

    /// <summary>
    /// Layer n passes when bit n of the mask is set: layer 3 tests 1 &lt;&lt; 3 = 8, so mask 8
    /// accepts it and mask 7 does not. The type test comes first because the later terms use the
    /// link and the cast.
    /// </summary>
    private bool Accepts(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape s && !s.IsTerrainPatch && (queryMask & (1 << s.Link.Layer)) != 0 && (queryTriggers || !s.Link.IsTrigger)
        && (querySkip is null || !ReferenceEquals(((RigidBodyShape)proxy).RigidBody, querySkip))
        && s.Link.Collider.IsLive; // an object switched off since the last sync is already gone for queries

    /// <summary>The nearest hit of a ray; <paramref name="direction"/> must be unit length.</summary>
    /// <param name="acceptInside">Report a start inside a shape as a hit at distance 0 with a zero normal (wheels want that).</param>
    public bool CastRay(Vec3 origin, Vec3 direction, float maxDistance, int mask, RigidBody? skip, bool triggers, bool acceptInside,
        out float distance, out Vec3 normal, out ColliderLink? link)
    {
        PrepareQuery(mask, skip, triggers, acceptInside);
        distance = maxDistance;
        normal = Vec3.zero;
        link = null;
        // An unlimited ray goes to the tree as the largest finite float, while distance still
        // holds infinity if nothing is hit.
        float maxLambda = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (Solver.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), maxLambda, rayPre, rayPost, out IDynamicTreeProxy? proxy, out JVector n, out float lambda)
            && proxy is IColliderShape hitShape)
        {
            distance = lambda;
            // The zero normal of an inside start is passed on as it is, since it has no direction
            // to normalise.
            normal = n == JVector.Zero ? Vec3.zero : n.ToVec3().normalized;
            link = hitShape.Link;
        }

        // Terrain is compared with the tree's result: distance already holds the nearest hit so
        // far and also limits each heightfield ray. The filter is repeated by hand because Accepts
        // only sees tree proxies.
        foreach (ColliderLink t in terrains)
        {
            if ((mask & (1 << t.Layer)) == 0 || (!triggers && t.IsTrigger) || !t.Collider.IsLive || !TryHeightfield(t, out Heightfield field))
            {
                continue;
            }

            if (acceptInside)
            {
                // The height can be NaN off the terrain. The comparison below is then false, and
                // the ray is tested in the ordinary way.
                float surface = field.HeightAt(origin.x, origin.z);
                if (surface > origin.y)
                {
                    // A start under the surface counts as inside, so it replaces any tree hit and
                    // ends the search: nothing can be nearer than 0.
                    distance = 0f;
                    normal = Vec3.zero;
                    link = t;
                    return true;
                }
            }

            // With no hit yet, a terrain hit at exactly the maximum distance counts. After a hit,
            // only a strictly nearer one replaces it, so a tie keeps the earlier collider.
            if (field.Raycast(origin, direction, distance, out float d, out Vec3 tn) && (link is null || d < distance))
            {
                distance = d;
                normal = tn;
                link = t;
            }
        }

        return link is not null;
    }

    public bool CastWheelRay(BodyLink body, Vec3 origin, Vec3 direction, float length, int mask,
        out float distance, out Vec3 normal, out ColliderLink? link, out BodyLink? groundBody)
    {
        bool hit = CastRay(origin, direction, length, mask, body.Body, triggers: false, acceptInside: true, out distance, out normal, out link);
        // Static colliders are carried by a holder without an owner, so they give a null
        // groundBody even though the ray hit. A null here therefore does not mean a miss.
        groundBody = link?.Carrier is { Owner: not null } carrier ? carrier : null;
        return hit;
    }

    /// <summary>Every collider a ray meets (one hit each, nearest first).</summary>
    public int CastRayAll(Vec3 origin, Vec3 direction, float maxDistance, int mask, List<RaycastHit> results)
    {
        // Hits are appended to the caller's list. Entries already in it are neither compared,
        // sorted nor counted in the return value.
        PrepareQuery(mask, null, triggers: true, acceptInside: false);
        queryHits.Clear();
        JVector o = origin.ToJ();
        JVector d = direction.ToJ();
        // This query only gathers candidates and takes no filter, so each proxy goes through
        // Accepts and an exact ray test below.
        Solver.DynamicTree.Query(queryHits, o, d);
        int first = results.Count;
        foreach (IDynamicTreeProxy proxy in queryHits)
        {
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape)
            {
                continue;
            }

            // Shapes the ray starts inside have a zero normal and are left out. Lambda can be
            // compared with maxDistance, and stored as a distance, only because direction has unit
            // length.
            if (!shape.RayCast(o, d, out JVector n, out float lambda) || n == JVector.Zero || lambda > maxDistance)
            {
                continue;
            }

            Collider collider = ((IColliderShape)proxy).Link.Collider;
            AddNearest(results, first, collider, origin + direction * lambda, n.ToVec3().normalized, lambda);
        }

        queryHits.Clear();
        foreach (ColliderLink t in terrains)
        {
            if ((mask & (1 << t.Layer)) != 0 && TryHeightfield(t, out Heightfield field)
                && field.Raycast(origin, direction, maxDistance, out float dist, out Vec3 tn))
            {
                AddNearest(results, first, t.Collider, origin + direction * dist, tn, dist);
            }
        }

        // Sorting starts at first, so the caller's earlier entries stay in place. The sort is not
        // stable, so hits at equal distances may come in either order.
        results.Sort(first, results.Count - first, HitOrder.Instance);
        return results.Count - first;
    }

    /// <summary>
    /// Keeps one hit per collider when it has several shapes: hits at 4 and then 2.5 leave the one
    /// at 2.5. The scan starts at first, so a hit from an earlier call is not overwritten.
    /// </summary>
    private static void AddNearest(List<RaycastHit> results, int first, Collider collider, Vec3 point, Vec3 normal, float distance)
    {
        for (int i = first; i < results.Count; i++)
        {
            if (ReferenceEquals(results[i].collider, collider))
            {
                if (distance < results[i].distance)
                {
                    results[i] = new RaycastHit { point = point, normal = normal, distance = distance, collider = collider };
                }

                return;
            }
        }

        results.Add(new RaycastHit { point = point, normal = normal, distance = distance, collider = collider });
    }

    /// <summary>The first collider a sphere moving along <paramref name="direction"/> (unit) touches.</summary>
    public bool CastSphere(Vec3 origin, float radius, Vec3 direction, float maxDistance, int mask, out RaycastHit hit)
    {
        PrepareQuery(mask, null, triggers: true, acceptInside: false);
        hit = default;
        float best = maxDistance;
        JVector o = origin.ToJ();
        JVector d = direction.ToJ();
        float maxLambda = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (Solver.DynamicTree.SweepCastSphere(radius, o, d, maxLambda, sweepPre, null, out IDynamicTreeProxy? proxy,
                out JVector _, out JVector pointB, out JVector n, out float lambda) && proxy is IColliderShape s)
        {
            best = lambda;
            Vec3 normal = n.ToVec3();
            // Without a usable normal, the hit is taken to face straight back along the motion.
            normal = normal.sqrMagnitude > 0f ? normal.normalized : -direction;
            // Turns the normal against the motion: for a sphere moving along (0, -1, 0), a normal
            // of (0, -1, 0) has dot product 1 and becomes (0, 1, 0).
            if (Vec3.Dot(normal, direction) > 0f)
            {
                normal = -normal;
            }

            hit = new RaycastHit { point = pointB.ToVec3(), normal = normal, distance = lambda, collider = s.Link.Collider };
        }

        foreach (ColliderLink t in terrains)
        {
            // Passing best as the sweep's limit means a terrain can only replace the current hit
            // at the same distance or a shorter one.
            if ((mask & (1 << t.Layer)) != 0 && TryHeightfield(t, out Heightfield field)
                && SweepHeightfield(field, origin, radius, direction, best, out float dist, out Vec3 point, out Vec3 normal))
            {
                best = dist;
                hit = new RaycastHit { point = point, normal = normal, distance = dist, collider = t.Collider };
            }
        }

        return hit.collider is not null;
    }

    /// <summary>A sphere swept over a heightfield: marched in steps of half the radius, then refined by bisection.</summary>
    private static bool SweepHeightfield(Heightfield field, Vec3 origin, float radius, Vec3 direction, float maxDistance,
        out float distance, out Vec3 point, out Vec3 normal)
    {
        distance = 0f;
        point = normal = Vec3.zero;
        // A radius of 0.5 gives steps of 0.25. The floor of 0.05 keeps the march advancing when
        // the radius is zero or tiny.
        float step = MathF.Max(radius * 0.5f, 0.05f);
        // An unlimited sweep has to end somewhere, so over terrain it stops after 10,000 units.
        float limit = float.IsPositiveInfinity(maxDistance) ? 10000f : maxDistance;
        // The search reaches past the radius by the larger cell side, but Touches still accepts
        // only points within the radius itself.
        float search = radius + MathF.Max(field.CellX, field.CellZ);
        float previous = 0f;
        // The last step is cut to land exactly on the limit, so the end position is tested too:
        // radius 1 and limit 1.2 test 0, 0.5, 1 and 1.2.
        for (float t = 0f; ; t = MathF.Min(t + step, limit))
        {
            if (Touches(field, origin + direction * t, radius, search, out _))
            {
                // A sphere already touching at the start is no hit for this terrain, and no free
                // position exists to bisect from.
                if (t == 0f)
                {
                    return false;
                }

                // Throughout the bisection lo is free and hi touches. With first contact at 0.8
                // between 0.5 and 1, the middle 0.75 is free and becomes lo, then 0.875 touches
                // and becomes hi.
                float lo = previous;
                float hi = t;
                for (int i = 0; i < SweepBisections; i++)
                {
                    float mid = 0.5f * (lo + hi);
                    if (Touches(field, origin + direction * mid, radius, search, out _))
                    {
                        hi = mid;
                    }
                    else
                    {
                        lo = mid;
                    }
                }

                // Uses hi, not lo, because hi is known to touch, so the call below surely finds a
                // contact point.
                Vec3 center = origin + direction * hi;
                Touches(field, center, radius, search, out point);
                Vec3 away = center - point;
                // When the centre lies within about a millionth of a unit of the contact point,
                // their difference gives no reliable direction, so up is used.
                normal = away.sqrMagnitude > 1e-12f ? away.normalized : Vec3.up;
                distance = hi;
                return true;
            }

            previous = t;
            if (t >= limit)
            {
                return false;
            }
        }
    }

    /// <summary>
    /// A centre below the surface touches at any depth, with the point directly above it as
    /// closest. Otherwise the nearest surface point must lie within the radius. A NaN height off
    /// the terrain falls through to that second test, so a sphere beside the edge can still touch.
    /// </summary>
    private static bool Touches(Heightfield field, Vec3 center, float radius, float search, out Vec3 closest)
    {
        float surface = field.HeightAt(center.x, center.z);
        if (surface > center.y)
        {
            closest = new Vec3(center.x, surface, center.z);
            return true;
        }

        return field.ClosestPoint(center, search, out closest, out float d) && d <= radius;
    }

    /// <summary>The colliders within <paramref name="radius"/> of a point.</summary>
    public Collider[] Overlap(Vec3 center, float radius, int mask)
    {
        PrepareQuery(mask, null, triggers: true, acceptInside: false);
        overlapResults.Clear();
        queryHits.Clear();
        // The box around the sphere only picks candidates. A shape near one of its corners can
        // still be out of reach, which the distance test below decides.
        var box = new JBoundingBox((center - Vec3.one * radius).ToJ(), (center + Vec3.one * radius).ToJ());
        Solver.DynamicTree.Query(queryHits, box);
        SupportPrimitives.Point pointSupport = SupportPrimitives.CreatePoint();
        JQuaternion identity = JQuaternion.Identity;
        JVector c = center.ToJ();
        foreach (IDynamicTreeProxy proxy in queryHits)
        {
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape)
            {
                continue;
            }

            Collider collider = ((IColliderShape)proxy).Link.Collider;
            // Skips the remaining shapes of a collider already found. One whose first shape was
            // too far away is not in the list, so its other shapes still get their test.
            if (overlapResults.Contains(collider))
            {
                continue;
            }

            bool separate = shape.Distance(pointSupport, identity, c, out JVector _, out JVector _, out JVector _, out float d);
            // Distance returns false when the point is inside the shape, where d is no measure of
            // separation, so that case counts as an overlap by itself.
            if (!separate || d <= radius)
            {
                overlapResults.Add(collider);
            }
        }

        queryHits.Clear();
        foreach (ColliderLink t in terrains)
        {
            if ((mask & (1 << t.Layer)) != 0 && TryHeightfield(t, out Heightfield field)
                && Touches(field, center, radius, radius + MathF.Max(field.CellX, field.CellZ), out _))
            {
                overlapResults.Add(t.Collider);
            }
        }

        // The caller gets an array of its own, because the list is reused by the next call.
        return overlapResults.ToArray();
    }

    /// <summary>The point of a collider nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vec3 ClosestPoint(ColliderLink link, Vec3 position)
    {
        if (link.Collider is TerrainCollider)
        {
            if (!TryHeightfield(link, out Heightfield field))
            {
                return position;
            }

            float surface = field.HeightAt(position.x, position.z);
            if (surface > position.y)
            {
                return position;
            }

            Vec3 corner = field.Origin;
            var clamped = new Vec3(Math.Clamp(position.x, corner.x, corner.x + field.Size.x), position.y, Math.Clamp(position.z, corner.z, corner.z + field.Size.z));
            // Over the terrain, the surface directly below bounds the search: height 12 over a
            // surface at 9 gives 3. Off the terrain there is no height, so the full terrain height
            // plus the offset from its base is used, and the clamped distance adds the way to the
            // edge.
            float vertical = float.IsNaN(surface) ? field.Size.y + MathF.Abs(position.y - corner.y) : position.y - surface;
            float search = (clamped - position).magnitude + vertical + MathF.Max(field.CellX, field.CellZ);
            return field.ClosestPoint(position, search, out Vec3 closest, out _) ? closest : position;
        }

        SupportPrimitives.Point pointSupport = SupportPrimitives.CreatePoint();
        JQuaternion identity = JQuaternion.Identity;
        JVector p = position.ToJ();
        Vec3 best = position;
        float bestDistance = float.PositiveInfinity;
        foreach (RigidBodyShape shape in link.Shapes)
        {
            // A false result means the position is inside this shape, which settles the answer for
            // the whole collider. A collider without shapes also returns the position, since best
            // starts there.
            if (!shape.Distance(pointSupport, identity, p, out JVector _, out JVector onShape, out JVector _, out float d))
            {
                return position;
            }

            if (d < bestDistance)
            {
                bestDistance = d;
                best = onShape.ToVec3();
            }
        }

        return best;
    }

    private sealed class HitOrder : IComparer<RaycastHit>
    {
        public static readonly HitOrder Instance = new();

        public int Compare(RaycastHit a, RaycastHit b) => a.distance.CompareTo(b.distance);
    }
}
