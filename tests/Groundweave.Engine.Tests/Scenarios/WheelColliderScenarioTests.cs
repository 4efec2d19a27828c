/*
 * Runs a WheelTestCar on flat, sloping and wavy ground and compares suspension, wheel spin,
 * acceleration, braking and steering with figures worked out beforehand. Each test starts an
 * engine, builds the ground and then the car, and lets it step or settle before it measures.
 * DriveScript is one fixed drive, run twice to show that equal inputs give equal results.
 */
using Groundweave.Engine;

namespace Groundweave.Engine.Tests;

[Collection("Engine")]
public sealed class WheelColliderScenarioTests
{
    [Fact]
    public void Car_AtRestOnFlatGround_SitsAtTheTargetCompression()
    {
        using var h = HeadlessEngine.Start(frameTime: 0.02f);
        TestTerrain.Flat();
        WheelTestCar car = WheelTestCar.Build(0f, 0f, 0f);

        h.RunSeconds(2f);

        foreach (WheelCollider w in car.Wheels)
        {
            Assert.True(w.isGrounded);
            Assert.True(w.GetGroundHit(out WheelHit hit));
            // The bracket is the spring's present length: the root's height over the contact point
            // less the wheel radius. What it lacks to suspensionDistance is the compression. This
            // holds only while the wheels are mounted level with the root.
            float compression = w.suspensionDistance - (car.Root.transform.position.y - hit.point.y - w.radius);
            Assert.InRange(compression, 0.15f - 0.002f, 0.15f + 0.002f);
            Assert.Equal(WheelTestCar.Mass / 4f, w.sprungMass, 1);
        }

        Assert.True(car.Speed < 1e-3f, $"speed {car.Speed}");
    }

    [Fact]
    public void Car_FreeRollingAt20MetresPerSecond_TurnsAt382Rpm()
    {
        using var h = HeadlessEngine.Start(frameTime: 0.02f);
        TestTerrain.Flat(width: 1024f, resolution: 257);
        WheelTestCar car = WheelTestCar.Build(0f, 0f, -400f);
        h.Step();
        car.Launch(20f);

        h.RunSeconds(1f);

        // Speed over the 0.5 m radius gives radians per second, and 60 / 2π turns them into rpm:
        // 20 / 0.5 = 40 rad/s, or 382 rpm.
        float expected = car.ForwardSpeed / 0.5f * 60f / (2f * MathF.PI);
        Assert.InRange(car.ForwardSpeed, 19f, 20.1f);
        foreach (WheelCollider w in car.Wheels)
        {
            Assert.InRange(w.rpm, expected * 0.99f, expected * 1.01f);
        }

        // The lower limit, 363 rpm, belongs to the 19 m/s that the car may have slowed to.
        Assert.InRange(car.Wheels[0].rpm, 382f * 0.95f, 382f * 1.01f);
    }

    /// <summary>
    /// With all four wheels driven, twice the torque reaches the ground, so the expected
    /// acceleration doubles from 4.76 to 9.52 m/s².
    /// </summary>
    [Theory]
    [InlineData(true, 4.76f)]
    [InlineData(false, 9.52f)]
    public void Car_DrivenWith1832NewtonMetresPerWheel_AcceleratesAsTheTyreModelSays(bool rearOnly, float expected)
    {
        using var h = HeadlessEngine.Start(frameTime: 0.02f);
        TestTerrain.Flat(width: 1024f, resolution: 257);
        WheelTestCar car = WheelTestCar.Build(0f, 0f, -450f);
        h.RunSeconds(1f);
        car.SetMotor(1832f, rearOnly);
        // Lets the drive build up, so that the change from rest stays out of the measured second.
        h.RunSeconds(0.5f);
        float v0 = car.ForwardSpeed;
        float maxSlip = 0f;
        for (int i = 0; i < 50; i++)
        {
            h.Step();
            foreach (WheelCollider w in car.Wheels)
            {
                w.GetGroundHit(out WheelHit hit);
                maxSlip = MathF.Max(maxSlip, hit.forwardSlip);
            }
        }

        // The 50 steps of 0.02 s make one second, hence the division by 1.
        float acceleration = (car.ForwardSpeed - v0) / 1f;
        Assert.InRange(acceleration, expected * 0.97f, expected * 1.03f);
        // Below the extremum the tyre is still on the rising side of its friction curve, so the
        // car is not spinning its wheels.
        Assert.True(maxSlip < car.Wheels[0].forwardFriction.extremumSlip, $"slip {maxSlip}");
    }

