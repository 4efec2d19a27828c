using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Rear-wheel grip while the car slides: more sideways grip, less forward grip, compounding every step.</summary>
internal static class WheelGrip
{
    /// <summary>How much the car moves sideways for its forward speed; about 90 at a 45-degree slide.</summary>
    public static float SlideMeasure(Vec3 localVel) => MathF.Abs(localVel.x / (MathF.Abs(localVel.z) + 1f) * 90f);

    /// <summary>Changes one rear wheel's stiffnesses for a slide of measure <paramref name="slide"/>.</summary>
    public static void AdjustRear(float slide, ref float sidewaysStiffness, ref float forwardStiffness)
    {
        if (slide >= 110f)
        {
            sidewaysStiffness = Grow(sidewaysStiffness, 1.8f);
        }

        if (slide >= 145f)
        {
            sidewaysStiffness = Grow(sidewaysStiffness, 1.3f);
        }

        if (slide >= 90f)
        {
            forwardStiffness /= 1.2f;
        }
    }

    // A slide of a couple of seconds would compound the stiffness past the float range; infinity times
    // an unloaded wheel's zero load is NaN in the tyre force, so the growth stops at the largest float.
    private static float Grow(float stiffness, float factor) => MathF.Min(stiffness * factor, float.MaxValue);
}
