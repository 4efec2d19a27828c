using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Groundweave.Engine;

/// <summary>The triangles of one terrain tile that exist for the solver: square patches of cells built where bodies are.</summary>
/// <remarks>
/// A tile of 1025² samples would be two million triangles; instead a patch of <see cref="PatchCells"/>² cells is built when an
/// awake body's box (grown along each axis by its motion over two steps) reaches down into the ground under it, and dropped
/// when no body has needed it for a while; a sleeping body keeps the ones it lies on. A patch is 128 triangles: building,
/// attaching and dropping one costs in proportion to its triangles, and the steps that do are the physics step's tail, so
/// patches are small. Wheels and queries read the heightmap directly (see <see cref="Heightfield"/>), so they need no patches.
/// </remarks>
internal sealed class TerrainPatches
{
    public const int PatchCells = 8;

    /// <summary>Steps a patch survives without a body near it.</summary>
    private const int KeepSteps = 25;

    private readonly Dictionary<long, Patch> patches = new();
    private readonly List<long> expired = new();
    private readonly List<RigidBodyShape> scratch = new();
    private JVector[] vertexBuffer = [];
    private int[] indexBuffer = [];

    public TerrainData? Data;
    public int HeightsVersion = -1;
    public Vec3 Size;
    public int Resolution;

    public int PatchCount => patches.Count;

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (Patch p in patches.Values)
            {
                n += p.Shapes.Count;
            }

