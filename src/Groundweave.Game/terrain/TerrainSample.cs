using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>The ground at one horizontal world point: height, its derivative, the surface normal and the steepness.</summary>
public struct TerrainSample
{
    /// <summary>World units above the terrain's base, 0 to the maximum height.</summary>
    public float height;

    /// <summary>Partial derivatives of <see cref="height"/> along world x, y and z; x and z are the slope of the ground.</summary>
    public Vec3 derivative;

    /// <summary>Unit normal, always pointing upwards.</summary>
    public Vec3 normal;

    /// <summary>Degrees between world up and <see cref="normal"/>.</summary>
    public float steepness;
}
