/*
 * Checks how wheel meshes are turned for rolling and steering. Each test sets a mesh to a known
 * local rotation, calls WheelVisuals, and compares the result with a rotation built independently.
 * The test class is constructed anew for each case, so each runs on its own headless engine,
 * disposed afterwards.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public sealed class WheelVisualsTests : IDisposable
{
    private readonly HeadlessEngine host = HeadlessEngine.Start();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Degrees are rpm / 60 · 360 · step: 60 rpm over 0.02 s gives 7.2, and reverse rpm keeps its
    /// sign.
    /// </summary>
    [Theory]
    [InlineData(60f, 0.02f, 7.2f)]
    [InlineData(-300f, 0.02f, -36f)]
    [InlineData(0f, 0.02f, 0f)]
    public void SpinDegrees_PerStep_FollowRpm(float rpm, float step, float expected) =>
        Assert.Equal(expected, WheelVisuals.SpinDegrees(rpm, step), 4);

    [Fact]
    public void Spin_TurnsTheMeshAboutItsOwnX()
    {
        Transform mesh = new GameObject("wheel").transform;
        mesh.localRotation = Quat.Euler(0f, 90f, 0f);

        WheelVisuals.Spin(mesh, 60f, 0.02f);

        // The spin multiplies on the right, which makes it a turn about the mesh's own x axis,
        // already yawed by 90 degrees.
        AssertSameRotation(Quat.Euler(0f, 90f, 0f) * Quat.AngleAxis(7.2f, Vec3.right), mesh.localRotation);
    }

    [Theory]
    [InlineData(0f, 20f)]
    [InlineData(180f, 20f)]
    [InlineData(180f, -35f)]
    public void ShowSteer_WithTiltedMesh_YawIsSteerLessTilt(float tilt, float steer)
    {
        Transform mesh = new GameObject("wheel").transform;
        mesh.localEulerAngles = new Vec3(0f, 0f, tilt);

        WheelVisuals.ShowSteer(mesh, steer);

        // A tilt of 180 with a steer of 20 expects a yaw of -160, the tilt itself staying.
        AssertSameRotation(Quat.Euler(0f, steer - tilt, tilt), mesh.localRotation);
    }

    [Fact]
    public void ShowSteer_KeepsTheSpin()
    {
        Transform mesh = new GameObject("wheel").transform;
        mesh.localEulerAngles = new Vec3(40f, 0f, 0f);

        WheelVisuals.ShowSteer(mesh, 15f);

        AssertSameRotation(Quat.Euler(40f, 15f, 0f), mesh.localRotation);
    }

    private static void AssertSameRotation(Quat expected, Quat actual) =>
        Assert.True(Quat.Angle(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
