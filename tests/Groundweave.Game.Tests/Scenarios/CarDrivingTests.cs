/*
 * Drives a test car through its on-screen controls and measures how its body and wheels respond,
 * covering gears, braking, reverse, steering, drift reports, the hand brake and free rolling. Each
 * test builds the ground first, then the car, lets it settle, sets controls or velocity and
 * advances the engine. xUnit creates a new instance per test, so each one gets its own engine
 * host, released by Dispose.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

/// <summary>A car driven on the on-screen controls over flat or tilted terrain tiles.</summary>
[Collection("Engine")]
public sealed class CarDrivingTests : IDisposable
{
    /// <summary>
    /// A frame time of 0.02 s means 50 frames per second, which is why frame counts are written as
    /// 50 times seconds.
    /// </summary>
    private readonly HeadlessEngine host = HeadlessEngine.Start(frameTime: 0.02f);

    public void Dispose() => host.Dispose();

    private TestCar OnFlatGround(float startZ = 0f, int tiles = 1, int gearCount = 6)
    {
        TestCarBuilder.Ground(GroundKind.Terrain, tiles: tiles);
        TestCar test = TestCarBuilder.Build(new Vec3(0f, TestCarBuilder.RideHeight, startZ), gearCount: gearCount);
        // One second of settling lets the suspension come to rest, so that the drop onto the
        // ground does not disturb the measurement.
        host.RunSeconds(1f);
        return test;
    }

    [Fact]
    public void Accelerator_Held_ClimbsThroughGearsAndTopGearBoundsSpeed()
    {
        // Forty seconds near top speed cover well over a kilometre, across the seams of a 3 × 3 grid of tiles.
        TestCar test = OnFlatGround(startZ: -1400f, tiles: 3, gearCount: 3);
        test.Controls.SetGas(true);
        int highestGear = 0;
        int lateTopSpeed = 0;
        for (int frame = 0; frame < 50 * 40; frame++)
        {
            host.Step();
            highestGear = Math.Max(highestGear, test.Car.G);
            // Only the last 10 of the 40 seconds count towards the top speed, when the car should
            // no longer be accelerating.
            if (frame >= 50 * 30)
            {
                lateTopSpeed = Math.Max(lateTopSpeed, test.Car.Speed);
            }
        }

        Assert.Equal(new[] { 33, 80, 127 }, test.Car.Gears);
        // Gears count from 0, so 2 is the highest of three. The speed range below ends at 127,
        // that gear's limit.
        Assert.Equal(2, highestGear);
        Assert.InRange(lateTopSpeed, 115, 127);
    }

    [Fact]
    public void Brake_FromSpeed_StopsTheCar()
    {
        TestCar test = OnFlatGround();
        test.Controls.SetGas(true);
        Assert.True(host.RunUntil(() => test.BodySpeed > 15f, 60 * 50));
        test.Controls.SetGas(false);
        test.Controls.SetBrake(true);
        // The start point is taken once braking begins, so the run-up is not part of the stopping
        // distance.
        Vec3 from = test.Body.position;

        Assert.True(host.RunUntil(() => test.BodySpeed <= 0.2f, 60 * 20));
        float distance = test.Body.position.z - from.z;
        Assert.InRange(distance, 5f, 40f);
    }

    [Fact]
    public void Brake_HeldAtRest_EngagesReverseAndDrivesBackwards()
    {
        TestCar test = OnFlatGround();
        test.Controls.SetBrake(true);
        host.RunSeconds(3f);

        Assert.True(test.Car.R);
        Assert.True(test.Car.localVel.z < -1f, $"local velocity {test.Car.localVel}");
        Assert.True(test.Body.position.z < -1f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void Steering_WhileDriving_TurnsTheCarThatWay(int steer)
    {
        TestCar test = OnFlatGround();
        test.Controls.SetGas(true);
        // The car needs speed before steering, as turned wheels do not change the heading of a car
        // at rest.
        host.RunSeconds(2f);
        test.Controls.SetSteerAngle(steer);
        host.RunSeconds(0.8f);

        // DeltaAngle maps the 0 to 360 yaw onto -180 to 180: a left turn to 330 becomes -30, and
        // multiplying by steer = -1 gives 30. One range then serves both directions.
        float heading = Mathf.DeltaAngle(0f, test.Car.transform.eulerAngles.y);
        Assert.InRange(heading * steer, 20f, 180f);
        Assert.True(test.Body.position.x * steer > 1f, $"position {test.Body.position}");
    }

    [Fact]
    public void Slide_OnTheGroundAtSpeed_ReportsTheSidewaysSpeed()
    {
        // The recorder is created before the car moves, so that the first report is not missed.
        DriftRecorder scoring = DriftRecorder.Create();
        TestCar test = OnFlatGround();
        // The car faces along z, so 8 of this velocity is sideways. Tyre grip can only reduce it,
        // hence a first report of between 5 and 8.
        test.Body.velocity = new Vec3(8f, 0f, 12f);
        host.Step(10);

        Assert.NotEmpty(scoring.values);
        Assert.InRange(scoring.values[0], 5f, 8f);
    }

    [Fact]
    public void HandBrake_InAFastTurn_ReportsTheDrift()
    {
        DriftRecorder scoring = DriftRecorder.Create();
        TestCar test = OnFlatGround();
        test.Controls.SetGas(true);
        Assert.True(host.RunUntil(() => test.Car.Speed > 55, 60 * 50));
        test.Controls.SetGas(false);
        test.Controls.SetSteerAngle(1);
        test.Controls.SetEBrake(true);
        host.RunSeconds(2f);

        Assert.NotEmpty(scoring.values);
        Assert.All(scoring.values, v => Assert.True(v >= 0f));
        // The peak has to exceed 1, because a list of zeros would pass the check above it.
        Assert.True(scoring.values.Max() > 1f, $"largest sideways speed {scoring.values.Max()}");
    }

    [Theory]
    [InlineData(GroundKind.Box)]
    [InlineData(GroundKind.Terrain)]
    public void HandBrake_OnATenDegreeSlope_HoldsTheCar(GroundKind ground)
    {
        const float slope = 10f;
        TestCarBuilder.Ground(ground, slope);
        Quat tilt = Quat.Euler(-slope, 0f, 0f);
        // The ride height is rotated with the slope, so the car starts at that distance measured
        // perpendicular to the ground and not straight up.
        TestCar test = TestCarBuilder.Build(tilt * new Vec3(0f, TestCarBuilder.RideHeight, 0f));
        test.Car.transform.rotation = tilt;
        test.Controls.SetEBrake(true);
        host.RunSeconds(0.5f);
        // The position is read after half a second, so settling on the springs does not count as
        // slipping.
        Vec3 from = test.Body.position;

        host.RunSeconds(5f);

        float moved = Vec3.Distance(from, test.Body.position);
        Assert.True(moved < 0.1f, $"moved {moved} m");
    }

    [Fact]
    public void FreeRolling_AtSpeed_WheelsTurnAtTheRollingRpm()
    {
        TestCar test = OnFlatGround(startZ: -300f);
        test.Body.velocity = new Vec3(0f, 0f, 20f);
        host.RunSeconds(2f);

        // Speed is taken along the car's own forward axis, since that is the part that turns the
        // wheels.
        float speed = test.Car.transform.InverseTransformDirection(test.Body.velocity).z;
        // Distance per second over circumference gives turns per second, and 60 makes it per
        // minute: 18.85 m/s on a wheel of radius 0.3 would be 10 turns per second, or 600 rpm.
        float expected = speed / (2f * MathF.PI * TestCarBuilder.WheelRadius) * 60f;
        Assert.InRange(speed, 15f, 20f);
        foreach (WheelCollider w in new[] { test.Car.FL, test.Car.FR, test.Car.RL, test.Car.RR })
        {
            Assert.True(w.isGrounded);
            Assert.InRange(w.rpm, expected * 0.98f, expected * 1.02f);
        }
    }
}
