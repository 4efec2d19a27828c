using System.Numerics;
using System.Runtime.InteropServices;
using Groundweave.Engine;
using Raylib_cs;
using EngineMaterial = Groundweave.Engine.Material;
using EngineMesh = Groundweave.Engine.Mesh;

namespace Groundweave.Desktop;

/// <summary>One mesh of a tree kind (a trunk, a crown) on the GPU: its own vertex array, its pose in the tree, its material.</summary>
/// <remarks>
/// Main thread, with the window open. The vertex array is dedicated to instanced drawing: the kind's instance buffer is
/// attached to it beside the mesh's own vertices.
/// </remarks>
internal sealed unsafe class TreePart : IDisposable
{
    public const int PositionLocation = 0;
    public const int TexCoordLocation = 1;
    public const int NormalLocation = 2;
    public const int ColorLocation = 3;

    private const int Floats = 9;
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private uint vbo;
    private uint ebo;

    public TreePart(EngineMesh mesh, EngineMaterial? material, in Matrix4x4 pose)
    {
        Mesh = mesh;
        Material = material;
        Pose = pose;
        Matrix4x4.Invert(pose, out Matrix4x4 inverse);
        NormalPose = Matrix4x4.Transpose(inverse);
        MeshVersion = mesh.version;
        MaterialVersion = material?.version ?? 0;
    }

    public EngineMesh Mesh { get; }

    public EngineMaterial? Material { get; }

    /// <summary>From the part's mesh to the tree's foot, in the layout of <see cref="RenderMatrices"/>.</summary>
    public Matrix4x4 Pose { get; }

    /// <summary>The inverse transpose of <see cref="Pose"/>, for normals.</summary>
    public Matrix4x4 NormalPose { get; }

    public int MeshVersion { get; }

    public int MaterialVersion { get; }

    public uint Vao { get; private set; }

    public int IndexCount { get; private set; }

    public bool Uploaded => Vao != 0;

    /// <summary>Whether the mesh or the material moved on since the part was made.</summary>
    public bool Stale => Mesh.version != MeshVersion || (Material?.version ?? 0) != MaterialVersion;

    /// <summary>Widens the reach from the trunk's axis and the height range by this part's vertices, in the tree's frame.</summary>
    /// <remarks>From the vertices, not the stored bounds, which a mesh may never have had computed.</remarks>
    public void Reach(ref float radius, ref float bottom, ref float top)
    {
        foreach (Vec3 v in Mesh.vertices)
        {
            Vector3 p = Transform(Pose, v.ToNumerics());
            radius = MathF.Max(radius, MathF.Sqrt(p.X * p.X + p.Z * p.Z));
            bottom = MathF.Min(bottom, p.Y);
            top = MathF.Max(top, p.Y);
        }
    }

    /// <summary>Uploads the mesh; false when it cannot be drawn (empty, or more vertices than 16-bit indices reach).</summary>
    public bool Upload()
    {
        Vec3[] vertices = Mesh.vertices;
        int[] triangles = Mesh.triangles;
        int n = vertices.Length;
        if (n == 0 || triangles.Length == 0)
        {
            return false;
        }

        if (n > MeshCache.MaxVertices)
        {
            Log.Warning($"Tree mesh \"{Mesh.name}\" has {n} vertices; at most {MeshCache.MaxVertices} can be drawn, so it is skipped.");
            return false;
        }

        Vec3[] normals = Mesh.normals;
        Vec2[] uv = Mesh.uv;
        Rgba[] colors = Mesh.colors;
        var data = new float[n * Floats];
        Span<uint> bits = MemoryMarshal.Cast<float, uint>(data.AsSpan());
        for (int i = 0; i < n; i++)
        {
            int o = i * Floats;
            Vec3 p = vertices[i];
            Vec3 d = normals.Length == n ? normals[i] : Vec3.up;
            Vec2 t = uv.Length == n ? uv[i] : Vec2.zero;
            data[o] = p.x; data[o + 1] = p.y; data[o + 2] = p.z;
            data[o + 3] = d.x; data[o + 4] = d.y; data[o + 5] = d.z;
            data[o + 6] = t.x; data[o + 7] = t.y;
            bits[o + 8] = colors.Length == n ? TreePlacement.Pack(colors[i].ToRgba32()) : uint.MaxValue;
        }

        // Engine front faces are clockwise and OpenGL's counter-clockwise: each triangle goes up reversed, as in MeshCache.
        var indices = new ushort[triangles.Length - triangles.Length % 3];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            indices[i] = (ushort)triangles[i];
            indices[i + 1] = (ushort)triangles[i + 2];
            indices[i + 2] = (ushort)triangles[i + 1];
        }

        Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(Vao);
        fixed (float* v = data)
        {
            vbo = Rlgl.LoadVertexBuffer(v, data.Length * sizeof(float), false);
        }

        int stride = Floats * sizeof(float);
        Rlgl.SetVertexAttribute(PositionLocation, 3, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(PositionLocation);
        Rlgl.SetVertexAttribute(NormalLocation, 3, GlFloat, false, stride, 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(NormalLocation);
        Rlgl.SetVertexAttribute(TexCoordLocation, 2, GlFloat, false, stride, 6 * sizeof(float));
        Rlgl.EnableVertexAttribute(TexCoordLocation);
        Rlgl.SetVertexAttribute(ColorLocation, 4, GlUnsignedByte, true, stride, 8 * sizeof(float));
        Rlgl.EnableVertexAttribute(ColorLocation);
        fixed (ushort* i = indices)
        {
            ebo = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        }

        Rlgl.DisableVertexArray();
        IndexCount = indices.Length;
        return true;
    }

    public void Dispose()
    {
        if (Vao != 0)
        {
            Rlgl.UnloadVertexArray(Vao);
            Rlgl.UnloadVertexBuffer(vbo);
            Rlgl.UnloadVertexBuffer(ebo);
            Vao = 0;
        }
    }

    private static Vector3 Transform(in Matrix4x4 m, Vector3 p) => new(
        m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14,
        m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24,
        m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34);
}
