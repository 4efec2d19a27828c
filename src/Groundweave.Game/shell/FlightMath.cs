using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Bounded turns of angles and vectors for the free-flight player.</summary>
internal static class FlightMath
{
    private const float Tiny = 1e-6f;

    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/> degrees by at most <paramref name="maxDelta"/>, the short way round.</summary>
    /// <remarks>Within reach it returns <paramref name="target"/> itself, unwrapped, so a heading may leave 0..360.</remarks>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = Mathf.DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta)
        {
            return target;
        }

        return Mathf.MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>
    /// Turns <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxRadiansDelta"/>, its length
    /// moving toward the target's by at most <paramref name="maxMagnitudeDelta"/>.
    /// </summary>
    /// <remarks>With either vector of no length there is no direction to turn, and the vector moves straight toward the target.</remarks>
    public static Vec3 RotateTowards(Vec3 current, Vec3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        float currentLength = current.magnitude;
        float targetLength = target.magnitude;
        if (currentLength <= Tiny || targetLength <= Tiny)
        {
            return Vec3.MoveTowards(current, target, maxMagnitudeDelta);
        }

        Vec3 from = current / currentLength;
        Vec3 to = target / targetLength;
        float dot = Vec3.Dot(from, to);
        if (dot > 1f - Tiny)
        {
            return Vec3.MoveTowards(current, target, maxMagnitudeDelta);
        }

        float angle = MathF.Acos(Math.Clamp(dot, -1f, 1f));
        Vec3 axis = Vec3.Cross(from, to);
        if (axis.sqrMagnitude <= Tiny * Tiny)
        {
            // Opposite directions: any axis at right angles turns one into the other.
            axis = Vec3.Cross(from, MathF.Abs(from.y) < 0.9f ? Vec3.up : Vec3.right);
        }

        Quat turn = Quat.AngleAxis(MathF.Min(maxRadiansDelta, angle) * Mathf.Rad2Deg, axis.normalized);
        float length = Mathf.MoveTowards(currentLength, targetLength, maxMagnitudeDelta);
        return turn * from * length;
    }
}
