/*
 * Flies a body straight up and checks that the camera's far clip grows with height and that the
 * climb ends at the component's highest value. It then checks the same view against each render
 * preset, near the ground and from the top. The constructor fills static terrain settings that the
 * ground sample reads, and Dispose resets the terrain state after the host has gone.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public sealed class HighFlightViewTests : IDisposable
{
    private readonly ShellHost host = new();

    public HighFlightViewTests()
    {
        Groundweave._heightmapNoiseSettings = new NoiseSampleSettings { frequency = 0f };
        Groundweave._heightmapMaxHeight = 30f;
    }

    public void Dispose()
    {
        host.Dispose();
        TerrainProcessState.Reset();
    }

    [Fact]
    public void ClimbingFast_GrowsTheFarClipWithHeight_AndStopsAtTheCeiling()
    {
        float ground = Groundweave.GetTerrainSample(Vec3.zero).height;
        var player = new GameObject("Player");
        player.transform.position = new Vec3(0f, ground + 5f, 0f);
        Rigidbody body = player.AddComponent<Rigidbody>();
        // Without gravity the upward velocity set later is not worn down, so only the ceiling can
        // end the climb.
        body.useGravity = false;
        Camera view = new GameObject("View").AddComponent<Camera>();
        view.fieldOfView = 65f;
        HighFlightView high = player.AddComponent<HighFlightView>();
        high.view = view;
        high.body = body;
        high.landRadius = 1250f;

        host.Engine.Step(2);
        Assert.InRange(view.farClipPlane, high.lowFarClip, high.lowFarClip + 50f);
        foreach (RenderQuality preset in RenderQuality.Presets)
        {
            // Near the ground the smaller of the preset's limit and the camera's own far clip
            // counts, with up to 50 of slack.
            Assert.InRange(preset.FarClipOf(view), MathF.Min(preset.FarClip, view.farClipPlane), MathF.Min(preset.FarClip, view.farClipPlane) + 50f);
        }

        body.velocity = new Vec3(0f, 400f, 0f);
        float lastFar = view.farClipPlane;
        for (int i = 0; i < 200; i++)
        {
            host.Engine.Step();
            // Checked after every step, because a final value alone would hide a dip on the way
            // up.
            Assert.True(view.farClipPlane >= lastFar - 1e-3f);
            lastFar = view.farClipPlane;
        }

        float top = body.position.y - ground;
        // Precision 0 compares whole metres, so the body may settle a fraction off the ceiling.
        Assert.Equal(high.highest, top, 0);
        Assert.InRange(high.highest, 500f, 1500f);
        // The edge of the land is the long side of a right triangle: from 1000 up, with a radius
        // of 1250, it is about 1601 away.
        Assert.True(view.farClipPlane >= MathF.Sqrt(top * top + 1250f * 1250f), $"Far clip {view.farClipPlane} does not reach the land's edge.");

        // The presets cap the view near the ground only: from the ceiling every one still draws the land below and around.
        foreach (RenderQuality preset in RenderQuality.Presets)
        {
            QualitySettings.render = preset;
            // The preset is a global setting, so a step passes before the view is measured under
            // it.
            host.Engine.Step();
            Assert.True(preset.FarClipOf(view) > 2f * top, $"{preset.Name} draws {preset.FarClipOf(view)} m from {top} m up.");
        }
    }
}
