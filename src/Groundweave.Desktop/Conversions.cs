using System.Numerics;
using Groundweave.Engine;
using Raylib_cs;

namespace Groundweave.Desktop;

/// <summary>The one place where engine values become Raylib and System.Numerics values and back.</summary>
internal static class Conversions
{
    public static Vector3 ToNumerics(this Vec3 v) => new(v.x, v.y, v.z);

    public static Vec3 ToVec3(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vec2 ToVec2(this Vector2 v) => new(v.X, v.Y);

    public static Color ToColor(this Rgba c)
    {
        Rgba32 bytes = c.ToRgba32();
        return new Color(bytes.r, bytes.g, bytes.b, bytes.a);
    }
}
