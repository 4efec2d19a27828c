using System.Numerics;
using Groundweave.Engine;

namespace Groundweave.Desktop;

/// <summary>Model, view and projection matrices from engine poses, in Raylib's layout.</summary>
/// <remarks>
/// Raylib reads a <see cref="Matrix4x4"/> field by field as the rows of a matrix that multiplies column vectors,
/// so M14 is the x translation. The matrices here are written in that sense.
/// </remarks>
internal static class RenderMatrices
{
    /// <summary>Translation × rotation × scale.</summary>
    public static Matrix4x4 Model(Vec3 translation, Quat rotation, Vec3 scale)
    {
        Rotation(rotation, out Vec3 c0, out Vec3 c1, out Vec3 c2);
        return new Matrix4x4(
            c0.x * scale.x, c1.x * scale.y, c2.x * scale.z, translation.x,
            c0.y * scale.x, c1.y * scale.y, c2.y * scale.z, translation.y,
            c0.z * scale.x, c1.z * scale.y, c2.z * scale.z, translation.z,
            0f, 0f, 0f, 1f);
    }

    /// <summary>The view of a camera standing at the origin with <paramref name="rotation"/>, in OpenGL's eye space.</summary>
    /// <remarks>
    /// NOTE: the engine's world is left-handed (x right, y up, z forward); OpenGL's eye space is right-handed and looks
    /// along −z. The last row therefore takes −forward: a mirror. A face keeps the turn it shows on screen, so the engine's
    /// clockwise front faces still come out clockwise; <see cref="MeshCache"/> reverses every triangle on upload to give
    /// OpenGL the counter-clockwise front faces it keeps when it culls. Change both or neither.
    /// </remarks>
    public static Matrix4x4 View(Quat rotation)
    {
        Rotation(rotation, out Vec3 right, out Vec3 up, out Vec3 forward);
        return new Matrix4x4(
            right.x, right.y, right.z, 0f,
            up.x, up.y, up.z, 0f,
            -forward.x, -forward.y, -forward.z, 0f,
            0f, 0f, 0f, 1f);
    }

    /// <summary>OpenGL perspective projection with a vertical view angle in degrees.</summary>
    public static Matrix4x4 Perspective(float fieldOfView, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        float depth = near - far;
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / depth, 2f * far * near / depth,
            0f, 0f, -1f, 0f);
    }

    /// <summary>The columns of the rotation matrix: where the engine's right, up and forward axes end up.</summary>
    private static void Rotation(Quat q, out Vec3 right, out Vec3 up, out Vec3 forward)
    {
        q = q.normalized;
        float xx = q.x * q.x, yy = q.y * q.y, zz = q.z * q.z;
        float xy = q.x * q.y, xz = q.x * q.z, yz = q.y * q.z;
        float wx = q.w * q.x, wy = q.w * q.y, wz = q.w * q.z;
        right = new Vec3(1f - 2f * (yy + zz), 2f * (xy + wz), 2f * (xz - wy));
        up = new Vec3(2f * (xy - wz), 1f - 2f * (xx + zz), 2f * (yz + wx));
        forward = new Vec3(2f * (xz + wy), 2f * (yz - wx), 1f - 2f * (xx + yy));
    }
}
