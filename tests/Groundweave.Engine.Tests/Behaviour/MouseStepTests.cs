/*
 * Checks how mouse motion is shared out between fixed steps and frames when their rates differ,
 * using a reader that logs the axis in both callbacks.
 */
namespace Groundweave.Engine.Tests;

[Collection("Engine")]
public sealed class MouseStepTests
{
    private sealed class StepReader : Behaviour
    {
        public readonly List<float> steps = new();
        public readonly List<float> frames = new();

        protected override void FixedUpdate() => steps.Add(Input.GetAxis("Mouse X"));

        protected override void Update() => frames.Add(Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void MouseAxis_InAStep_GivesTheMotionSinceThePreviousStep_Once()
    {
        // Frame 1 holds three steps; frames 2 and 3 hold none; frame 4 holds the next one.
        var input = new ScriptedInput().MoveMouse(1, new Vec2(10f, 0f)).MoveMouse(2, new Vec2(4f, 0f)).MoveMouse(3, new Vec2(6f, 0f));
        using HeadlessEngine host = HeadlessEngine.Start(frameTime: 0.06f, input: input);
        StepReader reader = new GameObject("reader").AddComponent<StepReader>();

        host.Step();
        host.FrameTime = 0.005f;
        host.Step(2);
        host.FrameTime = 0.02f;
        host.Step();

        // Ten units read as 1. In frame 1 the first step takes it all and the other two get 0.
        // Frames 2 and 3 run no step, so their 0.4 and 0.6 add up for the step in frame 4, while
        // each frame reads only its own motion.
        Assert.Equal([1f, 0f, 0f, 1f], reader.steps.Take(4));
        Assert.Equal([1f, 0.4f, 0.6f, 0f], reader.frames);
    }

    /// <summary>
    /// With a time scale of 0 the first frame runs no step. Its 50 units must be dropped, not saved
    /// up, so the only step, in the second frame, reads 0.
    /// </summary>
    [Fact]
    public void MouseMotion_WhilePaused_IsNotTurnedAfterwards()
    {
        var input = new ScriptedInput().MoveMouse(1, new Vec2(50f, 0f));
        using HeadlessEngine host = HeadlessEngine.Start(frameTime: 0.02f, input: input);
        StepReader reader = new GameObject("reader").AddComponent<StepReader>();
        Time.timeScale = 0f;

        host.Step();
        Time.timeScale = 1f;
        host.Step();

        Assert.Equal([0f], reader.steps);
    }
}
