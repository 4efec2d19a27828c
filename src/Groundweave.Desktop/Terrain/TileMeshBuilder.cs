/*
 * Turns a height snapshot into the vertex, error and bounds arrays of a TileMesh, one patch at a
 * time. For each patch Build first finds the skirt depths, then writes the vertices that use them,
 * then measures how far each coarser level strays from the full samples. Heights and normals come
 * from HeightGrid, which scales the samples and reaches into the neighbours' lines at the tile's
 * borders. Nothing is shared between runs except the previous mesh, which is only read, to tell
 * which patches changed.
 */
using System.Numerics;

namespace Groundweave.Desktop;

/// <summary>Builds a tile's patch vertices, level errors and bounds from a height snapshot; runs on a worker thread.</summary>
internal static class TileMeshBuilder
{
    /// <summary>
    /// Patches are stored row by row along z, and the vertices, flags, errors and bounds use that
    /// same index. The result refers to the previous mesh only when the two were compared.
    /// </summary>
    public static TileMesh Build(HeightSnapshot snapshot)
    {
        var grid = new HeightGrid(snapshot);
        PatchLayout layout = PatchLayout.For(snapshot.Resolution);
        int count = layout.PatchCount;
        var vertices = new float[count][];
        var changed = new bool[count];
        var errors = new float[count * layout.LevelCount];
        var min = new Vector3[count];
        var max = new Vector3[count];
        TileMesh? previous = snapshot.Previous;
        // Under another layout the same index would mean another piece of ground, so the
        // comparison is dropped and each patch counts as changed.
        bool comparable = previous is not null && previous.Layout == layout;
        // Allocated once outside the loops, since stackalloc inside them would take more stack
        // with each patch. SkirtDepths overwrites the four entries each time, so nothing carries
        // over.
        Span<float> depth = stackalloc float[4];
        for (int pz = 0; pz < layout.PatchesPerSide; pz++)
        {
            for (int px = 0; px < layout.PatchesPerSide; px++)
            {
                int patch = pz * layout.PatchesPerSide + px;
                SkirtDepths(grid, layout, px, pz, snapshot.Skirts, depth);
                float[] v = BuildVertices(grid, layout, px, pz, depth, out min[patch], out max[patch]);
                vertices[patch] = v;
                LevelErrors(grid, layout, px, pz, errors.AsSpan(patch * layout.LevelCount, layout.LevelCount));
                // Compares whole vertices, skirts and normals included, so a neighbour's edit that
                // only bends the normals on this tile's border still marks the patch.
                changed[patch] = !comparable || !v.AsSpan().SequenceEqual(previous!.Vertices[patch]);
            }
        }

        return new TileMesh
        {
            Layout = layout,
            Vertices = vertices,
            Changed = changed,
            Errors = errors,
            BasedOn = comparable ? previous : null,
            BoundsMin = min,
            BoundsMax = max,
        };
    }

    /// <summary>
    /// Writes the surface vertices row by row first, then a lowered copy of each edge vertex for
    /// the skirts, which therefore needs the surface finished.
    /// </summary>
    private static float[] BuildVertices(in HeightGrid grid, PatchLayout layout, int px, int pz, ReadOnlySpan<float> depth,
        out Vector3 min, out Vector3 max)
    {
        int p = layout.PatchVertices;
        // Patches start PatchCells samples apart and include both their borders: with 16 cells,
        // sample 16 ends patch 0 and starts patch 1, so the two meet without a crack at full
        // detail.
        int x0 = px * layout.PatchCells;
        int z0 = pz * layout.PatchCells;
        var v = new float[layout.VertexCount * TileMesh.Stride];
        float low = float.MaxValue;
        float high = float.MinValue;
        // The divisor is a float, so x / last is no integer division and the uv runs from exactly
        // 0 to exactly 1 between the tile's borders.
        float last = grid.Resolution - 1;
        for (int j = 0; j < p; j++)
        {
            for (int i = 0; i < p; i++)
            {
                int x = x0 + i;
                int z = z0 + j;
                float h = grid.Height(x, z);
                low = MathF.Min(low, h);
                high = MathF.Max(high, h);
                Vector3 n = grid.Normal(x, z);
                int o = (j * p + i) * TileMesh.Stride;
                v[o] = x * grid.CellX;
                v[o + 1] = h;
                v[o + 2] = z * grid.CellZ;
                v[o + 3] = n.X;
                v[o + 4] = n.Y;
                v[o + 5] = n.Z;
                v[o + 6] = x / last;
                v[o + 7] = z / last;
            }
        }

        // Sides without a skirt have depth 0, and their copies land on the edge itself. They are
        // written all the same, so the vertex count and order do not depend on where the patch
        // lies.
        float deepest = 0f;
        for (int side = 0; side < 4; side++)
        {
            deepest = MathF.Max(deepest, depth[side]);
            for (int t = 0; t < p; t++)
            {
                int from = PatchIndices.EdgeVertex(layout, (PatchSide)side, t) * TileMesh.Stride;
                int to = layout.SkirtVertex((PatchSide)side, t) * TileMesh.Stride;
                // Copying normal and uv along with the position makes the skirt shade like the
                // edge above it; only the height is lowered.
                Array.Copy(v, from, v, to, TileMesh.Stride);
                v[to + 1] -= depth[side];
            }
        }

        // Subtracts the deepest skirt from the lowest sample even if they lie apart, so the box
        // may be too tall but never cuts off a skirt.
        min = new Vector3(x0 * grid.CellX, low - deepest, z0 * grid.CellZ);
        max = new Vector3((x0 + layout.PatchCells) * grid.CellX, high, (z0 + layout.PatchCells) * grid.CellZ);
        return v;
    }

