using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>The space one wheel sweeps in the car's axes over its whole travel, steering lock and camber range.</summary>
/// <remarks>
/// Seen from the side the tyre stays inside an arch: a half circle of <see cref="archRadius"/> round (axle z, <see cref="archCentreY"/>)
/// over a band of the same width reaching down to the ground. Across the car it keeps outside <see cref="innerX"/>. Bodies are cut
/// to these numbers, so a tyre never passes through a panel however it is tuned.
/// </remarks>
public readonly record struct WheelEnvelope(float archCentreY, float archRadius, float innerX, float outerX)
{
    /// <summary>The camber the garage offers either way, with a margin; the sweep covers it.</summary>
    public const float CamberRange = 0.6f;

    private const float Clearance = 0.02f;

    /// <summary>The envelope of a wheel whose pivot sits <paramref name="pivotY"/> above the axle with travel <paramref name="travel"/>.</summary>
    public static WheelEnvelope Of(float trackHalf, float pivotY, float travel, float radius, float width, float steerLock)
    {
        float reach = 0f;
        float inner = float.MaxValue;
        float outer = 0f;
        for (int c = -2; c <= 2; c++)
        {
            float camber = CamberRange * c / 2f;

            // The left wheel: its pivot moves out by camber and rolls about the car's length axis.
            var pivot = new Vec3(-trackHalf + 0.125f * camber, pivotY, 0f);
            Quat roll = Quat.Euler(0f, 0f, 20f * camber);
            for (int e = 0; e <= 4; e++)
            {
                Vec3 centre = pivot + roll * new Vec3(0f, -travel * e / 4f, 0f);
                for (int s = -2; s <= 2; s++)
                {
                    Quat pose = roll * Quat.AngleAxis(steerLock * s / 2f, Vec3.up);
                    for (int k = 0; k < 48; k++)
                    {
                        float a = 2f * MathF.PI * k / 48f;
                        for (int face = -1; face <= 1; face += 2)
                        {
                            Vec3 p = centre + pose * new Vec3(face * width * 0.5f, MathF.Sin(a) * radius, MathF.Cos(a) * radius);
                            float up = p.y - pivotY;
                            reach = MathF.Max(reach, up > 0f ? MathF.Sqrt(p.z * p.z + up * up) : MathF.Abs(p.z));
                            inner = MathF.Min(inner, -p.x);
                            outer = MathF.Max(outer, -p.x);
                        }
                    }
                }
            }
        }

        // The sampled rim can fall between samples by up to r(1 − cos(π/48)); the clearance covers it.
        return new WheelEnvelope(pivotY, reach + Clearance, inner - Clearance, outer);
    }
}
