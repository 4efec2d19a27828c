/*
 * Checks what the terrain sets up in its first frame: the tile grid, the player's height and the
 * pool of tree colliders. Each test passes its configuration to TerrainScene.Create and then steps
 * once, so values must be set in that callback to be seen at start.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public class TerrainStartupTests
{
    [Fact]
    public void Start_NoSavedTiles_GeneratesTheGrid()
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = TerrainScene.Create(t => t.tileLayout.layout = LayoutEnum._3x3);

        h.Step();

        Assert.Equal(9, terrain.tileList.Count);
        Assert.Equal(9, terrain.transform.Find("_TerrainTiles_")!.childCount);
    }

    [Fact]
    public void Start_SavedTilesWithoutGenerateAtStart_AdoptsThemAndPlacesPlayer()
    {
        using var h = HeadlessEngine.Start();
        var player = new GameObject("Player");
        // The unusual id and status act as markers: if start rebuilt or reset the tile, one of
        // them would change.
        var saved = new Tile { uniqueID = 4, updateStatus = TileUpdateStatus.FlushNeeded };
        Groundweave terrain = TerrainScene.Create(t =>
        {
            t.player = player.transform;
            t.tileList.Add(saved);
        });

        h.Step();

        Assert.Same(saved, Assert.Single(terrain.tileList));
        Assert.Equal(TileUpdateStatus.FlushNeeded, saved.updateStatus);
        Assert.Null(terrain.transform.Find("_TerrainTiles_"));
        // The player is set one unit above the sampled ground at the origin.
        Assert.Equal(Groundweave.GetTerrainSample(Vec3.zero).height + 1f, player.transform.position.y, 3);
    }

    /// <summary>
    /// The counts fit a square with sides of twice the reach, a density per square kilometre and a
    /// sum over the agents. At density 500, reach 50 gives 0.01 × 500 = 5 and reach 100 gives 0.04
    /// × 500 = 20, together 25; reach 10 gives 0.2, which drops to 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 50f, 100f }, 500f, 25)]
    [InlineData(new[] { 10f }, 500f, 0)]
    [InlineData(new[] { 10f, 50f }, 500f, 5)]
    [InlineData(new[] { 100f }, 0f, 0)]
    public void Start_ColliderAgents_FillTreeColliderPoolFromReachAndDensity(float[] reaches, float density, int expected)
    {
        using var h = HeadlessEngine.Start();
        var template = new GameObject("TreeColliderPrefab_0_(Oak)");
        var kind = new PropertiesTree { density = density, colliderPrefab = template };
        Groundweave terrain = TerrainScene.Create(t =>
        {
            t.tileList.Add(new Tile());
            t.treeColliderLayer = 9;
            t.treesProperties.Add(kind);
            foreach (float reach in reaches)
            {
                t.colliderAgents.Add(new ColliderAgent { agentTransform = new GameObject("Agent").transform, treeColliderDistance = reach });
            }
        });

        h.Step();

        Assert.Equal(expected, kind.colliders.Count);
        // Pooled colliders wait inactive at the origin under one root, already on the configured
        // layer; with an expected count of 0 this loop checks nothing.
        Assert.All(kind.colliders, c =>
        {
            Assert.Same(terrain.treeCollidersRoot, c.transform.parent);
            Assert.False(c.activeSelf);
            Assert.Equal(9, c.layer);
            Assert.Equal(Vec3.zero, c.transform.position);
        });
    }
}
