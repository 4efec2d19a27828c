using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Rear-wheel grip while the car slides: more sideways grip, less forward grip, for as long as the slide lasts.</summary>
/// <remarks>
/// The factors act on the wheel's starting stiffness, never on last step's value: compounded from step to step they would
/// leave the car with more side grip and less drive after every long slide, and never give the grip back.
/// </remarks>
internal static class WheelGrip
{
    /// <summary>How much the car moves sideways for its forward speed; about 90 at a 45-degree slide.</summary>
    public static float SlideMeasure(Vec3 localVel) => MathF.Abs(localVel.x / (MathF.Abs(localVel.z) + 1f) * 90f);

    /// <summary>One rear wheel's stiffnesses during a slide of measure <paramref name="slide"/>, from its starting stiffnesses.</summary>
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

    // A stiffness near the float range times the factor would be infinity, and infinity times an unloaded
    // wheel's zero load is NaN in the tyre force, so the growth stops at the largest float.
    private static float Grow(float stiffness, float factor) => MathF.Min(stiffness * factor, float.MaxValue);
}
