/*
 * Drives a car at a tree planted in a terrain tile and checks both outcomes, knocked loose or
 * standing firm. The test builds a landscape with one game tree model, lets the car settle short
 * of the trunk, sets its velocity directly and runs the physics. The outcome is read from the
 * tile's remaining tree instances, from the children of the knock component's parent transform,
 * and from the car's final position, speed and tilt.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

/// <summary>The factory hatchback rolling into a terrain tree whose trunk collider stands 8 m ahead on flat ground.</summary>
[Collection("Engine")]
public sealed class TreeKnockTests : IDisposable
{
    private static readonly Vec3 Foot = new(0f, 0f, 20f);

    private readonly HeadlessEngine host = HeadlessEngine.Start(frameTime: 0.02f);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0, 14f, true)] // about 50 km/h: the tree gives way and the car rolls on past it
    [InlineData(1, 14f, true)]
    [InlineData(0, 3.5f, false)] // a nudge: the trunk stops the car and stays
    public void CarRollingIntoATree_AtSpeed_KnocksItLooseAndDrivesOnOtherwiseStopsAtTheTrunk(int kind, float speed, bool knocked)
    {
        TestCarBuilder.Ground();
        Groundweave terrain = GameTreeLandscape(kind);
        Tile tile = HandMadeTiles.AddTile(terrain, new Vec3(-50f, 0f, -50f), Foot);

        CarStyle style = CarStyle.Hatchback;
        float rest = CarParts.LayoutOf(style).wheelRadius + CarFactory.OriginAboveAxles(style);
        // The car starts at z = 12 with its origin 0.05 m above resting height, so it drops onto
        // its wheels instead of starting inside the ground.
        GameObject car = EngineObject.Instantiate(CarFactory.Create(style), new Vec3(0f, rest + 0.05f, Foot.z - 8f), Quat.identity);
        car.SetActive(true);
        TreeKnock knock = car.AddComponent<TreeKnock>();
        knock.terrain = terrain;
        knock.parentTransform = new GameObject("Free trees").transform;
        HandMadeTiles.AddAgent(terrain, Foot).agentTransform = car.transform;
        terrain.UpdateTreeColliders(0);
        // Without an active trunk collider the slow car would meet nothing, so this is checked
        // before anything moves.
        Assert.True(tile.treeInfoList[0].hasActiveCollider);
        host.RunSeconds(1f);

        Rigidbody body = car.GetComponent<Rigidbody>()!;
        body.velocity = new Vec3(0f, 0f, speed);
        // Unhindered, 14 m/s for 2.5 s covers 35 m, from z = 12 to 47, beyond the 28 asked for
        // below. At 3.5 m/s, 4 s would reach 26, past the trunk at 20.
        host.RunSeconds(knocked ? 2.5f : 4f);

        Assert.Equal(knocked ? 0 : 1, tile.terrainData!.treeInstanceCount);
        Assert.Equal(knocked ? 1 : 0, knock.parentTransform.childCount);
        if (knocked)
        {
            Assert.True(body.position.z > Foot.z + 8f, $"The car got only to z = {body.position.z:F1}.");
            Assert.True(body.velocity.z > speed * 0.6f, $"The car slowed from {speed} to {body.velocity.z:F1} m/s.");
        }
        else
        {
            Assert.InRange(body.position.z, 15f, Foot.z);
            Assert.True(body.velocity.magnitude < 0.5f, $"Still moving at {body.velocity.magnitude:F1} m/s.");
        }

        Assert.True(body.transform.up.y > 0.9f, "The car turned over.");
    }

    /// <summary>Hand-made tiles whose one tree kind is the game's own, with the collider template the terrain makes from it.</summary>
    private static Groundweave GameTreeLandscape(int kind)
    {
        // This landscape only supplies the tree model of the chosen kind; the one under test is
        // created below.
        var holder = new GameObject("Settings holder");
        holder.SetActive(false);
        Groundweave settings = holder.AddComponent<Groundweave>();
        LandscapeSettings.Apply(settings, randomWorld: false, startHeight: 12f);
        GameObject model = settings.treesProperties[kind].prototype!;
        TerrainProcessState.Reset();
        Groundweave terrain = TerrainScene.Create(t =>
        {
            t.heightmapSize = HandMadeTiles.Side;
            t.heightmapMaxHeight = HandMadeTiles.MaxHeight;
            t.treesProperties.Add(new PropertiesTree { prototype = model });
        });
        terrain.BuildTreePrototypes();
        return terrain;
    }
}
