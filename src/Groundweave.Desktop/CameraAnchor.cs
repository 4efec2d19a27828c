using System.Numerics;
using Groundweave.Engine;

namespace Groundweave.Desktop;

/// <summary>The grid point near the camera that every renderer places its meshes against, in double precision.</summary>
/// <remarks>
/// NOTE: terrain, grass and trees must agree on this point to the bit, or their pieces slip apart at tile borders far from
/// the origin. Each draws (its position − anchor) and the shader subtracts the small eye offset.
/// </remarks>
internal readonly record struct CameraAnchor(double X, double Y, double Z)
{
    /// <summary>Spacing of the grid in metres: coarse enough that the anchor rarely moves, fine enough for float offsets.</summary>
    public const double Grid = 1024.0;

    public static CameraAnchor Of(Vec3 eye) => new(Math.Floor(eye.x / Grid) * Grid, Math.Floor(eye.y / Grid) * Grid, Math.Floor(eye.z / Grid) * Grid);

    /// <summary>The eye's position from the anchor, small enough for float.</summary>
    public Vector3 EyeOffset(Vec3 eye) => new((float)(eye.x - X), (float)(eye.y - Y), (float)(eye.z - Z));
}
