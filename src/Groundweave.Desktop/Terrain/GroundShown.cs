using Groundweave.Engine;

namespace Groundweave.Desktop;

/// <summary>Whether the ground something was placed on is the ground drawn where its tile stands now.</summary>
/// <remarks>
/// A tile moved on with new heights keeps showing its old ground where it was until its new ground is up; what was
/// placed on either ground and drawn meanwhile at the tile's new place stood in the sky, or under the new ground.
/// </remarks>
internal static class GroundShown
{
    /// <param name="terrain">The tile.</param>
    /// <param name="corner">Where the tile stood when the things on it were placed.</param>
    /// <param name="heightsVersion">The heights they were placed on.</param>
    public static bool Under(Terrain terrain, Vec3 corner, int heightsVersion)
    {
        Vec3 now = terrain.GetPosition();
        bool sameCorner = now.x == corner.x && now.y == corner.y && now.z == corner.z;
        return sameCorner && terrain.drawnHeightsVersion >= heightsVersion;
    }
}