    /// <summary>δ per level: the largest gap between a sample and the surface of that level's triangles over it.</summary>
    private static void LevelErrors(in HeightGrid grid, PatchLayout layout, int px, int pz, Span<float> errors)
    {
        int cells = layout.PatchCells;
        int x0 = px * cells;
        int z0 = pz * cells;
        // Level 0 uses each sample, so it has no error.
        errors[0] = 0f;
        for (int level = 1; level < errors.Length; level++)
        {
            int step = 1 << level;
            float worst = 0f;
            for (int j = 0; j <= cells; j++)
            {
                // Finds the coarse cell's first sample; the last sample is held in the last cell
                // instead of opening one past the patch. With 16 cells and step 4, j = 6 gives cj
                // = 4 and fz = 0.5, while j = 16 gives cj = 12 and fz = 1.
                int cj = Math.Min(j / step * step, cells - step);
                float fz = (j - cj) / (float)step;
                for (int i = 0; i <= cells; i++)
                {
                    int ci = Math.Min(i / step * step, cells - step);
                    float fx = (i - ci) / (float)step;
                    // With corners h00 = 0, h10 = 2 and h11 = 10, the point fx = 0.75, fz = 0.25
                    // lies in the first triangle at 0.75 · 2 + 0.25 · 8 = 3.5. The errors hold
                    // only while the index patterns split cells along this same diagonal.
                    float h00 = grid.Height(x0 + ci, z0 + cj);
                    float h10 = grid.Height(x0 + ci + step, z0 + cj);
                    float h01 = grid.Height(x0 + ci, z0 + cj + step);
                    float h11 = grid.Height(x0 + ci + step, z0 + cj + step);

                    // The cell's two triangles meet on the diagonal from (0, 0) to (1, 1).
                    float surface = fx >= fz
                        ? h00 + fx * (h10 - h00) + fz * (h11 - h10)
                        : h00 + fz * (h01 - h00) + fx * (h11 - h01);
                    worst = MathF.Max(worst, MathF.Abs(grid.Height(x0 + i, z0 + j) - surface));
                }
            }

            // Carries the largest error so far, so raw values of 0, 0.4 and 0.3 are stored as 0,
            // 0.4 and 0.4 and a coarser level never claims to be the better one.
            errors[level] = MathF.Max(worst, errors[level - 1]);
        }
    }

    /// <summary>Skirts only on the tile's own borders, as deep as the largest gap any level can open along that border.</summary>
    private static void SkirtDepths(in HeightGrid grid, PatchLayout layout, int px, int pz, bool skirts, Span<float> depth)
    {
        int lastPatch = layout.PatchesPerSide - 1;
        for (int side = 0; side < 4; side++)
        {
            bool border = (PatchSide)side switch
            {
                PatchSide.Left => px == 0,
                PatchSide.Bottom => pz == 0,
                PatchSide.Right => px == lastPatch,
                _ => pz == lastPatch,
            };
            // The extra half of the shorter cell side gives even a perfectly straight border a
            // skirt: cells of 2 by 1.5 add 0.75.
            depth[side] = skirts && border ? EdgeError(grid, layout, px, pz, (PatchSide)side) + 0.5f * MathF.Min(grid.CellX, grid.CellZ) : 0f;
        }
    }

