using System.Numerics;

namespace Groundweave.Desktop;

/// <summary>A tile's patch geometry as the mesh worker builds it: vertices, level errors and bounds per patch.</summary>
/// <remarks>Immutable once the worker has finished; the main thread reads it after the hand-off.</remarks>
internal sealed class TileMesh
{
    /// <summary>Floats per vertex: position (tile-local), normal, tile uv.</summary>
    public const int Stride = 8;

    public required PatchLayout layout;

    /// <summary>Interleaved vertices of each patch, patch index = row (z) · patches per side + column (x).</summary>
    public required float[][] vertices;

    /// <summary>Whether a patch's vertices differ from the previous mesh of the tile (all true without one).</summary>
    public required bool[] changed;

    /// <summary>Largest height error per patch and level, index = patch · level count + level; not decreasing with the level.</summary>
    public required float[] errors;

    /// <summary>The mesh <see cref="changed"/> compares against; cleared once shown, so no chain of old meshes stays reachable.</summary>
    public TileMesh? basedOn;

    public required Vector3[] boundsMin;
    public required Vector3[] boundsMax;

    public ReadOnlySpan<float> Errors(int patch) => errors.AsSpan(patch * layout.levelCount, layout.levelCount);
}
