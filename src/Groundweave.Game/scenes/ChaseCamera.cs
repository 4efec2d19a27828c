using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>The chase camera that never goes through the ground and comes in front of a tree or rock standing between it and the car.</summary>
/// <remarks>
/// The following and damping stay those of <see cref="CarCameraScript"/>; this only moves the result. The camera comes in
/// quickly when something blocks the view and goes back out slowly, so it never jumps; the ground clamp follows the ground
/// under it, which changes smoothly as the camera moves.
/// </remarks>
public class ChaseCamera : CarCameraScript
{
    /// <summary>Least height of the camera above the ground under it.</summary>
    public float groundClearance = 0.5f;

    /// <summary>Room kept between the camera and a collider in the way.</summary>
    public float colliderPadding = 0.4f;

    /// <summary>The closest the camera comes to the car when something stands in the way.</summary>
    public float minimumDistance = 1.5f;

    /// <summary>Fractions per second by which the camera comes in toward, and goes back out from, a blocked view.</summary>
    public float pullInRate = 15f;
    public float letOutRate = 1.5f;

    /// <summary>Height above the car's origin the view line starts from, roughly the roof.</summary>
    public float focusHeight = 1f;

    /// <summary>While set, the camera stands at its resting place behind the car every step, without damping (behind the loading cover).</summary>
    public bool snap;

    private readonly List<RaycastHit> hits = new();
    private float shownDistance = -1f;

    protected override void FixedUpdate()
    {
        if (snap && car)
        {
            Transform target = car!;
            SetFollowedHeading(target.eulerAngles.y);
            transform.position = target.position - Quat.Euler(0f, target.eulerAngles.y, 0f) * Vec3.forward * distance + Vec3.up * height;
            shownDistance = -1f;
        }

        base.FixedUpdate();
        if (car)
        {
            KeepClear(car!);
        }
    }

    private void KeepClear(Transform target)
    {
        Vec3 focus = target.position + Vec3.up * focusHeight;
        Vec3 away = transform.position - focus;
        float full = away.magnitude;
        if (full < 1e-4f)
        {
            return;
        }

        Vec3 direction = away / full;
        float wanted = MathF.Max(MathF.Min(full, BlockedAt(target, focus, direction, full) - colliderPadding), MathF.Min(minimumDistance, full));
        float dt = Time.fixedDeltaTime;
        if (shownDistance < 0f)
        {
            shownDistance = wanted;
        }
        else if (wanted < shownDistance)
        {
            shownDistance = Mathf.Lerp(shownDistance, wanted, pullInRate * dt);
        }
        else
        {
            shownDistance = Mathf.Lerp(shownDistance, wanted, letOutRate * dt);
        }

        Vec3 position = focus + direction * MathF.Min(shownDistance, full);
        if (Groundweave._heightmapNoiseSettings is not null)
        {
            float ground = Groundweave.GetTerrainSample(position).height;
            position.y = MathF.Max(position.y, ground + groundClearance);
        }

        transform.position = position;
        transform.LookAt(target);
    }

    /// <summary>Distance along the view line to the nearest collider that is neither the car nor the ground; beyond <paramref name="length"/> if none.</summary>
    private float BlockedAt(Transform target, Vec3 focus, Vec3 direction, float length)
    {
        float nearest = float.PositiveInfinity;
        Physics.RaycastNonAlloc(focus, direction, hits, length + colliderPadding);
        foreach (RaycastHit hit in hits)
        {
            if (hit.collider is null || hit.collider is TerrainCollider || hit.collider.isTrigger || IsPartOf(hit.collider.transform, target))
            {
                continue;
            }

            nearest = MathF.Min(nearest, hit.distance);
        }

        hits.Clear();
        return nearest;
    }

    private static bool IsPartOf(Transform t, Transform car)
    {
        for (Transform? p = t; p is not null; p = p.parent)
        {
            if (ReferenceEquals(p, car))
            {
                return true;
            }
        }

        return false;
    }
}
