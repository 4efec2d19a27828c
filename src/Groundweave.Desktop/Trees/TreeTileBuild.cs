using System.Numerics;
using Groundweave.Engine;

namespace Groundweave.Desktop;

/// <summary>A tile's trees sorted into a grid of square cells, and within a cell by kind, with each cell's bounds.</summary>
/// <remarks>
/// Built on a worker from a copy of the instances; read-only once built. Cells are what the renderer culls and sorts into
/// near and far each time it gathers, so that no per-frame work touches single trees.
/// </remarks>
internal sealed class TreeTileBuild
{
    /// <summary>Wanted side of a cell in metres.</summary>
    public const float CellSize = 48f;

    public const int MaxCellsPerSide = 64;

    private TreeTileBuild(int cellsPerSide, TreeRecord[] trees, int[] cellStart, Vector3[] cellMin, Vector3[] cellMax)
    {
        CellsPerSide = cellsPerSide;
        Trees = trees;
        CellStart = cellStart;
        CellMin = cellMin;
        CellMax = cellMax;
    }

    public int CellsPerSide { get; }

    public int CellCount => CellsPerSide * CellsPerSide;

    /// <summary>The drawable trees, cell by cell (row-major from the tile's corner), each cell's trees grouped by kind.</summary>
    public TreeRecord[] Trees { get; }

    /// <summary>Cell c holds trees[cellStart[c]..cellStart[c + 1]).</summary>
    public int[] CellStart { get; }

    /// <summary>Bounds of the trees of each cell, relative to the tile's corner; empty cells have min above max.</summary>
    public Vector3[] CellMin { get; }

    public Vector3[] CellMax { get; }

    public static int CellsPerSideFor(Vec3 size) =>
        Math.Clamp((int)MathF.Ceiling(MathF.Max(size.x, size.z) / CellSize), 1, MaxCellsPerSide);

    /// <summary>Sorts <paramref name="instances"/> of a tile of <paramref name="size"/>; a tree whose kind has no extent is left out.</summary>
    /// <param name="extents">Per kind, or null for a kind that draws nothing.</param>
    public static TreeTileBuild Build(ReadOnlySpan<TreeInstance> instances, Vec3 size, TreeExtent?[] extents)
    {
        int n = CellsPerSideFor(size);
        int kinds = Math.Max(extents.Length, 1);
        int keys = n * n * kinds;
        var key = new int[instances.Length];
        var counts = new int[keys + 1];
        for (int i = 0; i < instances.Length; i++)
        {
            key[i] = Key(instances[i], n, extents);
            if (key[i] >= 0)
            {
                counts[key[i] + 1]++;
            }
        }

        for (int k = 0; k < keys; k++)
        {
            counts[k + 1] += counts[k];
        }

        var trees = new TreeRecord[counts[keys]];
        var cellStart = new int[n * n + 1];
        for (int c = 0; c <= n * n; c++)
        {
            cellStart[c] = counts[c * kinds];
        }

        var cellMin = new Vector3[n * n];
        var cellMax = new Vector3[n * n];
        Array.Fill(cellMin, new Vector3(float.MaxValue));
        Array.Fill(cellMax, new Vector3(float.MinValue));
        for (int i = 0; i < instances.Length; i++)
        {
            if (key[i] < 0)
            {
                continue;
            }

            ref readonly TreeInstance t = ref instances[i];
            var record = new TreeRecord
            {
                Foot = TreePlacement.LocalPosition(t, size),
                WidthScale = t.widthScale,
                HeightScale = t.heightScale,
                rotation = t.rotation,
                Color = TreePlacement.Pack(t.color),
                prototype = t.prototypeIndex,
            };
            trees[counts[key[i]]++] = record;
            int cell = key[i] / kinds;
            TreeExtent e = extents[t.prototypeIndex]!.Value;
            float reach = e.Radius * MathF.Abs(t.widthScale);
            float low = record.Foot.Y + MathF.Min(e.Bottom * t.heightScale, e.Top * t.heightScale);
            float high = record.Foot.Y + MathF.Max(e.Bottom * t.heightScale, e.Top * t.heightScale);
            cellMin[cell] = Vector3.Min(cellMin[cell], new Vector3(record.Foot.X - reach, low, record.Foot.Z - reach));
            cellMax[cell] = Vector3.Max(cellMax[cell], new Vector3(record.Foot.X + reach, high, record.Foot.Z + reach));
        }

        return new TreeTileBuild(n, trees, cellStart, cellMin, cellMax);
    }

    /// <summary>Cell × kinds + kind, or −1 for a tree that cannot be drawn (no such kind, or a position that is not a number).</summary>
    private static int Key(in TreeInstance t, int n, TreeExtent?[] extents)
    {
        if ((uint)t.prototypeIndex >= (uint)extents.Length || extents[t.prototypeIndex] is null
            || float.IsNaN(t.position.x) || float.IsNaN(t.position.z))
        {
            return -1;
        }

        int x = Math.Clamp((int)MathF.Floor(t.position.x * n), 0, n - 1);
        int z = Math.Clamp((int)MathF.Floor(t.position.z * n), 0, n - 1);
        return (z * n + x) * extents.Length + t.prototypeIndex;
    }
}
