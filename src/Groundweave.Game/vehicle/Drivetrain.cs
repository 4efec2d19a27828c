using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>The car's drivetrain arithmetic: gear table, display speed, shift points and torques.</summary>
/// <remarks>Pure functions of the car's numbers, so every rule can be checked without a body or wheels.</remarks>
internal static class Drivetrain
{
    /// <summary>Top speed of gear <paramref name="index"/> in display units.</summary>
    /// <remarks>The engine strength is clamped to 300..800 for the table only; the sixth gear has its own, longer ratio.</remarks>
    public static int GearTopSpeed(int index, int maxEngineTorque)
    {
        float c = Mathf.Clamp(maxEngineTorque, 300, 800);
        if (index == 5)
        {
            return (int)(c * 0.12f * 8.142857f);
        }

        return (int)((index / 0.7f + 1f) * (c * 0.11f));
    }

    /// <summary>Body speed in world units per second as the display speed; halves go to the even neighbour.</summary>
    public static int DisplaySpeed(float bodySpeed) => Mathf.RoundToInt(bodySpeed * 3.5f);

    public static bool UpShiftDue(int gearTopSpeed, int speed) => gearTopSpeed / 1.05f <= speed;

    public static bool DownShiftDue(int gear, int gearTopSpeed, int speed) => gear > 0 && gearTopSpeed / 3f >= speed;

    /// <summary>Forward drive torque for the current pitch; the pitch factor keeps at least half the strength.</summary>
    public static int DriveTorque(float pitch, int maxEngineTorque, int tunedPower, int gearTopSpeed) =>
        (int)(Mathf.Clamp(pitch * 1.4f, 0.5f, 1f) * (maxEngineTorque + tunedPower) / (gearTopSpeed / 200f + 1f));

    /// <summary>Reverse drive torque (negative): half the strength, shortened by the gear.</summary>
    public static int ReverseTorque(int maxEngineTorque, int tunedPower, int gearTopSpeed)
    {
        int half = (maxEngineTorque + tunedPower) / 2;
        return (int)(-half / (gearTopSpeed / 130f + 1f));
    }

    public static int FrontBrakeTorque(int brakeTorque) => brakeTorque * 10;

    public static int RearBrakeTorque(int brakeTorque) => brakeTorque * 10 / 2;

    /// <summary>Next steer angle of a front wheel: a fifth of the way to the target, never past the lock.</summary>
    public static float SteerStep(float current, float target, float maxAngle) =>
        Mathf.Clamp(Mathf.Lerp(current, target, 0.2f), -maxAngle, maxAngle);
}
