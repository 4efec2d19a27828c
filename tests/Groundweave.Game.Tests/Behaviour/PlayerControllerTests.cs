/*
 * Drives PlayerController with scripted input and checks steering, ground clearance and touch
 * control. StartOn writes the static terrain settings and then creates a bare GameEngine for
 * Android or a ShellHost otherwise; it must run before BuildPlayer, which samples the ground and
 * creates objects in the running engine. Step advances whichever of the two exists, after which
 * the tests read the controller's fields and its rigidbody. Dispose shuts the engine down and
 * resets the static terrain state for the next test.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public sealed class PlayerControllerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no script carries over;
    /// frames are scripted by number, counted from 1.
    /// </summary>
    private readonly ScriptedInput input = new();
    /// <summary>
    /// At most one of engine and host is set in a test, and Step chooses by whether engine is null.
    /// </summary>
    private GameEngine? engine;
    private ShellHost? host;

    public void Dispose()
    {
        host?.Dispose();
        engine?.Dispose();
        TerrainProcessState.Reset();
    }

    /// <summary>
    /// A frequency of 0 makes the ground flat; 0.01 gives the hills of the diving test.
    /// </summary>
    private void StartOn(RuntimePlatform platform, float frequency)
    {
        Groundweave._heightmapNoiseSettings = new NoiseSampleSettings { frequency = frequency };
        Groundweave._heightmapMaxHeight = 30f;
        Groundweave._isIsland = false;
        if (platform == RuntimePlatform.Android)
        {
            engine = GameEngine.Create(new EngineOptions { Input = input, Platform = platform, RandomSeed = 1 });
        }
        else
        {
            host = new ShellHost(input: input);
        }
    }

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            if (engine is not null)
            {
                engine.RunFrame(0.02f);
            }
            else
            {
                host!.Engine.Step();
            }
        }
    }

    private static float Ground(Vec3 p) => Groundweave.GetTerrainSample(p).height;

    /// <summary>
    /// The height is relative to the ground under the origin, so the noise settings must be in
    /// place first. The Rigidbody is added before the controller so that it is already there for
    /// it.
    /// </summary>
    private static PlayerController BuildPlayer(float heightAboveGround, Quat? rotation = null)
    {
        var player = new GameObject("Player");
        player.transform.position = new Vec3(0f, Ground(Vec3.zero) + heightAboveGround, 0f);
        player.transform.rotation = rotation ?? Quat.identity;
        player.AddComponent<Rigidbody>();
        return player.AddComponent<PlayerController>();
    }

    /// <summary>
    /// With steps of 0.02 s, a time of 0.1 gives 0.2; 0.01 would give 2 and is capped at 1, and a
    /// time of 0 also ends at 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.2f)]
    [InlineData(0.01f, 1f)]
    [InlineData(0f, 1f)]
    public void SmoothFactor_IsStepOverSmoothingTime_AtMostOne(float smoothingTime, float expected)
    {
        StartOn(RuntimePlatform.LinuxPlayer, 0f);
        PlayerController player = BuildPlayer(10f);
        player.smoothingTime = smoothingTime;

        Step();

        Assert.Equal(expected, player.smoothFactor, 5);
    }

    [Fact]
    public void MouseUp_WithInvertedY_PitchesUpByThreeDegreesInOneStep()
    {
        StartOn(RuntimePlatform.LinuxPlayer, 0f);
        // The axis is deflected in frame 2 alone, so one step turns by 1 × 0.02 × 30 × 5 = 3
        // degrees, negative meaning up.
        input.SetAxis("Mouse Y", 1f, 2, 2);
        PlayerController player = BuildPlayer(10f);

        Step(2);

        Assert.Equal(-3f, player.inputMouse.x, 4);
        Assert.Equal(-3f, player.pitch, 4);
        Assert.Equal(0f, player.heading, 4);
        Assert.True(CursorLockMode.Locked == Cursor.lockState);
    }

    [Theory]
    [InlineData(15)]
    [InlineData(60)]
    [InlineData(240)]
    public void SameHandMotion_AtAnyFrameRate_TurnsTheSame(int framesPerSecond)
    {
        // 300 px to the right over one second, cut into as many frames as the rate gives.
        Groundweave._heightmapNoiseSettings = new NoiseSampleSettings { frequency = 0f };
        Groundweave._heightmapMaxHeight = 30f;
        Groundweave._isIsland = false;
        // At 15 frames a second each frame carries 20 px, at 240 only 1.25 px; the total stays
        // 300.
        var mouse = new ScriptedInput().At(1, framesPerSecond, f => f.mouseDelta = new Vec2(300f / framesPerSecond, 0f));
        host = new ShellHost(frameTime: 1f / framesPerSecond, input: mouse);
        PlayerController player = BuildPlayer(10f);

        // The extra half second without input lets any smoothed motion settle before the heading
        // is read.
        host.Engine.Step(framesPerSecond * 3 / 2);

        // 300 px × 0.1 per px × 0.02 s × sensitivity 30 × 5.
        Assert.Equal(90f, player.heading, 1);
    }

    [Fact]
    public void AnyStartRotation_TurnsTowardHeadingAndPitchZero()
    {
        StartOn(RuntimePlatform.LinuxPlayer, 0f);
        PlayerController player = BuildPlayer(10f, Quat.Euler(40f, 120f, 15f));

        Step(5);
        // The start is well over 100 degrees from identity, so this range shows a turn that has
        // begun but is not finished: it must be gradual, not a snap.
        float early = Quat.Angle(Quat.identity, player.rb!.rotation);
        Step(40);

        Assert.InRange(early, 1f, 100f);
        Assert.True(Quat.Angle(Quat.identity, player.rb!.rotation) < 0.1f);
    }

    [Fact]
    public void BelowMinimumHeight_IsRaisedInTheSameStep_AndVelocityTurnsTowardTheGround()
    {
        StartOn(RuntimePlatform.LinuxPlayer, 0f);
        PlayerController player = BuildPlayer(10f);
        Step();
        Rigidbody body = player.rb!;
        body.position = new Vec3(0f, Ground(Vec3.zero) + 1f, 0f);
        body.velocity = new Vec3(0f, -5f, 5f);

        Step();

        Vec3 v = body.velocity;
        // The body still moves by its velocity after being raised to 1.8 above the ground, so that
        // last 0.02 s of motion is taken off before comparing.
        Assert.Equal(Ground(Vec3.zero) + 1.8f, body.position.y - v.y * 0.02f, 3);
        float downward = MathF.Atan2(-v.y, v.z) * Mathf.Rad2Deg;
        // The velocity (-5 down, 5 forward) starts 45 degrees below level; it must level out by at
        // least 1.7 degrees without pointing upward.
        Assert.InRange(downward, 0f, 45f - 1.7f);
    }

    [Fact]
    public void DivingAtFullSpeedOverHills_NeverSinksBelowTheGround()
    {
        StartOn(RuntimePlatform.LinuxPlayer, 0.01f);
        input.SetAxis("Vertical", 1f, 1, 1000);
        input.SetAxis("Mouse Y", -1f, 1, 1000);
        PlayerController player = BuildPlayer(5f);
        float lowest = float.MaxValue;

        for (int i = 0; i < 400; i++)
        {
            Step();
            Vec3 p = player.rb!.position;
            // The minimum is taken over all 400 steps, since a short dip between hills would not
            // show at the end.
            lowest = MathF.Min(lowest, p.y - Ground(p));
        }

        // At 3 degrees a step the dive would pass 60 long before the run ends, so this is the
        // pitch limit.
        Assert.Equal(60f, player.pitch, 3);
        Assert.True(lowest > 1f, $"came within {lowest} of the ground");
        Assert.True(Vec3.Distance(Vec3.zero, player.rb!.position) > 50f);
    }

    [Fact]
    public void LeftTouchDraggedRight_MovesSidewaysAtFullInput()
    {
        StartOn(RuntimePlatform.Android, 0f);
        var start = new Vec2(300f, 300f);
        input.Touch(2, new Touch(1, TouchPhase.Began, start));
        // A drag of 0.2 × 720 = 144 px is enough for full sideways input.
        input.Touch(3, new Touch(1, TouchPhase.Moved, start + new Vec2(0.2f * 720f, 0f), new Vec2(0.2f * 720f, 0f)));
        PlayerController player = BuildPlayer(10f);

        Step(3);

        Assert.Equal(1, player.inpuTouchMoveID);
        Assert.Equal(new Vec3(1f, 0f, 0f), player.inputWASD);
        Assert.False(player.speedMultiplierEnabled);
    }

    [Fact]
    public void DoubleTapOnTheLeft_BoostsUntilThatFingerLifts()
    {
        StartOn(RuntimePlatform.Android, 0f);
        var start = new Vec2(300f, 300f);
        var ahead = start + new Vec2(0f, 720f);
        input.Touch(2, new Touch(4, TouchPhase.Began, start, tapCount: 2));
        // The finger is held through frame 101 and lifts in 102, so Step(101) ends on the last
        // boosted frame and the next step sees the release.
        input.At(3, 101, f => f.touches.Add(new Touch(4, TouchPhase.Stationary, ahead)));
        input.Touch(102, new Touch(4, TouchPhase.Ended, ahead));
        PlayerController player = BuildPlayer(30f);

        Step(101);
        Assert.True(player.speedMultiplierEnabled);
        Assert.True(player.rb!.velocity.magnitude > 40f);
        Step();

        Assert.False(player.speedMultiplierEnabled);
        // An id of -1 means that no finger is steering the movement.
        Assert.Equal(-1, player.inpuTouchMoveID);
    }
}
