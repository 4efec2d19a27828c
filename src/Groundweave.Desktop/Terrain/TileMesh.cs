using System.Numerics;

namespace Groundweave.Desktop;

/// <summary>A tile's patch geometry as the mesh worker builds it: vertices, level errors and bounds per patch.</summary>
/// <remarks>Immutable once the worker has finished; the main thread reads it after the hand-off.</remarks>
internal sealed class TileMesh
{
    /// <summary>Floats per vertex: position (tile-local), normal, tile uv.</summary>
    public const int Stride = 8;

    public required PatchLayout Layout;

    /// <summary>Interleaved vertices of each patch, patch index = row (z) · patches per side + column (x).</summary>
    public required float[][] Vertices;

    /// <summary>Whether a patch's vertices differ from the previous mesh of the tile (all true without one).</summary>
    public required bool[] Changed;

    /// <summary>Largest height error per patch and level, index = patch · level count + level; not decreasing with the level.</summary>
    public required float[] Errors;

    /// <summary>The mesh <see cref="Changed"/> compares against; cleared once shown, so no chain of old meshes stays reachable.</summary>
    public TileMesh? BasedOn;

    public required Vector3[] BoundsMin;
    public required Vector3[] BoundsMax;

    public ReadOnlySpan<float> PatchErrors(int patch) => Errors.AsSpan(patch * Layout.LevelCount, Layout.LevelCount);
}
