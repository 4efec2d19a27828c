namespace Groundweave.Engine;

/// <summary>One tree placed on a terrain.</summary>
/// <remarks>
/// <see cref="position"/> is normalised to the tile: x and z are fractions of the tile's width and length, y a fraction of its height.
/// </remarks>
public struct TreeInstance
{
    public Vec3 position;
    public float widthScale;
    public float heightScale;

    /// <summary>Rotation about the vertical axis, in radians.</summary>
    public float rotation;

    public Rgba32 color;
    public Rgba32 lightmapColor;
    public int prototypeIndex;
}
