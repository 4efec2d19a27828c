/*
 * Grows grass from per-cell counts in two passes that share one set of hashes. Summarise walks a
 * whole tile and gives each patch a bounding box and its quad count at full density. Build later
 * makes one patch: Scatter places the instances below a share, a sort puts them in order of rank,
 * and Batch writes them as vertex chunks. As every random value comes from cell, kind, instance
 * number and seed, a rebuild with a larger share brings back the same instances plus more. The
 * methods keep no state between calls and touch only their input and the arrays they make.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Groundweave.Engine;

namespace Groundweave.Desktop;

/// <summary>Turns a tile's counts into grass instances and their vertices; runs on workers.</summary>
/// <remarks>
/// Vertex layout, 11 floats: base position (tile-local), corner offset in metres, uv, rank and sway phase, and the tint as four
/// bytes. The corner offset of a camera-facing quad is (across, up, 0); the shader turns "across" to the camera.
/// </remarks>
internal static class GrassPatchBuilder
{
    /// <summary>
    /// Counted in floats, the packed tint being one of them. GrassBuffer.Create reads the same
    /// layout at float offsets 0, 3, 6, 8 and 10, so the two must change together.
    /// </summary>
    public const int Stride = 11;
    /// <summary>
    /// A 16-bit index reaches vertices 0 to 65,535, so no more than this many can share a chunk.
    /// </summary>
    public const int MaxVertices = 65536;

    /// <summary>Grass sinks a little into the ground so that no gap shows under it on a slope.</summary>
    private const float Sink = 0.05f;

    /// <summary>The boxes and full-density quads of every patch.</summary>
    public static GrassTileLayout Summarise(GrassTileInput input)
    {
        int n = input.PatchesPerSide;
        var min = new Vector3[n * n];
        var max = new Vector3[n * n];
        var quads = new int[n * n];
        float tallest = 0f;
        foreach (GrassKind kind in input.Kinds)
        {
            // Taken over all kinds of the tile, not just those growing in a patch, so a box may be
            // taller than its grass but needs no per-patch search.
            tallest = MathF.Max(tallest, kind.MaxHeight * MeshTop(kind));
        }

        int d = input.detailResolution;
        int per = input.CellsPerPatch;
        uint seed = input.Seed;
        for (int pz = 0; pz < n; pz++)
        {
            for (int px = 0; px < n; px++)
            {
                int p = pz * n + px;
                int x0 = px * per, z0 = pz * per;
                // The last patch of a row or column is cut at the edge of the map when the cells
                // do not divide evenly: 100 cells at 16 per patch leave 4 for the seventh.
                int x1 = Math.Min(x0 + per, d), z1 = Math.Min(z0 + per, d);
                int total = 0;
                for (int k = 0; k < input.Kinds.Length; k++)
                {
                    int[] counts = input.Counts[k];
                    int sum = 0;
                    for (int z = z0; z < z1; z++)
                    {
                        for (int x = x0; x < x1; x++)
                        {
                            int count = counts[z * d + x];
                            // Must stay the same expression as in Scatter, or the quad count would
                            // no longer match what Build makes at full share.
                            sum += count <= 0 ? 0 : GrassScatter.InstancesInCell(count, input.density, CellChance(x, z, k, seed));
                        }
                    }

                    total += sum * input.Kinds[k].QuadsPerInstance;
                }

                quads[p] = total;
                HeightRange(input, x0 * input.CellWidth, x1 * input.CellWidth, z0 * input.CellLength, z1 * input.CellLength, out float low, out float high);
                // The floor is lowered by the sink because Scatter lowers every base by it; the
                // top adds the tallest grass to the highest ground sample.
                min[p] = new Vector3(x0 * input.CellWidth, low - Sink, z0 * input.CellLength);
                max[p] = new Vector3(x1 * input.CellWidth, high + tallest, z1 * input.CellLength);
            }
        }

        return new GrassTileLayout { Input = input, BoundsMin = min, BoundsMax = max, FullQuads = quads };
    }

    /// <summary>The instances of one patch whose rank lies below <paramref name="share"/>.</summary>
    public static GrassPatchBuild Build(GrassTileInput input, int patch, float share)
    {
        int n = input.PatchesPerSide;
        // Undoes the numbering of Summarise, pz * n + px: with 4 patches per side, patch 6 is px
        // 2, pz 1.
        int px = patch % n, pz = patch / n;
        int per = input.CellsPerPatch;
        int d = input.detailResolution;
        int x0 = px * per, z0 = pz * per;
        int x1 = Math.Min(x0 + per, d), z1 = Math.Min(z0 + per, d);
        var result = new GrassBatchData?[input.Kinds.Length];
        var instances = new List<Instance>();
        for (int k = 0; k < input.Kinds.Length; k++)
        {
            // One list serves every kind; Batch copies what it needs into new arrays, so clearing
            // it here does not disturb earlier results.
            instances.Clear();
            Scatter(input, k, x0, z0, x1, z1, share, instances);
            if (instances.Count > 0)
            {
                // Rising rank is what lets a draw stop after the first n instances, so this must
                // come before Batch cuts the list into chunks.
                CollectionsMarshal.AsSpan(instances).Sort(static (a, b) => a.Rank.CompareTo(b.Rank));
                result[k] = Batch(input.Kinds[k], CollectionsMarshal.AsSpan(instances));
            }
        }

        return new GrassPatchBuild { Patch = patch, Share = share, Kinds = result };
    }

    /// <summary>
    /// Appends the kind's instances in the cells from x0, z0 up to but not including x1, z1, in
    /// cell order and still unsorted.
    /// </summary>
    private static void Scatter(GrassTileInput input, int k, int x0, int z0, int x1, int z1, float share, List<Instance> into)
    {
        GrassKind kind = input.Kinds[k];
        int[] counts = input.Counts[k];
        int d = input.detailResolution;
        uint seed = input.Seed;
        float cellW = input.CellWidth, cellL = input.CellLength;
        // Grid steps per metre: 33 samples across 100 m have 32 gaps, so 0.32, and a blade at 50 m
        // samples the heights at 16.
        float toGridX = (input.heightmapResolution - 1) / input.Size.x;
        float toGridZ = (input.heightmapResolution - 1) / input.Size.z;
        for (int z = z0; z < z1; z++)
        {
            for (int x = x0; x < x1; x++)
            {
                int count = counts[z * d + x];
                int m = count <= 0 ? 0 : GrassScatter.InstancesInCell(count, input.density, CellChance(x, z, k, seed));
                for (int i = 0; i < m; i++)
                {
                    uint h = GrassScatter.Hash(x, z, i, k, seed);
                    float rank = GrassScatter.Unit(h);
                    // The rank is the first value drawn from the hash, so a thinned-out instance
                    // is dropped before any height or noise is sampled.
                    if (rank >= share)
                    {
                        continue;
                    }

                    // Each Next yields one more value in a fixed order: x, z, size, angle, phase.
                    // Reordering or inserting a draw changes the look of all grass that follows
                    // it.
                    h = GrassScatter.Next(h);
                    float lx = (x + GrassScatter.Unit(h)) * cellW;
                    h = GrassScatter.Next(h);
                    float lz = (z + GrassScatter.Unit(h)) * cellL;
                    h = GrassScatter.Next(h);
                    // One value drives both width and height, so wide blades are also tall: widths
                    // 1 to 2 and heights 0.5 to 1.5 at size 0.5 give 1.5 by 1.
                    float size = GrassScatter.Unit(h);
                    h = GrassScatter.Next(h);
                    float angle = GrassScatter.Unit(h) * MathF.PI;
                    h = GrassScatter.Next(h);
                    float ly = GrassScatter.SampleHeight(input.Heights, input.heightmapResolution, input.Size.y, lx * toGridX, lz * toGridZ) - Sink;
                    // Noise and sway use the corner plus the local place, so tint and wind run on
                    // across tile borders instead of restarting at each tile.
                    float wx = input.Corner.x + lx, wz = input.Corner.z + lz;
                    Rgba tint = GrassScatter.Tint(kind.Dry, kind.Healthy, GrassScatter.Noise(wx * kind.NoiseSpread, wz * kind.NoiseSpread));
                    into.Add(new Instance
                    {
                        Position = new Vector3(lx, ly, lz),
                        Rank = rank,
                        Phase = wx * 0.35f + wz * 0.21f + GrassScatter.Unit(h) * 1.5f,
                        Width = kind.MinWidth + (kind.MaxWidth - kind.MinWidth) * size,
                        Height = kind.MinHeight + (kind.MaxHeight - kind.MinHeight) * size,
                        Angle = angle,
                        Tint = tint,
                    });
                }
            }
        }
    }

    /// <summary>
    /// Splits the sorted instances into chunks without breaking one across two; the ranks stay in
    /// one array for the whole kind.
    /// </summary>
    private static GrassBatchData Batch(GrassKind kind, ReadOnlySpan<Instance> instances)
    {
        // A billboard has 4 vertices, so 16,384 fit in a chunk; a 300-vertex mesh fits 218 times.
        // The lower bound of 1 keeps the next division valid.
        int perChunk = Math.Max(1, MaxVertices / kind.VerticesPerInstance);
        // Rounds up: 20,000 billboards need 2 chunks, one of 16,384 and one of 3,616.
        int chunkCount = (instances.Length + perChunk - 1) / perChunk;
        var chunks = new GrassChunkData[chunkCount];
        var ranks = new float[instances.Length];
        for (int i = 0; i < instances.Length; i++)
        {
            ranks[i] = instances[i].Rank;
        }

        for (int c = 0; c < chunkCount; c++)
        {
            int first = c * perChunk;
            int count = Math.Min(perChunk, instances.Length - first);
            var vertices = new float[count * kind.VerticesPerInstance * Stride];
            for (int i = 0; i < count; i++)
            {
                Write(kind, instances[first + i], vertices.AsSpan(i * kind.VerticesPerInstance * Stride, kind.VerticesPerInstance * Stride));
            }

            chunks[c] = new GrassChunkData
            {
                Vertices = vertices,
                Indices = kind.Shape == GrassShape.Mesh ? MeshIndices(kind, count) : null,
                FirstInstance = first,
                Instances = count,
            };
        }

        return new GrassBatchData { Ranks = ranks, Chunks = chunks };
    }

    /// <summary>
    /// Fills exactly one instance's span; how many vertices it writes must agree with the kind's
    /// VerticesPerInstance.
    /// </summary>
    private static void Write(GrassKind kind, in Instance at, Span<float> into)
    {
        float half = at.Width * 0.5f;
        switch (kind.Shape)
        {
            case GrassShape.Billboard:
                // A fixed x axis stands for "across" here, because the direction is only known
                // when the shader sees the camera.
                Quad(into, at, new Vector3(1f, 0f, 0f), half, at.Height);
                break;
            case GrassShape.Crossed:
                var across = new Vector3(MathF.Cos(at.Angle), 0f, MathF.Sin(at.Angle));
                Quad(into, at, across, half, at.Height);
                // The second quad follows the first one's four vertices; swapping x and z and
                // negating one turns the direction by 90 degrees.
                Quad(into[(4 * Stride)..], at, new Vector3(-across.Z, 0f, across.X), half, at.Height);
                break;
            default:
                // Angle covers only half a turn, enough for crossed quads, which look alike from
                // both ends; a mesh needs the full circle, so it is doubled.
                float cos = MathF.Cos(at.Angle * 2f), sin = MathF.Sin(at.Angle * 2f);
                for (int v = 0; v < kind.MeshVertices.Length; v++)
                {
                    Vector3 m = kind.MeshVertices[v];
                    var offset = new Vector3((m.X * cos + m.Z * sin) * at.Width, m.Y * at.Height, (m.Z * cos - m.X * sin) * at.Width);
                    Vertex(into[(v * Stride)..], at, offset, kind.MeshUvs[v], at.Tint * kind.MeshColors[v]);
                }

                break;
        }
    }

    /// <summary>
    /// Corners go around from bottom left to top left, with v 0 at the ground and 1 at the tip. The
    /// shared quad indices rely on four vertices per quad in this order.
    /// </summary>
    private static void Quad(Span<float> into, in Instance at, Vector3 across, float half, float height)
    {
        Vertex(into, at, -across * half, new Vector2(0f, 0f), at.Tint);
        Vertex(into[Stride..], at, across * half, new Vector2(1f, 0f), at.Tint);
        Vertex(into[(2 * Stride)..], at, across * half + new Vector3(0f, height, 0f), new Vector2(1f, 1f), at.Tint);
        Vertex(into[(3 * Stride)..], at, -across * half + new Vector3(0f, height, 0f), new Vector2(0f, 1f), at.Tint);
    }

    private static void Vertex(Span<float> into, in Instance at, Vector3 offset, Vector2 uv, Rgba tint)
    {
        into[0] = at.Position.X;
        into[1] = at.Position.Y;
        into[2] = at.Position.Z;
        into[3] = offset.X;
        into[4] = offset.Y;
        into[5] = offset.Z;
        into[6] = uv.X;
        into[7] = uv.Y;
        into[8] = at.Rank;
        into[9] = at.Phase;
        Rgba32 c = tint.ToRgba32();
        // Stores the bits themselves, not a number converted to float. Red takes the lowest byte,
        // so on a little-endian machine memory reads r, g, b, a: 255, 128, 0, 255 packs to
        // 0xFF0080FF.
        MemoryMarshal.Cast<float, uint>(into)[10] = c.r | (uint)c.g << 8 | (uint)c.b << 16 | (uint)c.a << 24;
    }

    /// <summary>
    /// Repeats the mesh's indices once per instance, in instance order, so the first n instances
    /// are also the first n * own.Length indices.
    /// </summary>
    private static ushort[] MeshIndices(GrassKind kind, int count)
    {
        int[] own = kind.MeshIndices;
        int stride = kind.VerticesPerInstance;
        var indices = new ushort[count * own.Length];
        for (int i = 0; i < count; i++)
        {
            for (int j = 0; j < own.Length; j++)
            {
                // Moves the index to the instance's own vertices: index 7 of instance 2 in a
                // 300-vertex mesh becomes 607. The chunk size from Batch keeps the result within
                // 16 bits.
                indices[i * own.Length + j] = (ushort)(i * stride + own[j]);
            }
        }

        return indices;
    }

    /// <summary>The chance that decides whether a cell's leftover fraction of an instance grows.</summary>
    private static float CellChance(int x, int z, int kind, uint seed) => GrassScatter.Unit(GrassScatter.Hash(x, z, -1, kind, seed));

    /// <summary>How far above its base a kind's top reaches, per unit of height.</summary>
    private static float MeshTop(GrassKind kind)
    {
        // A quad is exactly as tall as its instance, hence 1, and has no mesh vertices to loop
        // over. A mesh starts at 0, so one lying wholly below its base adds nothing.
        float top = kind.Shape == GrassShape.Mesh ? 0f : 1f;
        foreach (Vector3 v in kind.MeshVertices)
        {
            top = MathF.Max(top, v.Y);
        }

        return top;
    }

    /// <summary>
    /// Finds the lowest and highest ground under a rectangle in metres, read from the height
    /// samples in and around it.
    /// </summary>
    private static void HeightRange(GrassTileInput input, float xMin, float xMax, float zMin, float zMax, out float low, out float high)
    {
        int res = input.heightmapResolution;
        // Rounding outward takes in the samples just outside the rectangle, since the ground
        // between samples depends on them; the clamp keeps the tile's far edge on the last sample.
        int gx0 = Math.Clamp((int)MathF.Floor(xMin / input.Size.x * (res - 1)), 0, res - 1);
        int gx1 = Math.Clamp((int)MathF.Ceiling(xMax / input.Size.x * (res - 1)), 0, res - 1);
        int gz0 = Math.Clamp((int)MathF.Floor(zMin / input.Size.z * (res - 1)), 0, res - 1);
        int gz1 = Math.Clamp((int)MathF.Ceiling(zMax / input.Size.z * (res - 1)), 0, res - 1);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int z = gz0; z <= gz1; z++)
        {
            for (int x = gx0; x <= gx1; x++)
            {
                float h = input.Heights[z * res + x];
                lo = MathF.Min(lo, h);
                hi = MathF.Max(hi, h);
            }
        }

        // Samples are fractions of the tile's height, so they are scaled to metres only once,
        // after the search.
        low = lo * input.Size.y;
        high = hi * input.Size.y;
    }

    /// <summary>
    /// One placed plant before it is spread over its vertices; a struct, so the list holds the
    /// values themselves and the sort moves them in place.
    /// </summary>
    private struct Instance
    {
        public Vector3 Position;
        public float Rank, Phase, Width, Height, Angle;
        public Rgba Tint;
    }
}
