using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Moves the wheel meshes: spin from the wheel's rpm, steer shown on the front meshes.</summary>
internal static class WheelVisuals
{
    /// <summary>Degrees a wheel turns in one step of <paramref name="stepLength"/> seconds at <paramref name="rpm"/>.</summary>
    public static float SpinDegrees(float rpm, float stepLength) => rpm / 60f * 360f * stepLength;

    public static void Spin(Transform mesh, float rpm, float stepLength) => mesh.Rotate(SpinDegrees(rpm, stepLength), 0f, 0f);

    /// <summary>Shows <paramref name="steerAngle"/> as the mesh's yaw, keeping its spin and correcting for its tilt about z.</summary>
    public static void ShowSteer(Transform mesh, float steerAngle)
    {
        Vec3 euler = mesh.localEulerAngles;
        mesh.localEulerAngles = new Vec3(euler.x, steerAngle - euler.z, euler.z);
    }
}
