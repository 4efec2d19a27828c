/*
 * Checks how a shadow box is fitted to the ground ahead of the camera. Fit builds the volume, and
 * its Lookup matrix turns a camera-relative offset into map coordinates, with depth in z. Apply
 * does that transform, and Texel scales the result to texels for the stability test. The tests
 * share a radius and map size; the culling test replaces the slanted sun with light shining
 * straight down.
 */
using System.Numerics;
using Groundweave.Engine;

namespace Groundweave.Desktop.Tests;

public class ShadowVolumeTests
{
    private const float Radius = 40f;
    private const int Size = 1024;
    /// <summary>
    /// The direction in which the light travels, so −Sun points toward the sun.
    /// </summary>
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.4f, -0.8f, 0.3f));

    private static Vector3 Apply(in Matrix4x4 m, Vector3 p) =>
        Vector3.Transform(p, Matrix4x4.Transpose(m));

    /// <summary>The shadow-map texel coordinates of a fixed world point, seen from <paramref name="eye"/>.</summary>
    private static Vector2 Texel(Vec3 eye, Vec3 world)
    {
        ShadowVolume volume = ShadowVolume.Fit(eye, new Vec3(0f, 0f, 1f), Sun, Radius, Size, 100f);
        // World positions are subtracted in double before narrowing, so the lookup gets a small
        // offset even at coordinates near 60000.
        var offset = new Vector3((float)((double)world.x - eye.x), (float)((double)world.y - eye.y), (float)((double)world.z - eye.z));
        Vector3 uv = Apply(volume.Lookup, offset);
        return new Vector2(uv.X, uv.Y) * Size;
    }

    [Theory]
    [InlineData(1000f, -2000f, 0f, 0f)]
    [InlineData(1000f, -2000f, 0.013f, 0.021f)]
    [InlineData(1000f, -2000f, 3.7f, -11.2f)]
    [InlineData(60000f, -45000f, 0.37f, 1.9f)]
    public void Fit_CameraMoves_GroundPointsKeepTheirPlaceWithinATexel(float x, float z, float dx, float dz)
    {
        var eye = new Vec3(x, 40f, z);
        var moved = new Vec3(eye.x + dx, eye.y + 0.3f, eye.z + dz);
        var point = new Vec3(moved.x + 7.3f, 35f, moved.z + 12.9f);

        Vector2 before = Texel(eye, point);
        Vector2 after = Texel(moved, point);

        // Snapped texels move the map by whole texels only, so a point's place inside its texel does not swim.
        Vector2 drift = (after - before) - new Vector2(MathF.Round(after.X - before.X), MathF.Round(after.Y - before.Y));
        Assert.True(drift.Length() < 0.02f, $"drift {drift}");
    }

    [Fact]
    public void Fit_GroundHalfARadiusAhead_IsTheBoxCentreAndCastersTowardTheSunAreNearer()
    {
        var eye = new Vec3(50f, 10f, 80f);
        ShadowVolume volume = ShadowVolume.Fit(eye, new Vec3(0f, -0.3f, 1f), Sun, Radius, Size, 100f);

        Vector3 ground = Apply(volume.Lookup, new Vector3(0f, 0f, Radius * 0.5f));
        // Ten metres back along the light ray that hits the ground point, so it must get the
        // smaller depth to shade it.
        Vector3 above = Apply(volume.Lookup, new Vector3(0f, 0f, Radius * 0.5f) - Sun * 10f);

        Assert.InRange(ground.X, 0.45f, 0.55f);
        Assert.InRange(ground.Y, 0.45f, 0.55f);
        Assert.True(above.Z < ground.Z, $"caster depth {above.Z}, receiver depth {ground.Z}");
        // 80 m across 1024 texels is 0.078125 m per texel.
        Assert.Equal(2f * Radius / Size, volume.Texel, 5);
    }

    [Theory]
    [InlineData(0f, 0f, 20f, 1f, true)]
    [InlineData(300f, 0f, 0f, 5f, false)]
    [InlineData(0f, 0f, 61f, 2f, true)]
    [InlineData(0f, 0f, -25f, 2f, false)]
    public void Holds_SpheresNearAndFar_OnlyThoseReachingTheBox(float x, float y, float z, float reach, bool expected)
    {
        // The box centre lies 20 ahead, so it spans about z = −20 to 60: a sphere at 61 with reach
        // 2 touches it, one at −25 does not.
        ShadowVolume volume = ShadowVolume.Fit(Vec3.zero, new Vec3(0f, 0f, 1f), -Vector3.UnitY, Radius, Size, 100f);

        Assert.Equal(expected, volume.Holds(new Vector3(x, y, z), reach));
    }
}