    [Fact]
    public void Car_BrakingFrom20MetresPerSecond_NeedsAtLeastTheFrictionLimitedDistance()
    {
        using var h = HeadlessEngine.Start(frameTime: 0.02f);
        TestTerrain.Flat(width: 1024f, resolution: 257);
        WheelTestCar car = WheelTestCar.Build(0f, 0f, -400f);
        h.Step();
        car.Launch(20f);
        h.Step();
        float start = car.Body.position.z;
        car.SetBrake(3000f);

        Assert.True(h.RunUntil(() => car.Speed < 0.01f, 600), $"still at {car.Speed} m/s");
        float distance = car.Body.position.z - start;
        // Braking at 1 g from 20 m/s takes 20² / (2 * 9.81) = 20.4 m. A shorter stop would need
        // more grip than that.
        Assert.InRange(distance, 20.4f, 45f);
    }

    [Theory]
    [InlineData(700f, 0f, 0.01f)]
    [InlineData(0f, 1f, float.PositiveInfinity)]
    public void Car_OnA10DegreeSlope_HoldsWithTheRearBrakeAndRollsWithout(float rearBrake, float minMove, float maxMove)
    {
        using var h = HeadlessEngine.Start(frameTime: 0.02f);
        TestTerrain.Slope(10f);
        WheelTestCar car = WheelTestCar.Build(0f, 0.2f, 0f);
        // Pitches the nose up by the slope's angle, so that the car starts parallel to the ground.
        car.Root.transform.rotation = Quat.AngleAxis(-10f, Vec3.right);
        car.SetBrake(rearBrake, rearOnly: true);
        h.RunSeconds(2f);
        // Taken after two seconds, so that settling on the slope does not count as movement.
        Vec3 start = car.Body.position;

        h.RunSeconds(10f);

        float moved = (car.Body.position - start).magnitude;
        Assert.InRange(moved, minMove, maxMove);
        if (minMove > 0f)
        {
            // The slope rises along +z: a car that rolls goes down it, never up.
            Assert.True(car.Body.position.z < start.z - minMove, $"rolled from z {start.z} to {car.Body.position.z}");
        }
    }

    [Fact]
    public void Car_SteeringPlusTenDegrees_TurnsTowardPlusX()
    {
        using var h = HeadlessEngine.Start(frameTime: 0.02f);
        TestTerrain.Flat(width: 512f);
        WheelTestCar car = WheelTestCar.Build(0f, 0f, 0f);
        h.Step();
        car.Launch(10f);
        car.SetSteer(10f);

        h.RunSeconds(2f);

        Assert.True(car.Body.position.x > 1f, $"x = {car.Body.position.x}");
        // Euler angles wrap at 360, so a turn to the left would read as more than 180 and fail.
        Assert.True(car.Body.rotation.eulerAngles.y is > 5f and < 180f, $"heading {car.Body.rotation.eulerAngles.y}");
    }

    [Fact]
    public void Car_SameInputsTwice_EndsInTheSamePose()
    {
        (Vec3 p1, Quat r1) = DriveScript();
        (Vec3 p2, Quat r2) = DriveScript();
        // Compared without a tolerance: anything carried over from the first run into the second
        // would show.
        Assert.Equal(p1, p2);
        Assert.True(r1.Equals(r2));
    }

    private static (Vec3, Quat) DriveScript()
    {
        using var h = HeadlessEngine.Start(frameTime: 1f / 60f);
        // The ground waves between y -2 and 2, so the suspension works throughout the drive.
        TestTerrain.Tile(new Vec3(-128f, -5f, -128f), 129, 256f, 10f, (x, z) => 5f + 2f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.07f));
        WheelTestCar car = WheelTestCar.Build(0f, 2f, 0f);
        h.RunSeconds(1f);
        car.SetMotor(800f);
        h.RunSeconds(2f);
        car.SetSteer(-15f);
        car.SetBrake(200f);
        h.RunSeconds(2f);
        return (car.Body.position, car.Body.rotation);
    }
}
