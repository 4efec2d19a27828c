/*
 * Pins the car's driving arithmetic with worked numbers: gear tables, displayed speed, shift
 * points, torques, brakes and steering. The calls on Drivetrain are static and take all their
 * inputs as arguments, so no engine is started. Changing a constant or a rounding rule there shows
 * up here as a changed row.
 */
namespace Groundweave.Game.Tests;

public sealed class DrivetrainTests
{
    /// <summary>
    /// Strength 0 must give the row of 300, and 1000 the row of 800. The number of gears varies
    /// too, seven for 300 and six for 400, and only gears inside the expected row are asked for.
    /// </summary>
    [Theory]
    [InlineData(300, new[] { 33, 80, 127, 174, 221, 293, 315 })]
    [InlineData(0, new[] { 33, 80, 127, 174, 221, 293, 315 })]
    [InlineData(400, new[] { 44, 106, 169, 232, 295, 390 })]
    [InlineData(800, new[] { 88, 213, 339, 465, 590, 781 })]
    [InlineData(1000, new[] { 88, 213, 339, 465, 590, 781 })]
    public void GearTopSpeed_ForEngineStrength_GivesTheTable(int maxEngineTorque, int[] expected)
    {
        int[] table = new int[expected.Length];
        for (int i = 0; i < table.Length; i++)
        {
            table[i] = Drivetrain.GearTopSpeed(i, maxEngineTorque);
        }

        Assert.Equal(expected, table);
    }

    /// <summary>
    /// A factor of 3.5 fits the rows: 3 gives 10.5, which goes down to 10, and 1 gives 3.5, which
    /// goes up to 4.
    /// </summary>
    [Theory]
    [InlineData(3f, 10)]
    [InlineData(1f, 4)]
    [InlineData(0f, 0)]
    [InlineData(20f, 70)]
    public void DisplaySpeed_RoundsHalvesToEven(float bodySpeed, int expected) =>
        Assert.Equal(expected, Drivetrain.DisplaySpeed(bodySpeed));

    /// <summary>
    /// 33 / 1.05 is 31.4 and 80 / 1.05 is 76.2, so 32 and 77 are the first whole speeds that shift
    /// up.
    /// </summary>
    [Theory]
    [InlineData(33, 31, false)]
    [InlineData(33, 32, true)]
    [InlineData(80, 76, false)]
    [InlineData(80, 77, true)]
    public void UpShiftDue_StartsAtTopSpeedOver105(int gearTop, int speed, bool expected) =>
        Assert.Equal(expected, Drivetrain.UpShiftDue(gearTop, speed));

    /// <summary>
    /// A third of 80 is 26.7, so 26 shifts down and 27 does not. Gear 0 stays put even at speed 0.
    /// </summary>
    [Theory]
    [InlineData(1, 80, 26, true)]
    [InlineData(1, 80, 27, false)]
    [InlineData(0, 33, 0, false)]
    public void DownShiftDue_StartsAtAThirdOfTopSpeed_NeverInFirst(int gear, int gearTop, int speed, bool expected) =>
        Assert.Equal(expected, Drivetrain.DownShiftDue(gear, gearTop, speed));

    /// <summary>
    /// The rows fit (max + tuned) times pitch plus 0.2, held within 0.5 to 1, over 1 + gearTop /
    /// 200, cut to a whole number: 400 * 0.7 / 1.22 gives 229.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 400, 0, 44, 229)]
    [InlineData(0.1f, 400, 0, 44, 163)]
    [InlineData(0.9f, 400, 100, 44, 409)]
    public void DriveTorque_ScalesWithPitchWithinHalfToFull(float pitch, int max, int tuned, int gearTop, int expected) =>
        Assert.Equal(expected, Drivetrain.DriveTorque(pitch, max, tuned, gearTop));

    /// <summary>
    /// 401 gives the same as 400. In the last row 300 and 101 also add up to 401, but the lower
    /// gear top of 33 takes less off.
    /// </summary>
    [Theory]
    [InlineData(400, 0, 44, -149)]
    [InlineData(401, 0, 44, -149)]
    [InlineData(300, 101, 33, -159)]
    public void ReverseTorque_IsHalfStrengthShortenedByGear(int max, int tuned, int gearTop, int expected) =>
        Assert.Equal(expected, Drivetrain.ReverseTorque(max, tuned, gearTop));

    [Theory]
    [InlineData(25, 250, 125)]
    [InlineData(3, 30, 15)]
    public void BrakeTorques_FrontTenfold_RearHalfOfThat(int brakeTorque, int front, int rear)
    {
        Assert.Equal(front, Drivetrain.FrontBrakeTorque(brakeTorque));
        Assert.Equal(rear, Drivetrain.RearBrakeTorque(brakeTorque));
    }

    [Fact]
    public void SteerStep_FromStraightTowardFullLock_ClosesAFifthPerStep()
    {
        float angle = 0f;
        var seen = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            // Each result is fed back in, so the gap to 30 shrinks from 30 to 24 to 19.2 and the
            // steps are 6, 4.8 and 3.84.
            angle = Drivetrain.SteerStep(angle, 30f, 30f);
            seen.Add(angle);
        }

        Assert.Equal(new[] { 6f, 10.8f, 14.64f }, seen, (a, b) => MathF.Abs(a - b) < 1e-4f);
    }

    /// <summary>
    /// Angle and target are both -30, so there is no gap to close and only the limit of 20 can move
    /// the result.
    /// </summary>
    [Fact]
    public void SteerStep_BeyondTheLock_IsHeldAtTheLock() =>
        Assert.Equal(-20f, Drivetrain.SteerStep(-30f, -30f, 20f));
}
