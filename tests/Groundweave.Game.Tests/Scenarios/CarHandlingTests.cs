/*
 * Drives the factory cars in a headless engine that advances 0.02 s a step, so 50 steps make a
 * second and a bound such as 50 * 20 means 20 s. A test lays the ground first, then Spawn puts a
 * car on it and ties it to on-screen controls; the test works the pedals and steering, steps the
 * engine and reads speed, slip and position back. The measuring helpers leave the car moving and
 * some inputs pressed, so the order of calls on one car matters. Circle passes its roll and final
 * speed to LateralG through two fields that the next circle overwrites.
 */
using Groundweave.Engine;
using Xunit.Abstractions;

namespace Groundweave.Game.Tests;

/// <summary>How each factory car drives, measured headless through the on-screen controls, against the ranges of real cars.</summary>
/// <remarks>The figures are printed to the test output; docs/cars.md carries them for players.</remarks>
[Collection("Engine")]
public sealed class CarHandlingTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Metres per second in one km/h: multiplying turns km/h into m/s, dividing turns it back. 100
    /// * Kmh is about 27.8 m/s.
    /// </summary>
    private const float Kmh = 1f / 3.6f;
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// engine and Dispose ends it.
    /// </summary>
    private readonly HeadlessEngine host = HeadlessEngine.Start(frameTime: 0.02f);

    // What the last circle measured besides its lateral g.
    private float roll;
    /// <summary>
    /// Speed in m/s at the circle's last step, not a mean. After LateralG returns it belongs to the
    /// last angle tried, while roll belongs to the best one.
    /// </summary>
    private float heldSpeed;

    public void Dispose() => host.Dispose();

    private sealed record Driven(Car Car, Rigidbody Body, AndroidControls Controls)
    {
        /// <summary>
        /// Length of the whole velocity vector: falling, sliding and reversing all count, and the
        /// sign is lost. Tests that care about direction use a projected or local velocity instead.
        /// </summary>
        public float Speed => Body.velocity.magnitude;
    }

    /// <summary>
    /// The ground has to exist before this call, because the engine already runs for the settle
    /// time in here. The drop test passes 0 so that its own loop sees the fall, and the slope tests
    /// pass a short time so the car is caught early.
    /// </summary>
    private Driven Spawn(CarStyle style, Vec3 at, Quat rotation, float settle = 1f)
    {
        GameObject copy = EngineObject.Instantiate(CarFactory.Create(style), at, rotation);
        copy.SetActive(true);
        AndroidControls controls = new GameObject("Controls").AddComponent<AndroidControls>();
        controls.Car = copy;
        host.RunSeconds(settle);
        return new Driven(copy.GetComponent<Car>()!, copy.GetComponent<Rigidbody>()!, controls);
    }

    /// <summary>
    /// Height of the car's origin over flat ground: the wheel radius lifts the axles, and the
    /// second term lifts the origin above them.
    /// </summary>
    private static float RestHeight(CarStyle style) => CarParts.LayoutOf(style).wheelRadius + CarFactory.OriginAboveAxles(style);

    private Driven OnFlat(CarStyle style, float z = 0f)
    {
        // Long enough for a run to top speed and back.
        var ground = new GameObject("Ground") { isStatic = true };
        // The box is 2 m thick and centred at -1, which puts its top face at y = 0. Lengthwise it
        // reaches from z = -3500 to 3500.
        ground.transform.position = new Vec3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vec3(2000f, 2f, 7000f);
        return Spawn(style, new Vec3(0f, RestHeight(style) + 0.05f, z), Quat.identity);
    }

    /// <summary>Seconds of full throttle from rest to <paramref name="target"/> m/s, or infinity.</summary>
    private float TimeTo(Driven d, float target, float limit = 40f)
    {
        // The gas is still pressed on return, so the caller has to release it. A car already at
        // the target returns 0 without a step, which Circle and HandBrakeTurn rely on when they
        // only want the speed reached.
        d.Controls.SetGas(true);
        int steps = 0;
        while (d.Speed < target && steps < limit * 50)
        {
            host.Step();
            steps++;
        }

        // Infinity fails the range check and the comparison of two pulls alike, so a car that runs
        // out of time cannot pass.
        return d.Speed >= target ? steps * 0.02f : float.PositiveInfinity;
    }

    /// <summary>
    /// The most lateral g the car holds at <paramref name="target"/> m/s: for steer angles up to the lock, the mean of the last
    /// two of five seconds on a circle, throttle holding the speed; a circle where the speed cannot be held does not count.
    /// </summary>
    private float LateralG(Driven d, float target)
    {
        // Starting from 0 means that if no circle holds its speed, the result is 0 g with no roll,
        // which is below the accepted ranges.
        float best = 0f;
        float bestRoll = 0f;
        // The extra 0.01 keeps the full lock in the sweep should MaxAngle lie a hair under a whole
        // degree. Each circle starts from the state the previous one left the car in.
        for (float angle = 1f; angle <= d.Car.MaxAngle + 0.01f; angle += 1f)
        {
            float g = Circle(d, target, angle);
            // At 40 km/h the target is 11.1 m/s, so the circle has to end above 10 m/s to count.
            if (heldSpeed > target * 0.9f && g > best)
            {
                best = g;
                bestRoll = roll;
            }
        }

        // The field holds the roll of the last angle tried by now; the caller needs the one that
        // goes with the returned g.
        roll = bestRoll;
        return best;
    }

    private float Circle(Driven d, float target, float angle)
    {
        // Straightens the car for half a second and wins back the speed the previous circle
        // scrubbed off, so that angles are compared from a similar start.
        d.Controls.SetSteerAngle(0);
        host.RunSeconds(0.5f);
        TimeTo(d, target);
        // A steer input the car does not know keeps its last target angle.
        d.Controls.SetSteerAngle(2);
        d.Car.inputSteer = 2;
        // Written once and expected to stand for all 250 steps, which is how the sweep holds one
        // chosen angle in degrees.
        d.Car.Angle = angle;
        float sum = 0f;
        int n = 0;
        float worstRoll = 0f;
        for (int step = 0; step < 250; step++)
        {
            // The throttle is simply on below the target and off at or above it, so the speed
            // hovers around the target. The brake is not used.
            d.Controls.SetGas(d.Speed < target);
            host.Step();
            // The first 150 steps, 3 s, let the car settle into the circle; the remaining 100 are
            // averaged.
            if (step >= 150)
            {
                Vec3 v = d.Body.velocity;
                // Yaw rate times horizontal speed is the centripetal acceleration: 0.6 rad/s at
                // 11.1 m/s gives 6.7 m/s², which the return line turns into 0.68 g.
                sum += MathF.Abs(d.Body.angularVelocity.y) * new Vec3(v.x, 0f, v.z).magnitude;
                n++;
                // Euler angles run from 0 to 360, so a lean of 3° the other way reads 357;
                // DeltaAngle brings it back to -3 before the sign is dropped.
                worstRoll = MathF.Max(worstRoll, MathF.Abs(Mathf.DeltaAngle(0f, d.Body.transform.eulerAngles.z)));
            }
        }

        roll = worstRoll;
        heldSpeed = d.Speed;
        return sum / n / 9.81f;
    }

    public static TheoryData<CarStyle, float, float, float, float, float, float> Straight => new()
    {
        // style, 0–100 s (min, max), top km/h (min, max), 100–0 m (min, max)
        { CarStyle.Hatchback, 7.5f, 14f, 160f, 215f, 30f, 48f },
        { CarStyle.Pickup, 6.5f, 13f, 150f, 200f, 33f, 52f },
        { CarStyle.Coupe, 4.5f, 8f, 215f, 280f, 28f, 44f },
    };

    [Theory]
    [MemberData(nameof(Straight))]
    public void FullThrottleThenFullBrake_OnTheFlat_AccelerateTopOutAndStopLikeTheirRealKind(CarStyle style, float fastest, float slowest,
        float topLow, float topHigh, float shortest, float longest)
    {
        // Starting at -3000 leaves 6500 m of ground ahead. The 45 s top-speed run alone takes 3500
        // m at 280 km/h.
        Driven d = OnFlat(style, z: -3000f);
        float toHundred = TimeTo(d, 100f * Kmh);
        d.Controls.SetGas(false);
        d.Controls.SetBrake(true);
        Vec3 from = d.Body.position;
        int braking = 0;
        int locked = 0;
        for (int step = 0; step < 50 * 20 && d.Speed > 0.2f && !d.Car.R; step++)
        {
            host.Step();
            // Slip is sampled only above 3 m/s and with the wheel on the ground, so the last crawl
            // to a stop does not weigh on the share.
            if (d.Speed > 3f && d.Car.FL.GetGroundHit(out WheelHit hit))
            {
                braking++;
                // A step counts as locked when the slip, in either direction, lies beyond the
                // point where the tyre's friction curve levels off. With 90 sampled steps, 4
                // locked ones give 4.4 % and pass, 5 give 5.6 % and fail.
                locked += MathF.Abs(hit.forwardSlip) > d.Car.FL.forwardFriction.asymptoteSlip ? 1 : 0;
            }
        }

        // The lower bound of 1 avoids dividing by zero when no step was sampled; the share is then
        // 0.
        float lockedShare = locked / (float)Math.Max(1, braking);

        float distance = Vec3.Distance(from, d.Body.position);
        // The pedal is let go for a second before the throttle opens, because holding it at a stop
        // would ask for reverse.
        d.Controls.SetBrake(false);
        host.RunSeconds(1f);
        d.Controls.SetGas(true);
        float top = 0f;
        for (int step = 0; step < 50 * 45; step++)
        {
            host.Step();
            top = MathF.Max(top, d.Speed);
        }

        // Written before the asserts, so a failing case still leaves its figures in the output.
        output.WriteLine($"{style}: 0-100 {toHundred:F1} s, top {top / Kmh:F0} km/h, 100-0 {distance:F1} m, front wheels locked in {lockedShare * 100f:F0} % of the braking");
        Assert.InRange(toHundred, fastest, slowest);
        Assert.InRange(top / Kmh, topLow, topHigh);
        Assert.InRange(distance, shortest, longest);
        Assert.True(lockedShare < 0.05f, $"the front wheels were locked in {lockedShare * 100f:F0} % of the braking");
    }

    public static TheoryData<CarStyle, float, float> Cornering => new()
    {
        { CarStyle.Hatchback, 0.6f, 1.15f },
        { CarStyle.Pickup, 0.55f, 1.05f },
        { CarStyle.Coupe, 0.65f, 1.3f },
    };

    [Theory]
    [MemberData(nameof(Cornering))]
    public void FullLockAtFortyAndSixty_OnTheFlat_HoldsTheSpeedAtRealCornering(CarStyle style, float low, float high)
    {
        Driven d = OnFlat(style);
        float at40 = LateralG(d, 40f * Kmh);
        // Copied now because the next LateralG call overwrites the field. Only the roll at 60
        // km/h, which stays in it, is held to 2 to 7°.
        float roll40 = roll;
        float at60 = LateralG(d, 60f * Kmh);
        output.WriteLine($"{style}: lateral {at40:F2} g at 40 km/h (roll {roll40:F1}°), {at60:F2} g at 60 km/h (roll {roll:F1}°)");
        Assert.InRange(at40, low, high);
        Assert.InRange(at60, low, high);
        Assert.InRange(roll, 2f, 7f);
        // The height of the car's up vector is the cosine of its tilt, so 0.9 allows about 26° and
        // rules out a car on its side.
        Assert.True(d.Body.transform.up.y > 0.9f);
    }

    public static TheoryData<CarStyle> Cars => new() { CarStyle.Hatchback, CarStyle.Pickup, CarStyle.Coupe };

    /// <summary>Sixty km/h, full lock with the hand brake for a second, then straighten and drive off; the peak rear slip and the time back to 60.</summary>
    private (float slip, float backToSixty) HandBrakeTurn(Driven d)
    {
        // The first turn accelerates from rest; the second finds the car already at 60 km/h, where
        // the first left it, and goes straight on.
        TimeTo(d, 60f * Kmh);
        d.Controls.SetGas(false);
        d.Controls.SetSteerAngle(1);
        d.Controls.SetEBrake(true);
        float slip = 0f;
        for (int step = 0; step < 50; step++)
        {
            host.Step();
            if (d.Car.RL.GetGroundHit(out WheelHit hit))
            {
                slip = MathF.Max(slip, MathF.Abs(hit.sidewaysSlip));
            }
        }

        d.Controls.SetEBrake(false);
        d.Controls.SetSteerAngle(0);
        // Catches the slide before braking, then stops the car and releases the pedal, so that the
        // timed pull below starts from near rest.
        host.RunSeconds(1.5f);
        d.Controls.SetBrake(true);
        host.RunUntil(() => d.Speed < 1f, 50 * 5);
        d.Controls.SetBrake(false);
        host.RunSeconds(0.5f);
        return (slip, TimeTo(d, 60f * Kmh, 20f));
    }

    /// <summary>
    /// Both turns use the same car, so wheel or grip state left over from the first would show in
    /// the second. After a first slip of 0.5 the second needs more than 0.35, and after a first
    /// pull of 8 s it has to stay under 9.2 s.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cars))]
    public void TwoHandBrakeTurnsInARow_SecondSlidesAndPullsAwayLikeTheFirst(CarStyle style)
    {
        Driven d = OnFlat(style);
        (float firstSlip, float firstPull) = HandBrakeTurn(d);
        (float secondSlip, float secondPull) = HandBrakeTurn(d);
        output.WriteLine($"{style}: hand-brake turns: rear slip {firstSlip:F2} then {secondSlip:F2} rad; 0-60 after them {firstPull:F1} s then {secondPull:F1} s");
        Assert.True(firstSlip > 0.3f, $"the first turn did not slide ({firstSlip:F2})");
        Assert.True(secondSlip > firstSlip * 0.7f, $"second slide {secondSlip:F2} against {firstSlip:F2}");
        Assert.True(secondPull < firstPull * 1.15f, $"0-60 after the second turn {secondPull:F1} s, after the first {firstPull:F1} s");
        Assert.True(d.Body.transform.up.y > 0.9f);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void TenDegreeSlopeFacingUp_HandBrakeHoldsAndFootBrakeBacksDownSlowly(CarStyle style)
    {
        const float slope = 10f;
        TestCarBuilder.Ground(slope);
        // The negative angle lifts the nose, so tilted forward points up the slope. Rotating the
        // spawn offset as well measures the clearance square to the surface.
        Quat tilt = Quat.Euler(-slope, 0f, 0f);
        Driven d = Spawn(style, tilt * new Vec3(0f, RestHeight(style) + 0.05f, 0f), tilt, settle: 0.1f);
        d.Controls.SetEBrake(true);
        host.RunSeconds(1f);
        // The reference is taken after a second on the hand brake, so the suspension settling does
        // not count as creep.
        Vec3 held = d.Body.position;
        host.RunSeconds(5f);
        float crept = Vec3.Distance(held, d.Body.position);

        d.Controls.SetEBrake(false);
        d.Controls.SetBrake(true);
        float fastest = 0f;
        for (int step = 0; step < 50 * 10; step++)
        {
            host.Step();
            fastest = MathF.Max(fastest, d.Speed);
        }

        output.WriteLine($"{style}: 10° slope: hand brake crept {crept * 100f:F1} cm in 5 s; foot brake held 10 s: backed down at up to {fastest / Kmh:F0} km/h in gear {d.Car.G + 1}");
        Assert.True(crept < 0.05f, $"crept {crept:F3} m");
        Assert.True(fastest / Kmh <= 40f, $"backed down at {fastest / Kmh:F0} km/h");
        Assert.Equal(0, d.Car.G);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void TenDegreeSlopeFacingDown_FootBrakeHeld_DoesNotRollAway(CarStyle style)
    {
        const float slope = 10f;
        TestCarBuilder.Ground(slope);
        Quat tilt = Quat.Euler(-slope, 0f, 0f);
        // The half turn stands on the right, so it happens in the car's own axes and the tilt
        // comes after it: the car lies flat on the slope with its nose downhill. Swapped, it would
        // lean against the slope.
        Driven d = Spawn(style, tilt * new Vec3(0f, RestHeight(style) + 0.05f, 0f), tilt * Quat.Euler(0f, 180f, 0f), settle: 0.1f);
        d.Controls.SetBrake(true);
        float downhill = 0f;
        for (int step = 0; step < 50 * 10; step++)
        {
            host.Step();
            // Only forward speed in the car's axes counts. Backing up is negative and leaves the
            // peak at 0.
            downhill = MathF.Max(downhill, d.Car.localVel.z);
        }

        // Held at a stop the pedal is reverse, which may back the car up the slope; it must never let it run forward, downhill.
        output.WriteLine($"{style}: 10° slope facing down, foot brake held 10 s: rolled forward at up to {downhill / Kmh:F1} km/h");
        Assert.True(downhill / Kmh < 5f, $"rolled downhill at {downhill / Kmh:F0} km/h");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void FullThrottleOverRollingHills_KeepsItsHeadingAndItsWheelsNearGroundSpeed(CarStyle style)
    {
        // The two waves add up to at most 4.5 m, so a spawn at 8 m starts above the hills, and the
        // 2 s settle time covers the fall. The x term makes the ground lean sideways, which is
        // what tests the heading.
        TestCarBuilder.TerrainGround((x, z) => 3f * MathF.Sin(z * 0.045f) + 1.5f * MathF.Sin(x * 0.06f + z * 0.02f), width: 1000f, resolution: 513, tiles: 1);
        Driven d = Spawn(style, new Vec3(0f, 8f, -450f), Quat.identity, settle: 2f);
        d.Controls.SetGas(true);
        float worstSpin = 0f;
        var ratios = new List<float>();
        for (int step = 0; step < 50 * 15 && d.Body.position.z < 470f; step++)
        {
            host.Step();
            float v = d.Car.transform.InverseTransformDirection(d.Body.velocity).z;
            WheelCollider driven = d.Car.DriveWheelsFR >= 0.5f ? d.Car.RL : d.Car.FL;
            // Near standstill the division by v would blow the ratio up, and a wheel in the air
            // spins freely, so neither is sampled.
            if (v > 5f && driven.isGrounded)
            {
                // Rim speed over ground speed: 600 rpm on a 0.3 m wheel is 18.8 m/s, and at 18 m/s
                // over the ground that gives 1.05.
                float ratio = MathF.Abs(driven.rpm) * 2f * MathF.PI * driven.radius / 60f / v;
                worstSpin = MathF.Max(worstSpin, ratio);
                ratios.Add(ratio);
            }
        }

        ratios.Sort();
        float heading = MathF.Abs(Mathf.DeltaAngle(0f, d.Body.transform.eulerAngles.y));
        // With an even count this is the upper of the two middle values. With no samples the index
        // throws, so a car that does not get going fails here.
        float median = ratios[ratios.Count / 2];
        output.WriteLine($"{style}: hills at full throttle: {d.Speed / Kmh:F0} km/h after {d.Body.position.z + 450f:F0} m, heading off by {heading:F1}°, driven wheel / ground speed median {median:F2}, worst {worstSpin:F2}");
        Assert.True(heading < 20f, $"heading off by {heading:F0}°");
        Assert.InRange(median, 0.97f, 1.12f);
        Assert.True(worstSpin < 3f, $"driven wheel at {worstSpin:F1} times the ground speed");
        Assert.True(d.Body.transform.up.y > 0.85f);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void DropOfTwoMetres_LandsOnItsWheels(CarStyle style)
    {
        TestCarBuilder.Ground();
        Driven d = Spawn(style, new Vec3(0f, RestHeight(style) + 2f, 0f), Quat.identity, settle: 0f);
        BoxCollider shell = d.Car.transform.Find("Body")!.GetComponent<BoxCollider>()!;
        float lowest = float.PositiveInfinity;
        // Falling 2 m takes about 0.64 s; the 3 s of the loop leave the rest for the impact and
        // for settling at rest height.
        for (int step = 0; step < 150; step++)
        {
            host.Step();
            // Middle of the box's bottom face in world space, followed every step because the
            // deepest point comes during the impact, not at the end.
            Vec3 bottom = shell.transform.TransformPoint(shell.center - new Vec3(0f, shell.size.y * 0.5f, 0f));
            lowest = MathF.Min(lowest, bottom.y);
        }

        output.WriteLine($"{style}: 2 m drop: the body's underside came down to {lowest * 100f:F1} cm above the ground; rest height {d.Body.position.y:F2} m");
        Assert.True(lowest > 0f, $"the body went {-lowest * 100f:F0} cm into the ground");
        Assert.True(d.Body.transform.up.y > 0.99f);
        Assert.InRange(d.Body.position.y, RestHeight(style) - 0.05f, RestHeight(style) + 0.05f);
    }

    [Theory]
    [InlineData(CarStyle.Hatchback, 14f, 28f)]
    [InlineData(CarStyle.Hatchback, 20f, 6f)]
    [InlineData(CarStyle.Pickup, 14f, 28f)]
    [InlineData(CarStyle.Pickup, 20f, 10f)]
    [InlineData(CarStyle.Coupe, 14f, 40f)]
    [InlineData(CarStyle.Coupe, 20f, 30f)]
    public void ClimbingASteepSlopeAtFullThrottle_PullsUpItWithoutHuntingBetweenGears(CarStyle style, float slope, float slowest)
    {
        TestCarBuilder.Ground(slope);
        Quat tilt = Quat.Euler(-slope, 0f, 0f);
        Driven d = Spawn(style, tilt * new Vec3(0f, RestHeight(style) + 0.05f, 0f), tilt, settle: 0.5f);
        Vec3 start = d.Body.position;

        // Rolling back down the slope when the throttle opens, as after a stall on a hill.
        d.Body.velocity = tilt * new Vec3(0f, 0f, -3f);
        d.Controls.SetGas(true);
        int shifts = 0;
        int gear = d.Car.G;
        float lowest = 0f;
        for (int step = 0; step < 50 * 20; step++)
        {
            host.Step();
            // Compares with the step before, so a shift and its return count as two, and a car
            // that alternates soon exceeds the limit.
            shifts += d.Car.G != gear ? 1 : 0;
            gear = d.Car.G;
            // Distance along the uphill direction from the start: -5 means 5 m rolled back, and 0
            // remains if the car does not drop below its start.
            lowest = MathF.Min(lowest, Vec3.Dot(d.Body.position - start, tilt * Vec3.forward));
        }

        // Signed, so a car still sliding backwards comes out negative and fails the minimum.
        float climbing = Vec3.Dot(d.Body.velocity, tilt * Vec3.forward) / Kmh;
        output.WriteLine($"{style}: {slope}° climb at full throttle: {climbing:F0} km/h after 20 s in gear {d.Car.G + 1}, {shifts} gear changes, rolled back {-lowest:F1} m first");
        Assert.True(climbing >= slowest, $"climbing at {climbing:F0} km/h");
        Assert.True(shifts <= 2, $"{shifts} gear changes");
        Assert.True(lowest > -12f, $"rolled back {-lowest:F1} m");
    }

    /// <summary>
    /// No control is touched for the first 10 s, so the car has to hold itself with its nose
    /// downhill. The throttle afterwards shows that whatever held it lets go.
    /// </summary>
    [Fact]
    public void SetDownOnATenDegreeSlope_Untouched_WaitsThereUntilTheThrottle()
    {
        TestCarBuilder.Ground(10f);
        Quat tilt = Quat.Euler(-10f, 0f, 0f);
        Driven d = Spawn(CarStyle.Hatchback, tilt * new Vec3(0f, RestHeight(CarStyle.Hatchback) + 0.05f, 0f), tilt * Quat.Euler(0f, 180f, 0f), settle: 0.5f);
        Vec3 parked = d.Body.position;
        host.RunSeconds(10f);
        float crept = Vec3.Distance(parked, d.Body.position);

        d.Controls.SetGas(true);
        host.RunSeconds(3f);

        Assert.True(crept < 0.05f, $"crept {crept:F2} m downhill");
        Assert.True(d.Car.localVel.z > 5f, $"drove off at {d.Car.localVel.z:F1} m/s");
    }
}
