/*
 * Checks the camera, projection and model matrices by where they send points, not by their
 * elements. The camera cases go through Project, which multiplies projection by view and divides
 * by w, while the model case transforms two points itself. Both transpose the matrix first,
 * because Vector4.Transform treats points as row vectors.
 */
using System.Numerics;
using Groundweave.Engine;

namespace Groundweave.Desktop.Tests;

public class RenderMatricesTests
{
    /// <summary>Where a camera-relative engine point lands in normalised device coordinates.</summary>
    private static Vector3 Project(Quat cameraRotation, Vec3 offset)
    {
        Matrix4x4 view = RenderMatrices.View(cameraRotation);
        Matrix4x4 projection = RenderMatrices.Perspective(60f, 16f / 9f, 0.3f, 1000f);

        // Raylib's layout is the transpose of System.Numerics' row-vector convention.
        Vector4 clip = Vector4.Transform(new Vector4(offset.x, offset.y, offset.z, 1f), Matrix4x4.Transpose(projection * view));
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 10f)]
    [InlineData(0f, 90f, 0f, 0f, -1f)]
    [InlineData(0f, 180f, -1f, 0f, -10f)]
    [InlineData(90f, 0f, 1f, -10f, 0f)]
    public void View_PointOnTheCamerasRight_LandsRightOfCentre(float pitch, float yaw, float x, float y, float z)
    {
        // The offset is measured from the camera, so yaw 180 pairs with (−1, 0, −10): one unit to
        // its right and ten ahead.
        Vector3 ndc = Project(Quat.Euler(pitch, yaw, 0f), new Vec3(x, y, z));

        Assert.True(ndc.X > 0.01f, $"x = {ndc.X}");
        Assert.True(MathF.Abs(ndc.Y) < 1e-4f, $"y = {ndc.Y}");
    }

    [Theory]
    [InlineData(0.3f, -1f)]
    [InlineData(1000f, 1f)]
    public void Perspective_ClipPlanes_MapToTheDepthRange(float distance, float depth)
    {
        // The near plane at 0.3 must give −1 and the far plane at 1000 must give 1, as in OpenGL's
        // depth range.
        Vector3 ndc = Project(Quat.identity, new Vec3(0f, 0f, distance));

        Assert.Equal(depth, ndc.Z, 3);
    }

    [Fact]
    public void Model_TranslatesRotatesAndScales()
    {
        Matrix4x4 model = RenderMatrices.Model(new Vec3(1f, 2f, 3f), Quat.Euler(0f, 90f, 0f), new Vec3(2f, 1f, 1f));

        Vector4 moved = Vector4.Transform(new Vector4(0f, 0f, 1f, 1f), Matrix4x4.Transpose(model));
        Vector4 scaled = Vector4.Transform(new Vector4(1f, 0f, 0f, 1f), Matrix4x4.Transpose(model));

        // Forward turns to +x under a yaw of 90; right turns to −z and is doubled.
        Assert.Equal(new Vector4(2f, 2f, 3f, 1f), moved, new Vector4Comparer());
        // Scale has to act before rotation: the other way round, this point would end at z = 2.
        Assert.Equal(new Vector4(1f, 2f, 1f, 1f), scaled, new Vector4Comparer());
    }

    private sealed class Vector4Comparer : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Points equal within the tolerance must share a hash code, which a constant guarantees.
        /// </summary>
        public int GetHashCode(Vector4 v) => 0;
    }
}
