using Groundweave.Engine;

namespace Groundweave.Desktop;

/// <summary>What one worker run produced for a tile: a new mesh, new textures, or both.</summary>
internal sealed class TileBuild
{
    public TileMesh? Mesh;
    public TileSurface? Surface;

    /// <summary>The terrain's flush counter when the inputs were copied.</summary>
    public int FlushVersion;

    /// <summary>The heights version and the tile corner the inputs were copied at.</summary>
    public int HeightsVersion;
    public Vec3 Corner;
}
