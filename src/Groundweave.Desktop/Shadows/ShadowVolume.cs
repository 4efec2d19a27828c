using System.Numerics;
using Groundweave.Engine;

namespace Groundweave.Desktop;

/// <summary>The box the sun's shadow map covers this frame: square across the sun, around the ground ahead of the camera.</summary>
/// <remarks>
/// Positions are relative to the camera, as everything the renderer draws. The box's centre is snapped to whole texels in
/// the sun's own axes, worked out from world positions in double precision, so as the camera moves the texels stay put on the
/// ground and shadow edges do not crawl.
/// </remarks>
internal readonly struct ShadowVolume
{
    /// <summary>Camera-relative position → OpenGL clip space of the shadow map, for drawing the casters.</summary>
    public readonly Matrix4x4 Clip;

    /// <summary>Camera-relative position → shadow-map uv and depth, each 0..1, for the receivers' lookup.</summary>
    public readonly Matrix4x4 Lookup;

    /// <summary>Width of one shadow-map texel on the ground across the sun, metres.</summary>
    public readonly float Texel;

    /// <summary>Depth from the box's sun side to its far side, metres.</summary>
    public readonly float Depth;

    /// <summary>Texels along a side.</summary>
    public readonly int Size;

    private ShadowVolume(Matrix4x4 clip, Matrix4x4 lookup, float texel, float depth, int size)
    {
        Size = size;
        Clip = clip;
        Lookup = lookup;
        Texel = texel;
        Depth = depth;
    }

    /// <param name="eye">The camera's world position.</param>
    /// <param name="forward">The camera's looking direction; the box leans half its radius ahead of the camera along the ground.</param>
    /// <param name="sun">The direction the sunlight travels.</param>
    /// <param name="radius">Half the box's side across the sun, metres.</param>
    /// <param name="size">Shadow-map texels along a side.</param>
    /// <param name="halfDepth">Half the box's extent along the sun, metres: casters that far above the ground still cast.</param>
    public static ShadowVolume Fit(Vec3 eye, Vec3 forward, Vector3 sun, float radius, int size, float halfDepth)
    {
        Vector3 f = Vector3.Normalize(sun.LengthSquared() > 1e-12f ? sun : -Vector3.UnitY);
        Vector3 side = MathF.Abs(f.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY;
        Vector3 r = Vector3.Normalize(Vector3.Cross(side, f));
        Vector3 u = Vector3.Cross(f, r);

        var ahead = new Vector3(forward.x, 0f, forward.z);
        ahead = ahead.LengthSquared() > 1e-8f ? Vector3.Normalize(ahead) * (radius * 0.5f) : Vector3.Zero;
        double cx = eye.x + (double)ahead.X, cy = eye.y, cz = eye.z + (double)ahead.Z;

        float texel = 2f * radius / size;
        double a = Math.Round(Dot(r, cx, cy, cz) / texel) * texel;
        double b = Math.Round(Dot(u, cx, cy, cz) / texel) * texel;
        double g = Dot(f, cx, cy, cz);

        // The centre's coordinates along the sun's axes as seen from the camera: small numbers, exact enough for float.
        float kr = (float)(a - Dot(r, eye.x, eye.y, eye.z));
        float ku = (float)(b - Dot(u, eye.x, eye.y, eye.z));
        float kf = (float)(g - Dot(f, eye.x, eye.y, eye.z));

        Matrix4x4 clip = Rows(r / radius, -kr / radius, u / radius, -ku / radius, f / halfDepth, -kf / halfDepth);
        float s = 0.5f / radius, d = 0.5f / halfDepth;
        Matrix4x4 lookup = Rows(r * s, 0.5f - kr * s, u * s, 0.5f - ku * s, f * d, 0.5f - kf * d);
        return new ShadowVolume(clip, lookup, texel, 2f * halfDepth, size);
    }

    /// <summary>Whether a sphere at <paramref name="offset"/> from the camera reaches into the box.</summary>
    public bool Holds(Vector3 offset, float reach)
    {
        float x = Clip.M11 * offset.X + Clip.M12 * offset.Y + Clip.M13 * offset.Z + Clip.M14;
        float y = Clip.M21 * offset.X + Clip.M22 * offset.Y + Clip.M23 * offset.Z + Clip.M24;
        float z = Clip.M31 * offset.X + Clip.M32 * offset.Y + Clip.M33 * offset.Z + Clip.M34;
        float across = reach * 2f / (Texel * Size);
        return MathF.Abs(x) <= 1f + across && MathF.Abs(y) <= 1f + across && MathF.Abs(z) <= 1f + reach * 2f / Depth;
    }

    private static double Dot(Vector3 axis, double x, double y, double z) => axis.X * x + axis.Y * y + axis.Z * z;

    /// <summary>A matrix in Raylib's sense (rows that multiply column vectors) from three rows and their translations.</summary>
    private static Matrix4x4 Rows(Vector3 x, float tx, Vector3 y, float ty, Vector3 z, float tz) => new(
        x.X, x.Y, x.Z, tx,
        y.X, y.Y, y.Z, ty,
        z.X, z.Y, z.Z, tz,
        0f, 0f, 0f, 1f);
}
