/*
 * Drives a Car by writing its public fields and the body's velocity, then reads what each step did
 * to the wheel colliders. The constructor builds a fresh car for each test, and a test's first
 * step lets Start run before the state under test is set. Within a step the car passes on the
 * torque decided earlier and then decides the next one, so a pedal shows in EngineTorque after one
 * step and in motorTorque after two. With no ground or gravity, a velocity given to the body is
 * not worn down by tyre contact.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

/// <summary>The car's per-step rules on a floating car (no gravity, no ground), one physics step per frame.</summary>
[Collection("Engine")]
public sealed class CarTests : IDisposable
{
    private readonly HeadlessEngine host = HeadlessEngine.Start(frameTime: 0.02f);
    private readonly TestCar test;
    private readonly Car car;

    public CarTests()
    {
        test = TestCarBuilder.Build(new Vec3(0f, 50f, 0f), maxEngineTorque: 400, gravity: false);
        car = test.Car;
        // This is the share of torque sent to the rear axle, so 1 makes the car rear-driven and
        // the tests can read its drive from RL.
        car.DriveWheelsFR = 1f;
        // Tests set pedals and steering on the car itself, so the controls component is switched
        // off.
        test.Controls.enabled = false;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Start_WritesGearTableAndLowersCentreOfMassOnly()
    {
        // This must come before the first step, since Start then changes the height and has to
        // keep x and z.
        test.Body.centerOfMass = new Vec3(0.1f, 0.5f, 0.2f);
        host.Step();

        Assert.Equal(new[] { 44, 106, 169, 232, 295, 390 }, car.Gears);
        Assert.Equal(new Vec3(0.1f, -0.3f, 0.2f), test.Body.centerOfMass);
    }

    [Fact]
    public void Start_WithUpArrowHeld_SamplesGasOnce()
    {
        // The key is set up before the first step because Start reads it there.
        host.Input.HoldKey(KeyCode.UpArrow, 1, 1);
        host.Step(5);

        Assert.True(car.Gas);
        Assert.False(car.Brake);
    }

    [Fact]
    public void Steering_FullRightFromStraight_ApproachesLockByAFifthPerStep()
    {
        host.Step();
        car.SetInput(1);
        var seen = new List<(float, float)>();
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            seen.Add((car.FL.steerAngle, car.FR.steerAngle));
        }

        // Each step closes a fifth of the gap to the 30 degree lock: 30 / 5 = 6, then 6 + 24 / 5 =
        // 10.8, then 10.8 + 19.2 / 5 = 14.64.
        Assert.Equal(new[] { (6f, 6f), (10.8f, 10.8f), (14.64f, 14.64f) }, seen,
            (a, b) => MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f);
        Assert.True(Log.Contains("Angle30"));
    }

    [Fact]
    public void Steering_UnknownInput_KeepsTheLastTarget()
    {
        host.Step();
        car.SetInput(-1);
        host.Step();
        // Input 2 has no steering target, so Angle stays at -30 and nothing new is logged for it.
        car.SetInput(2);
        // After 60 steps the remaining gap is 30 * 0.8^60, far below the two decimals checked.
        host.Step(60);

        Assert.Equal(-30f, car.Angle);
        Assert.Equal(-30f, car.FL.steerAngle, 2);
        Assert.Equal("Angle-30", Log.Entries.Last(e => e.Text.StartsWith("Angle", StringComparison.Ordinal)).Text);
    }

    /// <summary>
    /// The torque of 229 becomes 229 * 8 = 1832 per wheel. A share of 0.25 puts 458 on each rear
    /// wheel and the other 1374 on each front wheel.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1832f)]
    [InlineData(0f, 1832f, 0f)]
    [InlineData(0.25f, 1374f, 458f)]
    public void MotorTorque_EightTimesLastDecision_SplitByDriveShare(float driveShare, float front, float rear)
    {
        car.DriveWheelsFR = driveShare;
        host.Step();
        car.EngineTorque = 229;
        host.Step();

        Assert.Equal(front, car.FL.motorTorque);
        Assert.Equal(front, car.FR.motorTorque);
        Assert.Equal(rear, car.RL.motorTorque);
        Assert.Equal(rear, car.RR.motorTorque);
        // With no pedal pressed, the step that passed on the torque also decided zero for the
        // next.
        Assert.Equal(0, car.EngineTorque);
    }

    [Fact]
    public void Gas_TorqueDecidedInOneStep_ReachesTheWheelsInTheNext()
    {
        host.Step();
        car.Gas = true;
        host.Step();
        // The new torque exists now, but the wheels still have the zero from the step before; they
        // receive it in the next step.
        int decided = car.EngineTorque;
        Assert.Equal(0f, car.RL.motorTorque);
        Assert.InRange(decided, 1, 400);

        host.Step();
        Assert.Equal(decided * 8f, car.RL.motorTorque);
    }

    /// <summary>
    /// The service brake gives ten times BrakeTorque in front and five times at the rear, 250 and
    /// 125 for 25. When both brakes are on, the hand brake's 10000 is not applied; alone it acts on
    /// the rear wheels.
    /// </summary>
    [Theory]
    [InlineData(true, false, 250f, 125f)]
    [InlineData(true, true, 250f, 125f)]
    [InlineData(false, true, 0f, 10000f)]
    [InlineData(false, false, 0f, 0f)]
    public void Brakes_AtSpeed_ServiceBrakeWinsOverHandBrake(bool brake, bool handBrake, float front, float rear)
    {
        car.BrakeTorque = 25;
        host.Step();
        // The car must be moving forward, because the brake pedal at a standstill engages reverse
        // instead.
        test.Body.velocity = new Vec3(0f, 0f, 5f);
        car.Brake = brake;
        car.EBrake = handBrake;
        host.Step();

        Assert.Equal(front, car.FL.brakeTorque);
        Assert.Equal(front, car.FR.brakeTorque);
        Assert.Equal(rear, car.RL.brakeTorque);
        Assert.Equal(rear, car.RR.brakeTorque);
        Assert.False(car.R);
    }

    [Fact]
    public void Brake_AtAStandstill_EngagesReverseWithNegativeTorque()
    {
        host.Step();
        car.Brake = true;
        host.Step();

        Assert.True(car.R);
        Assert.Equal(-149, car.EngineTorque);
        // In reverse the pedal drives the car, so it must not brake the wheels as well.
        Assert.Equal(0f, car.RL.brakeTorque);

        host.Step();
        Assert.Equal(-149 * 8f, car.RL.motorTorque);
    }

    [Fact]
    public void Reverse_GasAfterBrakeReleased_OldTorqueActsOneMoreStep()
    {
        host.Step();
        car.R = true;
        car.EngineTorque = -149;
        test.Body.velocity = new Vec3(0f, 0f, -3f);
        car.Gas = true;

        // This step applies -149 * 8 = -1192 and leaves reverse, but keeps the old torque. The
        // next step applies it once more while deciding a positive one, which reaches the wheels
        // in the third.
        host.Step();
        Assert.False(car.R);
        Assert.Equal(-1192f, car.RL.motorTorque);

        host.Step();
        Assert.Equal(-1192f, car.RL.motorTorque);
        Assert.True(car.EngineTorque > 0);

        host.Step();
        Assert.True(car.RL.motorTorque > 0f);
    }

    [Fact]
    public void Reverse_BrakeReleasedWhileMoving_DriveEnds()
    {
        host.Step();
        car.R = true;
        car.EngineTorque = -149;
        test.Body.velocity = new Vec3(0f, 0f, -3f);
        // The first step still applies the old -149 and decides zero; the later ones carry that
        // zero to the wheels. Reverse itself stays engaged.
        host.Step(3);

        Assert.True(car.R);
        Assert.Equal(0, car.EngineTorque);
        Assert.Equal(0f, car.RL.motorTorque);
    }

    [Fact]
    public void Reverse_BackingFasterThanFirstGear_StaysInFirstAndBrakes()
    {
        host.Step();
        car.Brake = true;
        host.Step();
        Assert.True(car.R);

        // Pushed backwards well past first gear's top speed, as down a slope.
        test.Body.velocity = new Vec3(0f, 0f, -20f);
        host.RunSeconds(1f);

        Assert.True(car.R);
        Assert.Equal(0, car.G);
        // Above the gear's speed the engine must not push further backwards, so the held pedal
        // brakes instead.
        Assert.True(car.EngineTorque >= 0);
        Assert.Equal(1500f, car.FL.brakeTorque);
        Assert.Equal(750f, car.RL.brakeTorque);
    }

    [Fact]
    public void Reverse_RollingForwardWithPedalHeld_Brakes()
    {
        host.Step();
        car.Brake = true;
        host.Step();
        test.Body.velocity = new Vec3(0f, 0f, 2f);
        // Reverse is already engaged but the car rolls forwards, so the pedal has to stop it
        // before it can drive it backwards.
        host.Step(2);

        Assert.True(car.R);
        Assert.Equal(1500f, car.FL.brakeTorque);
        Assert.Equal(750f, car.RL.brakeTorque);
    }

    [Fact]
    public void RevLimiter_DrivenWheelsSpinningAtAStandstill_CutsTheDrive()
    {
        // In the air the driven wheels break loose at once; only the revs can stop them.
        host.Step();
        car.Gas = true;
        float fastest = 0f;
        for (int i = 0; i < 200; i++)
        {
            host.Step();
            fastest = MathF.Max(fastest, MathF.Abs(car.RL.rpm));
        }

        // Road speed stays at zero, so a limit based on speed would not stop the wheels.
        Assert.Equal(0, car.Speed);
        // Free wheels gain about 200 rpm a step, so they overshoot the limiter by a few steps; unlimited they pass 40,000.
        float limiterRpm = car.Gears[0] * 10f;
        // First gear's 44 gives a limiter near 440 rpm, so the bound is 2200, well above the
        // overshoot and far below unlimited spin.
        Assert.True(fastest < limiterRpm * 5f, $"rear wheels reached {fastest:F0} rpm against a limiter near {limiterRpm:F0}");
    }

    [Fact]
    public void TopGear_AtItsThreshold_ClutchReengagesAfterEveryShiftAndGearStays()
    {
        // The array is replaced before Start so that Start fills a two-gear table, which makes
        // gear 1 the top gear.
        car.Gears = new int[2];
        host.Step();
        car.G = 1;
        car.Speed = 140;
        car.Gas = true;
        test.Body.velocity = new Vec3(0f, 0f, 40f);

        bool clutchWasClear = false;
        for (int frame = 0; frame < 60; frame++)
        {
            host.Step();
            Assert.Equal(1, car.G);
            Assert.Equal(0f, car.RL.motorTorque);
            // A clear clutch must be set again by the following step. The shift attempt starts
            // over but ends in the same gear, and the wheels get no drive meanwhile.
            Assert.False(clutchWasClear && !car.Clutch, "the clutch stayed clear for two steps");
            clutchWasClear = !car.Clutch;
        }
    }

    [Fact]
    public void ManualShift_WhilePaused_DoesNotComplete()
    {
        host.Step();
        test.Body.velocity = new Vec3(0f, 0f, 20f);
        car.G = 1;
        car.Speed = 70;
        host.Input.PressKey(KeyCode.LeftShift, 3);
        host.Step(2);
        Assert.True(car.Clutch);

        // Frames go on while scaled time stands still, so a shift timed by frames or by real time
        // would complete here.
        Time.timeScale = 0f;
        host.RunSeconds(1f);
        Assert.Equal(1, car.G);
        Assert.True(car.Clutch);

        Time.timeScale = 1f;
        host.RunSeconds(0.3f);
        Assert.Equal(2, car.G);
        Assert.False(car.Clutch);
    }

    /// <summary>
    /// Shift alone moves gear 1 up to 2, both keys together leave it at 1, and in reverse the gear
    /// drops to 0 whatever the shift key asks.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, 2)]
    [InlineData(true, true, false, 1)]
    [InlineData(true, false, true, 0)]
    public void ManualShift_ByKeys_MovesGearOnlyInForward(bool shift, bool control, bool reverse, int expectedGear)
    {
        host.Step();
        test.Body.velocity = new Vec3(0f, 0f, reverse ? -20f : 20f);
        car.G = 1;
        car.Speed = 70;
        car.R = reverse;
        if (shift)
        {
            host.Input.PressKey(KeyCode.LeftShift, 3);
        }

        if (control)
        {
            host.Input.PressKey(KeyCode.LeftControl, 3);
        }

        host.RunSeconds(0.3f);
        Assert.Equal(expectedGear, car.G);
    }

    [Fact]
    public void SetFriction_WhileSliding_ChangesRearGripOnly()
    {
        host.Step();
        WheelFrictionCurve frontSideways = car.FL.sidewaysFriction;
        WheelFrictionCurve frontForward = car.FL.forwardFriction;
        WheelFrictionCurve rearSideways = car.RL.sidewaysFriction;
        WheelFrictionCurve rearForward = car.RL.forwardFriction;
        // SetFriction is called straight after this, with no step between, so it works from
        // exactly this sideways speed.
        car.localVel = new Vec3(5f, 0f, 3f);

        car.SetFriction(car.FL);
        car.SetFriction(car.RL);

        Assert.Equal(frontSideways, car.FL.sidewaysFriction);
        Assert.Equal(frontForward, car.FL.forwardFriction);
        // Sliding scales the stiffness, up sideways and down forwards, and leaves the other values
        // of the curve as they were.
        Assert.Equal(rearSideways.stiffness * 1.8f, car.RL.sidewaysFriction.stiffness, 5);
        Assert.Equal(rearForward.stiffness / 1.2f, car.RL.forwardFriction.stiffness, 5);
        Assert.Equal(rearSideways.extremumSlip, car.RL.sidewaysFriction.extremumSlip);
        Assert.Equal(rearForward.asymptoteValue, car.RL.forwardFriction.asymptoteValue);
    }

    [Fact]
    public void SetFriction_LongSlideThenStraight_RearGripFollowsTheSlideAndComesBack()
    {
        host.Step();
        float sideways = car.RL.sidewaysFriction.stiffness;
        float forward = car.RL.forwardFriction.stiffness;
        car.localVel = new Vec3(10f, 0f, 3f);
        // The factor is taken from the starting stiffness. If each call built on the last result,
        // 100 calls would run far past 2.34.
        for (int i = 0; i < 100; i++)
        {
            car.SetFriction(car.RL);
        }

        Assert.Equal(sideways * 2.34f, car.RL.sidewaysFriction.stiffness, 4);
        Assert.Equal(forward / 1.2f, car.RL.forwardFriction.stiffness, 4);

        car.localVel = new Vec3(0.5f, 0f, 20f);
        car.SetFriction(car.RL);

        // Exact equality shows that the starting values are put back, with no rounding left over
        // from the slide.
        Assert.Equal(sideways, car.RL.sidewaysFriction.stiffness);
        Assert.Equal(forward, car.RL.forwardFriction.stiffness);
    }

    [Fact]
    public void ApplyLocalPositionToVisuals_MovesTheWheelSiblingToThePose()
    {
        host.Step(3);
        // Moved far away first, so that only the call can bring the wheel back to the collider's
        // pose.
        car.FLWheel.position = new Vec3(100f, 100f, 100f);
        Quat before = car.FLWheel.rotation;

        car.ApplyLocalPositionToVisuals(car.FL);

        car.FL.GetWorldPose(out Vec3 pose, out Quat _);
        Assert.True(Vec3.Distance(pose, car.FLWheel.position) < 1e-4f);
        Assert.Equal(before, car.FLWheel.rotation);
    }

    [Fact]
    public void ApplyLocalPositionToVisuals_WithoutWheelSibling_MovesNothing()
    {
        host.Step();
        // The visual wheel is found by name among the collider's siblings, so renaming it leaves
        // nothing to move.
        car.FLWheel.gameObject.name = "rim";
        Vec3 before = car.FLWheel.position;

        car.ApplyLocalPositionToVisuals(car.FL);

        Assert.Equal(before, car.FLWheel.position);
    }

    [Fact]
    public void DriftReport_AirborneSlide_SendsNothing()
    {
        DriftRecorder recorder = DriftRecorder.Create();
        host.Step();
        test.Body.velocity = new Vec3(12f, 0f, 8f);
        host.Step(20);

        // The car is fast and sliding sideways, so the empty report comes from the wheels having
        // no ground contact.
        Assert.True(car.Speed > 30);
        Assert.Empty(recorder.values);
    }
}
