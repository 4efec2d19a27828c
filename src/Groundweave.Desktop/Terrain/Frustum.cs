using System.Numerics;

namespace Groundweave.Desktop;

/// <summary>The six planes of a view volume, for culling boxes given relative to the camera.</summary>
internal struct Frustum
{
    private Plane4 left, right, bottom, top, near, far;

    /// <summary>The volume of <paramref name="viewProjection"/> (column vectors, Raylib's layout; see <see cref="RenderMatrices"/>).</summary>
    public static Frustum From(in Matrix4x4 viewProjection)
    {
        Matrix4x4 m = viewProjection;
        var r1 = new Vector4(m.M11, m.M12, m.M13, m.M14);
        var r2 = new Vector4(m.M21, m.M22, m.M23, m.M24);
        var r3 = new Vector4(m.M31, m.M32, m.M33, m.M34);
        var r4 = new Vector4(m.M41, m.M42, m.M43, m.M44);
        return new Frustum
        {
            left = new Plane4(r4 + r1),
            right = new Plane4(r4 - r1),
            bottom = new Plane4(r4 + r2),
            top = new Plane4(r4 - r2),
            near = new Plane4(r4 + r3),
            far = new Plane4(r4 - r3),
        };
    }

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public readonly bool Intersects(Vector3 min, Vector3 max) =>
        left.Reaches(min, max) && right.Reaches(min, max) && bottom.Reaches(min, max)
        && top.Reaches(min, max) && near.Reaches(min, max) && far.Reaches(min, max);

    private readonly struct Plane4(Vector4 p)
    {
        /// <summary>Whether the box corner farthest along the plane's normal lies on its inner side.</summary>
        public bool Reaches(Vector3 min, Vector3 max)
        {
            float x = p.X >= 0f ? max.X : min.X;
            float y = p.Y >= 0f ? max.Y : min.Y;
            float z = p.Z >= 0f ? max.Z : min.Z;
            return p.X * x + p.Y * y + p.Z * z + p.W >= 0f;
        }
    }
}
