/*
 * Loads whole game scenes and checks them from the outside. FlyForward waits for the landscape to
 * finish, flies ahead on a held key, checks the clearance and returns a terrain height by which
 * two runs are compared. The readout test uses a shell host instead and sets its option before the
 * scene loads.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

/// <summary>The free-flight scenes on a headless engine.</summary>
[Collection("Engine")]
public sealed class ExploreSceneTests
{
    private static float FlyForward(ScriptedInput input, HeadlessEngine host, int scene)
    {
        GameScenes.Register(host.Engine);
        host.Engine.LoadSceneNow(scene);
        Groundweave terrain = EngineObject.FindObjectOfType<Groundweave>()!;
        // All 25 tiles have to be there and fully updated before the flight, or the heights read
        // below could come from unfinished ground.
        Assert.True(host.RunUntil(() => terrain.tileList.Count == 25 && Groundweave.GetUpdateStatusFactor() >= 1f, 2_000_000));

        input.SetKey(KeyCode.W, true);
        host.RunSeconds(6f);
        Transform player = GameObject.Find("Player")!.transform;
        Assert.True(player.position.z > 60f, $"The player only got to {player.position}.");
        float clearance = player.position.y - Groundweave.GetTerrainSample(player.position).height;
        // Held at 2.5 m in each step; the step's own motion may carry it a little lower before the next one.
        Assert.InRange(clearance, 2.3f, 40f);
        // A fixed point, independent of where the player ended up, so the value depends on the
        // world alone.
        return Groundweave.GetTerrainSample(new Vec3(700f, 0f, -300f)).height;
    }

    [Fact]
    public void DevelopmentScene_FlownTwice_IsTheSameWorldAndThePlayerKeepsAboveTheGround()
    {
        var heights = new float[2];
        for (int run = 0; run < 2; run++)
        {
            // The two runs use different engine seeds, 100 and 101, so equal heights show that the
            // world does not follow the engine's random numbers.
            var input = new ScriptedInput();
            using HeadlessEngine host = HeadlessEngine.Start(frameTime: 0.02f, randomSeed: 100 + run, input: input);
            heights[run] = FlyForward(input, host, GameScenes.DevelopmentIndex);
        }

        Assert.Equal(heights[0], heights[1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ExploreScene_FrameTimeOption_ShowsTheReadoutThereToo(bool shown)
    {
        using var host = new ShellHost();
        GameOptions.frameTime = shown;
        GameScenes.Register(host.Engine.Engine);
        host.Engine.Engine.LoadSceneNow(GameScenes.ExploreIndex);
        host.Engine.RunSeconds(1f);

        Text readout = GameObject.Find("Frame time")!.GetComponent<Text>()!;
        Assert.Equal(shown, readout.enabled);
        if (shown)
        {
            // Matches text such as "16.7 ms  (60 fps)", with one decimal and two spaces; more may
            // follow.
            Assert.Matches(@"^\d+\.\d ms  \(\d+ fps\)", readout.text);
        }
    }
}