            return n;
        }
    }

    /// <summary>True when the data changed since the patches were built (they are then dropped).</summary>
    public bool IsStale(TerrainData data) =>
        !ReferenceEquals(data, Data) || data.heightsVersion != HeightsVersion || !data.size.Equals(Size) || data.heightmapResolution != Resolution;

    /// <summary>Takes up new heights: of the same tile, drops only the patches whose heights changed, keeping the contacts on the rest.</summary>
    /// <remarks>A body resting on a rebuilt patch would lose its contact for a step and sink by that step's fall.</remarks>
    /// <param name="changed">Receives the tile-local x, z rectangles of the patches dropped for new heights.</param>
    /// <returns>False when the tile's data, size or resolution changed, so that every patch went.</returns>
    public bool Refresh(TerrainData data, List<(float MinX, float MinZ, float MaxX, float MaxZ)> changed)
    {
        if (!ReferenceEquals(data, Data) || !data.size.Equals(Size) || data.heightmapResolution != Resolution)
        {
            Clear();
            Adopt(data);
            return false;
        }

        ReadOnlySpan<float> heights = data.HeightsSpan;
        float cellX = Size.x / (Resolution - 1);
        float cellZ = Size.z / (Resolution - 1);
        expired.Clear();
        foreach (KeyValuePair<long, Patch> pair in patches)
        {
            Patch p = pair.Value;
            if (!p.Matches(heights, Resolution))
            {
                expired.Add(pair.Key);
                changed.Add((p.X0 * cellX, p.Z0 * cellZ, (p.X0 + p.Columns - 1) * cellX, (p.Z0 + p.Rows - 1) * cellZ));
            }
        }

        foreach (long key in expired)
        {
            patches[key].Body?.Destroy();
            patches.Remove(key);
        }

        Adopt(data);
        return true;
    }

    public void Adopt(TerrainData data)
    {
        Data = data;
        HeightsVersion = data.heightsVersion;
        Size = data.size;
        Resolution = data.heightmapResolution;
    }

    /// <summary>Marks (and builds if missing) every patch under the box given in tile-local metres that the ground reaches up into.</summary>
    /// <remarks>Where the box's bottom, <paramref name="minY"/>, is above every height under the box, no triangle there can touch it.</remarks>
    public void Require(ColliderLink link, BodyLink holder, float minX, float minZ, float maxX, float maxZ, float minY, long step)
    {
        TerrainData data = Data!;
        int cells = Resolution - 1;
        float cellX = Size.x / cells;
        float cellZ = Size.z / cells;
        (int px0, int pz0, int px1, int pz1) = PatchesUnder(minX, minZ, maxX, maxZ);
        int gx0 = Math.Clamp((int)MathF.Floor(minX / cellX), 0, cells);
        int gz0 = Math.Clamp((int)MathF.Floor(minZ / cellZ), 0, cells);
        int gx1 = Math.Clamp((int)MathF.Ceiling(maxX / cellX), 0, cells);
        int gz1 = Math.Clamp((int)MathF.Ceiling(maxZ / cellZ), 0, cells);
        for (int pz = pz0; pz <= pz1; pz++)
        {
            for (int px = px0; px <= px1; px++)
            {
                int x0 = Math.Max(gx0, px * PatchCells);
                int z0 = Math.Max(gz0, pz * PatchCells);
                int x1 = Math.Min(gx1, Math.Min((px + 1) * PatchCells, cells));
                int z1 = Math.Min(gz1, Math.Min((pz + 1) * PatchCells, cells));
                if (minY > Highest(data.HeightsSpan, x0, z0, x1, z1))
                {
                    continue;
                }

                long key = ((long)pz << 32) | (uint)px;
                if (!patches.TryGetValue(key, out Patch? patch))
                {
                    patch = Build(link, data, px, pz);
                    patch.Body = new BodyLink(holder.World, null) { Friction = holder.Friction, Restitution = holder.Restitution };
                    patch.Body.Create(holder.StaticPosition, holder.StaticRotation);
                    patch.Body.AttachShapes(patch.Shapes);
                    patches.Add(key, patch);
                }

                patch.LastUsed = step;
            }
        }
    }

    /// <summary>The first and last patch columns and rows under a box given in tile-local metres, clamped to the tile.</summary>
    private (int X0, int Z0, int X1, int Z1) PatchesUnder(float minX, float minZ, float maxX, float maxZ)
    {
        int cells = Resolution - 1;
        float cellX = Size.x / cells;
        float cellZ = Size.z / cells;
        int patchesPerSide = (cells + PatchCells - 1) / PatchCells;
        return (Math.Max(0, (int)MathF.Floor(minX / cellX) / PatchCells),
            Math.Max(0, (int)MathF.Floor(minZ / cellZ) / PatchCells),
            Math.Min(patchesPerSide - 1, (int)MathF.Floor(maxX / cellX) / PatchCells),
            Math.Min(patchesPerSide - 1, (int)MathF.Floor(maxZ / cellZ) / PatchCells));
    }

    /// <summary>Marks the patches already built under the box given in tile-local metres as used, building none.</summary>
    public void Keep(float minX, float minZ, float maxX, float maxZ, long step)
    {
        if (patches.Count == 0)
        {
            return;
        }

        (int px0, int pz0, int px1, int pz1) = PatchesUnder(minX, minZ, maxX, maxZ);
        for (int pz = pz0; pz <= pz1; pz++)
        {
            for (int px = px0; px <= px1; px++)
            {
                if (patches.TryGetValue(((long)pz << 32) | (uint)px, out Patch? patch))
                {
                    patch.LastUsed = step;
                }
            }
        }
    }

    /// <summary>Drops patches no body has needed for a while.</summary>
    public void Expire(long step)
    {
        expired.Clear();
        foreach (KeyValuePair<long, Patch> pair in patches)
        {
            if (step - pair.Value.LastUsed > KeepSteps)
            {
                expired.Add(pair.Key);
            }
        }

        foreach (long key in expired)
        {
            patches[key].Body?.Destroy();
            patches.Remove(key);
        }
    }

    public void Clear()
    {
        foreach (Patch p in patches.Values)
        {
            p.Body?.Destroy();
        }

        patches.Clear();
    }

    /// <summary>Keeps every patch where the tile's own static body is, with its material.</summary>
    public void Follow(BodyLink holder)
    {
        foreach (Patch p in patches.Values)
        {
            if (p.Body is not { } body)
            {
                continue;
            }

            if (body.Friction != holder.Friction || body.Restitution != holder.Restitution)
            {
                body.Friction = holder.Friction;
                body.Restitution = holder.Restitution;
                body.ApplySettings();
            }

            if (!body.StaticPosition.Equals(holder.StaticPosition) || !body.StaticRotation.Equals(holder.StaticRotation))
            {
                body.MoveStatic(holder.StaticPosition, holder.StaticRotation);
            }
        }
    }

    /// <summary>The highest ground, in tile-local metres, over the vertices x0..x1, z0..z1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float Highest(ReadOnlySpan<float> heights, int x0, int z0, int x1, int z1)
    {
        float highest = float.NegativeInfinity;
        if (x1 < x0)
        {
            return highest;
        }

        for (int z = z0; z <= z1; z++)
        {
            foreach (float h in heights.Slice(z * Resolution + x0, x1 - x0 + 1))
            {
                highest = MathF.Max(highest, h);
            }
        }

        return highest * Size.y;
    }

    // Compiled optimised at once: its loops would otherwise have their running code recompiled mid-frame at the first patch.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Patch Build(ColliderLink link, TerrainData data, int px, int pz)
    {
        int res = Resolution;
        int cells = res - 1;
        int x0 = px * PatchCells;
        int z0 = pz * PatchCells;
        int nx = Math.Min(PatchCells, cells - x0);
        int nz = Math.Min(PatchCells, cells - z0);
        float cellX = Size.x / cells;
        float cellZ = Size.z / cells;
        int vx = nx + 1;
        int vertexCount = vx * (nz + 1);
        if (vertexBuffer.Length < vertexCount)
        {
            vertexBuffer = new JVector[(PatchCells + 1) * (PatchCells + 1)];
            indexBuffer = new int[PatchCells * PatchCells * 6];
        }

        ReadOnlySpan<float> heights = data.HeightsSpan;
        var patch = new Patch(x0, z0, vx, new float[vertexCount]);
        for (int z = 0; z <= nz; z++)
        {
            for (int x = 0; x <= nx; x++)
            {
                int gx = x0 + x;
                int gz = z0 + z;
                float h = heights[gz * res + gx];
                patch.Heights[z * vx + x] = h;
                vertexBuffer[z * vx + x] = new JVector(gx * cellX, h * Size.y, gz * cellZ);
            }
        }

        // Same split as the drawn surface: each cell along its lower-x lower-z to higher-x higher-z diagonal, faces up.
        int n = 0;
        for (int z = 0; z < nz; z++)
        {
            for (int x = 0; x < nx; x++)
            {
                int i00 = z * vx + x;
                int i10 = i00 + 1;
                int i01 = i00 + vx;
                int i11 = i01 + 1;
                indexBuffer[n++] = i00;
                indexBuffer[n++] = i01;
                indexBuffer[n++] = i11;
                indexBuffer[n++] = i00;
                indexBuffer[n++] = i11;
                indexBuffer[n++] = i10;
            }
        }

        var mesh = new TriangleMesh(vertexBuffer.AsSpan(0, vertexCount), indexBuffer.AsSpan(0, n), ignoreDegenerated: true);
        int triangles = mesh.Indices.Length;
        for (int i = 0; i < triangles; i++)
        {
            patch.Shapes.Add(new ColliderTriangleShape(link, mesh, i, terrainPatch: true));
        }

        scratch.Clear();
        return patch;
    }

    /// <summary>A patch's triangles on a static body of their own, so dropping it takes the body out whole.</summary>
    /// <remarks>On the tile's one static body, taking a patch's triangles off it searched all its triangles, patch by patch.</remarks>
    private sealed class Patch(int x0, int z0, int columns, float[] heights)
    {
        public readonly List<RigidBodyShape> Shapes = new();

        /// <summary>The normalised heights it was built from, row by row, starting at sample (<see cref="X0"/>, <see cref="Z0"/>).</summary>
        public readonly float[] Heights = heights;
        public readonly int X0 = x0;
        public readonly int Z0 = z0;
        public readonly int Columns = columns;
        public BodyLink? Body;
        public long LastUsed;

        public int Rows => Heights.Length / Columns;

        public bool Matches(ReadOnlySpan<float> tile, int resolution)
        {
            for (int row = 0; row < Rows; row++)
            {
                if (!tile.Slice((Z0 + row) * resolution + X0, Columns).SequenceEqual(Heights.AsSpan(row * Columns, Columns)))
                {
                    return false;
                }
            }

            return true;
        }
    }
}
