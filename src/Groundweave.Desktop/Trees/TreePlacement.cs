using System.Numerics;
using System.Runtime.InteropServices;
using Groundweave.Engine;

namespace Groundweave.Desktop;

/// <summary>Where a tree instance stands and how it is turned and scaled, and its records in the instance buffers.</summary>
internal static class TreePlacement
{
    /// <summary>Floats of one mesh instance: a 4×4 matrix by columns, the colour as four packed bytes, the three distances.</summary>
    public const int MeshFloats = 20;

    /// <summary>Floats of one billboard instance: position, width and height scale, packed colour, the three distances.</summary>
    public const int BillboardFloats = 9;

    /// <summary>The instance's foot relative to its tile's corner, in metres.</summary>
    public static Vector3 LocalPosition(in TreeInstance tree, Vec3 tileSize) =>
        new(tree.position.x * tileSize.x, tree.position.y * tileSize.y, tree.position.z * tileSize.z);

    /// <summary>Translation to <paramref name="foot"/> × turn about y × scale (width, height, width), in the layout of <see cref="RenderMatrices"/>.</summary>
    /// <remarks>A positive rotation turns +z toward +x, as everywhere in the engine.</remarks>
    public static Matrix4x4 Model(Vector3 foot, float rotation, float widthScale, float heightScale)
    {
        (float sin, float cos) = MathF.SinCos(rotation);
        return new Matrix4x4(
            cos * widthScale, 0f, sin * widthScale, foot.X,
            0f, heightScale, 0f, foot.Y,
            -sin * widthScale, 0f, cos * widthScale, foot.Z,
            0f, 0f, 0f, 1f);
    }

    /// <summary>Writes one mesh instance: the model matrix column by column, as GLSL reads a mat4 attribute.</summary>
    /// <remarks>The colour's bytes go in as bits, never through a float.</remarks>
    public static void WriteMesh(Span<float> to, in Matrix4x4 m, uint packedColor, Vector3 distances)
    {
        to[0] = m.M11; to[1] = m.M21; to[2] = m.M31; to[3] = m.M41;
        to[4] = m.M12; to[5] = m.M22; to[6] = m.M32; to[7] = m.M42;
        to[8] = m.M13; to[9] = m.M23; to[10] = m.M33; to[11] = m.M43;
        to[12] = m.M14; to[13] = m.M24; to[14] = m.M34; to[15] = m.M44;
        MemoryMarshal.Cast<float, uint>(to)[16] = packedColor;
        to[17] = distances.X; to[18] = distances.Y; to[19] = distances.Z;
    }

    public static void WriteBillboard(Span<float> to, Vector3 foot, float widthScale, float heightScale, uint packedColor, Vector3 distances)
    {
        to[0] = foot.X; to[1] = foot.Y; to[2] = foot.Z;
        to[3] = widthScale; to[4] = heightScale;
        MemoryMarshal.Cast<float, uint>(to)[5] = packedColor;
        to[6] = distances.X; to[7] = distances.Y; to[8] = distances.Z;
    }

    /// <summary>The colour's bytes in memory order r, g, b, a, as the GPU reads four normalised bytes.</summary>
    public static uint Pack(Rgba32 c) => c.r | (uint)c.g << 8 | (uint)c.b << 16 | (uint)c.a << 24;
}