    /// <summary>
    /// The same measure as LevelErrors, but along one border line and over the steps 2, 4 and so on
    /// up to the whole patch. For heights 0, 3, 2 and step 2 the coarse edge passes the middle at
    /// 1, a gap of 2.
    /// </summary>
    private static float EdgeError(in HeightGrid grid, PatchLayout layout, int px, int pz, PatchSide side)
    {
        int cells = layout.PatchCells;
        float worst = 0f;
        for (int step = 2; step <= cells; step *= 2)
        {
            for (int t = 0; t <= cells; t++)
            {
                int ct = Math.Min(t / step * step, cells - step);
                float f = (t - ct) / (float)step;
                float a = EdgeHeight(grid, layout, px, pz, side, ct);
                float b = EdgeHeight(grid, layout, px, pz, side, ct + step);
                worst = MathF.Max(worst, MathF.Abs(EdgeHeight(grid, layout, px, pz, side, t) - (a + f * (b - a))));
            }
        }

        return worst;
    }

    /// <summary>
    /// t counts samples from the patch's low corner, along z on the left and right sides and along
    /// x on the other two, from 0 to PatchCells inclusive.
    /// </summary>
    private static float EdgeHeight(in HeightGrid grid, PatchLayout layout, int px, int pz, PatchSide side, int t)
    {
        int cells = layout.PatchCells;
        int x0 = px * cells;
        int z0 = pz * cells;
        return side switch
        {
            PatchSide.Left => grid.Height(x0, z0 + t),
            PatchSide.Bottom => grid.Height(x0 + t, z0),
            PatchSide.Right => grid.Height(x0 + cells, z0 + t),
            _ => grid.Height(x0 + t, z0 + cells),
        };
    }

    /// <summary>World heights of a snapshot, reaching one sample past the borders into the neighbours' lines.</summary>
    private readonly struct HeightGrid(HeightSnapshot s)
    {
        private readonly float[] heights = s.Heights;
        private readonly float[]?[] lines = s.NeighborLines;
        private readonly float scale = s.Size.y;
        public readonly int Resolution = s.Resolution;
        /// <summary>
        /// Resolution counts samples, and there is one cell fewer: 65 samples over 128 units make
        /// cells of 2. At least two samples are needed.
        /// </summary>
        public readonly float CellX = s.Size.x / (s.Resolution - 1);
        public readonly float CellZ = s.Size.z / (s.Resolution - 1);

        /// <summary>
        /// Rows run along z. An x outside the row is not caught: x = -1 would read the end of the
        /// row before, so callers stay within the tile and Normal handles the borders itself.
        /// </summary>
        public float Height(int x, int z) => heights[z * Resolution + x] * scale;

        /// <summary>Central differences in world units; past a border without neighbour the slope of the last cell goes on.</summary>
        public Vector3 Normal(int x, int z)
        {
            int last = Resolution - 1;
            float h = Height(x, z);
            // A neighbour's line is indexed along the shared border and scaled by this tile's
            // height. Without one, the missing height is mirrored: 5 on the border and 4 inside
            // give 6 outside, and (4 - 6) / 2 = -1 is the slope of the last cell.
            float left = x > 0 ? Height(x - 1, z) : lines[(int)PatchSide.Left] is { } l ? l[z] * scale : 2f * h - Height(1, z);
            float right = x < last ? Height(x + 1, z) : lines[(int)PatchSide.Right] is { } r ? r[z] * scale : 2f * h - Height(last - 1, z);
            float down = z > 0 ? Height(x, z - 1) : lines[(int)PatchSide.Bottom] is { } b ? b[x] * scale : 2f * h - Height(x, 1);
            float up = z < last ? Height(x, z + 1) : lines[(int)PatchSide.Top] is { } t ? t[x] * scale : 2f * h - Height(x, last - 1);
            // A surface y = h(x, z) has the normal (-dh/dx, 1, -dh/dz), and the samples lie two
            // cells apart. Since y starts at 1, the vector cannot be zero and points upwards.
            var n = new Vector3(-(right - left) / (2f * CellX), 1f, -(up - down) / (2f * CellZ));
            return Vector3.Normalize(n);
        }
    }
}
