using System.Numerics;
using Groundweave.Engine;
using Raylib_cs;
using EngineMesh = Groundweave.Engine.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Groundweave.Desktop;

/// <summary>GPU copies of engine meshes, uploaded again only when a mesh's version moved.</summary>
/// <remarks>Main thread, with the window open. Meshes not drawn for a while are released.</remarks>
internal sealed unsafe class MeshCache : IDisposable
{
    /// <summary>Raylib indexes vertices with 16 bits.</summary>
    public const int MaxVertices = 65536;

    private readonly GpuCopies<EngineMesh, Entry> entries = new(Release);

    /// <summary>Uploads since the cache was made; a still scene keeps this constant.</summary>
    public int UploadCount { get; private set; }

    /// <summary>The GPU mesh for <paramref name="mesh"/>, uploading it first when it changed; false when it cannot be drawn.</summary>
    public bool TryGet(EngineMesh mesh, int frame, out GpuMesh gpu)
    {
        Entry entry = entries.Use(mesh, frame);
        if (entry.Version != mesh.version || !entry.Seen)
        {
            entry.Seen = true;
            entry.Version = mesh.version;
            Upload(mesh, entry);
        }

        gpu = entry.Gpu;
        return entry.Drawable;
    }

    /// <summary>As <see cref="TryGet(EngineMesh, int, out GpuMesh)"/>, with the sphere around the vertices as uploaded, in the mesh's own coordinates.</summary>
    public bool TryGet(EngineMesh mesh, int frame, out GpuMesh gpu, out Vector3 centre, out float radius)
    {
        bool drawable = TryGet(mesh, frame, out gpu);
        Entry entry = entries.Use(mesh, frame);
        centre = entry.Centre;
        radius = entry.Radius;
        return drawable;
    }

    /// <summary>Releases the GPU copies of meshes that were not drawn in the last frames.</summary>
    public void ReleaseUnused(int frame)
    {
        entries.ReleaseUnused(frame);
    }

    public void Dispose()
    {
        entries.Clear();
    }

    private void Upload(EngineMesh mesh, Entry entry)
    {
        int vertexCount = mesh.vertexCount;
        int indexCount = mesh.triangles.Length;
        if (vertexCount == 0 || indexCount == 0)
        {
            entry.Drawable = false;
            return;
        }

        if (vertexCount > MaxVertices)
        {
            Log.Warning($"Mesh \"{mesh.name}\" has {vertexCount} vertices; at most {MaxVertices} can be drawn, so it is skipped.");
            entry.Drawable = false;
            return;
        }

        bool sameShape = entry.Uploaded && entry.Gpu.VertexCount == vertexCount && entry.Gpu.TriangleCount * 3 == indexCount;
        if (!sameShape)
        {
            Release(entry);
            entry.Gpu = new GpuMesh(vertexCount, indexCount / 3);
            entry.Gpu.AllocVertices();
            entry.Gpu.AllocNormals();
            entry.Gpu.AllocTexCoords();
            entry.Gpu.AllocColors();
            entry.Gpu.AllocIndices();
        }

        Fill(mesh, ref entry.Gpu);
        Enclose(mesh.vertices, out entry.Centre, out entry.Radius);
        if (sameShape)
        {
            UpdateBuffers(ref entry.Gpu);
        }
        else
        {
            Raylib.UploadMesh(ref entry.Gpu, false);
            entry.Uploaded = true;
        }

        entry.Drawable = true;
        UploadCount++;
    }

    private static void Fill(EngineMesh mesh, ref GpuMesh gpu)
    {
        Vec3[] vertices = mesh.vertices;
        Vec3[] normals = mesh.normals;
        Vec2[] uv = mesh.uv;
        Rgba[] colors = mesh.colors;
        int[] triangles = mesh.triangles;
        int n = vertices.Length;

        // Attributes missing or of the wrong length get neutral values: up, (0, 0), white.
        bool hasNormals = normals.Length == n;
        bool hasUv = uv.Length == n;
        bool hasColors = colors.Length == n;
        float* position = gpu.Vertices;
        float* normal = gpu.Normals;
        float* texCoord = gpu.TexCoords;
        byte* color = gpu.Colors;
        for (int i = 0; i < n; i++)
        {
            Vec3 p = vertices[i];
            position[3 * i] = p.x;
            position[3 * i + 1] = p.y;
            position[3 * i + 2] = p.z;
            Vec3 d = hasNormals ? normals[i] : Vec3.up;
            normal[3 * i] = d.x;
            normal[3 * i + 1] = d.y;
            normal[3 * i + 2] = d.z;
            Vec2 t = hasUv ? uv[i] : Vec2.zero;
            texCoord[2 * i] = t.x;
            texCoord[2 * i + 1] = t.y;
            Rgba32 c = hasColors ? colors[i].ToRgba32() : new Rgba32(255, 255, 255, 255);
            color[4 * i] = c.r;
            color[4 * i + 1] = c.g;
            color[4 * i + 2] = c.b;
            color[4 * i + 3] = c.a;
        }

        // Engine front faces are clockwise, OpenGL's counter-clockwise: each triangle goes up reversed (see RenderMatrices.View).
        ushort* index = gpu.Indices;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            index[i] = (ushort)triangles[i];
            index[i + 1] = (ushort)triangles[i + 2];
            index[i + 2] = (ushort)triangles[i + 1];
        }
    }

    /// <summary>The sphere around the centre of the vertices' box: what the renderer tests against the view.</summary>
    private static void Enclose(Vec3[] vertices, out Vector3 centre, out float radius)
    {
        if (vertices.Length == 0)
        {
            centre = Vector3.Zero;
            radius = 0f;
            return;
        }

        Vector3 min = new(float.MaxValue);
        Vector3 max = new(float.MinValue);
        foreach (Vec3 v in vertices)
        {
            var p = new Vector3(v.x, v.y, v.z);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        centre = (min + max) * 0.5f;
        float farthest = 0f;
        foreach (Vec3 v in vertices)
        {
            farthest = MathF.Max(farthest, Vector3.DistanceSquared(centre, new Vector3(v.x, v.y, v.z)));
        }

        radius = MathF.Sqrt(farthest);
    }

    private static void UpdateBuffers(ref GpuMesh gpu)
    {
        int n = gpu.VertexCount;
        Raylib.UpdateMeshBuffer(gpu, GpuMesh.VboIdIndexVertices, gpu.Vertices, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(gpu, GpuMesh.VboIdIndexNormals, gpu.Normals, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(gpu, GpuMesh.VboIdIndexTexCoords, gpu.TexCoords, n * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(gpu, GpuMesh.VboIdIndexColors, gpu.Colors, n * 4, 0);
        Rlgl.UpdateVertexBufferElements(gpu.VboId[GpuMesh.VboIdIndexIndices], gpu.Indices, gpu.TriangleCount * 3 * sizeof(ushort), 0);
    }

    private static void Release(Entry entry)
    {
        if (entry.Uploaded)
        {
            // Frees the CPU arrays as well; they were allocated by Raylib.
            Raylib.UnloadMesh(entry.Gpu);
            entry.Gpu = default;
            entry.Uploaded = false;
        }

        entry.Drawable = false;
    }

    private sealed class Entry
    {
        public GpuMesh Gpu;
        public int Version;
        public bool Seen;
        public bool Uploaded;
        public bool Drawable;
        public Vector3 Centre;
        public float Radius;
    }
}
