/*
 * Checks how the terrain gives nearby trees pooled collider copies and switches the colliders of
 * placed objects on and off around its agents. HandMadeTiles supplies a landscape, tiles with
 * trees at chosen points, and agents. Tests call UpdateTreeColliders or UpdateGameObjectColliders
 * for one tile index to force a refresh, or ColliderPass, which decides for itself whether one is
 * due. Copies stay in the kind's colliders list, inactive when free, while
 * TreeInfo.colliderInstance points to the copy in use.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public class ProximityColliderTests
{
    /// <summary>
    /// Neighbouring tiles in these tests start 100 units to either side, so a tile with this corner
    /// is centred on the origin.
    /// </summary>
    private static readonly Vec3 Corner = new(-50f, 0f, -50f);

    [Fact]
    public void TreeColliders_AgentReach_PutsScaledPooledCopiesAtTreesStrictlyWithinReachOnly()
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = HandMadeTiles.Landscape();
        // With a reach of 50, the trees at 30, 49.9 and about 20.6 qualify. The one at exactly 50
        // does not, as the limit is strict, and (30, 45, 0) is about 54.1 away, which shows that
        // height counts.
        Tile tile = HandMadeTiles.AddTile(terrain, Corner,
            new Vec3(30f, 0f, 0f), new Vec3(0f, 0f, 49.9f), new Vec3(-50f, 0f, 0f), new Vec3(30f, 45f, 0f), new Vec3(0f, 5f, -20f));
        HandMadeTiles.AddAgent(terrain, Vec3.zero);

        terrain.UpdateTreeColliders(0);

        bool[] expected = [true, true, false, false, true];
        for (int i = 0; i < expected.Length; i++)
        {
            TreeInfo info = tile.treeInfoList[i];
            Assert.Equal(expected[i], info.hasActiveCollider);
            Assert.Equal(expected[i], info.colliderInstance is not null);
            if (expected[i])
            {
                GameObject copy = info.colliderInstance!;
                Assert.True(copy.activeInHierarchy);
                Assert.Same(terrain.treeCollidersRoot, copy.transform.parent);
                Assert.Equal(info.worldPosition, copy.transform.position);
                Assert.Equal(info.scale, copy.transform.localScale);
                Assert.Equal(6, copy.layer);
                Assert.NotNull(copy.GetComponent<SphereCollider>());
            }
        }

        // Only trees in reach cause a copy to be made, three for the five trees.
        Assert.Equal(3, terrain.treesProperties[0].colliders.Count);
    }

    [Fact]
    public void TreeColliders_PoolOfFiveAndSevenTreesInReach_GrowsToSevenThenFreesFour()
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = HandMadeTiles.Landscape();
        PropertiesTree kind = terrain.treesProperties[0];
        for (int i = 0; i < 5; i++)
        {
            // Filling the pool by hand makes the refresh reuse five existing copies before it has
            // to create two more.
            GameObject copy = EngineObject.Instantiate(kind.colliderPrefab!, terrain.treeCollidersRoot);
            kind.colliders.Add(copy);
        }

        List<GameObject> pooled = [.. kind.colliders];
        Tile tile = HandMadeTiles.AddTile(terrain, Corner, Enumerable.Range(0, 7).Select(i => new Vec3(i * 5f, 0f, 0f)).ToArray());
        ColliderAgent agent = HandMadeTiles.AddAgent(terrain, Vec3.zero);

        terrain.UpdateTreeColliders(0);

        Assert.Equal(7, kind.colliders.Count);
        // The same five objects still lead the list in the same order, so the pool grew by
        // appending.
        Assert.Equal(pooled, kind.colliders.Take(5));
        Assert.All(kind.colliders, c => Assert.True(c.activeSelf));
        Assert.Equal(7, tile.treeInfoList.Select(t => t.colliderInstance).Distinct().Count());

        // Now only the trees at 0, 5 and 10 are in reach: they keep their copies, the other four are free again.
        List<GameObject?> before = tile.treeInfoList.Select(t => t.colliderInstance).ToList();
        // From -39.5 the tree at 10 is 49.5 away and still in reach, while the one at 15 is 54.5
        // away.
        agent.agentTransform!.position = new Vec3(-39.5f, 0f, 0f);
        terrain.UpdateTreeColliders(0);

        Assert.Equal(7, kind.colliders.Count);
        // Released copies are deactivated and kept for reuse, so the pool stays at seven.
        Assert.Equal(4, kind.colliders.Count(c => !c.activeSelf));
        // A tree that stays in reach must keep its own copy and not swap it for another.
        Assert.Equal(before.Take(3), tile.treeInfoList.Take(3).Select(t => t.colliderInstance));
        Assert.All(tile.treeInfoList.Skip(3), t => Assert.Null(t.colliderInstance));
    }

    [Fact]
    public void ObjectColliders_Refresh_EnablesObjectsInReachAndDisablesEveryOtherCollider()
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = HandMadeTiles.Landscape();
        Tile tile = HandMadeTiles.AddTile(terrain, Corner);
        GameObject near = Vegetation.Rock("Near");
        GameObject far = Vegetation.Rock("Far");
        near.transform.SetParent(tile.gameObject!.transform);
        far.transform.SetParent(tile.gameObject.transform);
        near.transform.position = new Vec3(40f, 0f, 0f);
        far.transform.position = new Vec3(-40f, 0f, 0f);
        // The near object starts with its colliders off, so a refresh that only disabled things
        // would fail.
        foreach (Collider c in near.GetComponentsInChildren<Collider>(true))
        {
            c.enabled = false;
        }

        // From x = 150 the near object is 110 away and the far one 190, on either side of the 150
        // reach.
        HandMadeTiles.AddAgent(terrain, new Vec3(150f, 0f, 0f), objectReach: 150f);

        terrain.UpdateGameObjectColliders(0);

        Assert.All(near.GetComponentsInChildren<Collider>(true), c => Assert.True(c.enabled));
        Assert.All(far.GetComponentsInChildren<Collider>(true), c => Assert.False(c.enabled));
    }

    [Fact]
    public void Pass_TileBeingUpdated_IsSkippedWhileLaterTilesAreServed()
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = HandMadeTiles.Landscape();
        Tile updating = HandMadeTiles.AddTile(terrain, Corner, new Vec3(10f, 0f, 0f));
        Tile waiting = HandMadeTiles.AddTile(terrain, new Vec3(-150f, 0f, -50f), new Vec3(-55f, 0f, 0f));
        Tile idle = HandMadeTiles.AddTile(terrain, new Vec3(50f, 0f, -50f), new Vec3(60f, 0f, 0f));
        // All three trees lie within the reach of 100, at 10, 55 and 60, so only the status can
        // keep a tile from being served. The idle tile comes last to show that the pass goes on
        // after skipping two.
        updating.updateStatus = TileUpdateStatus.UpdateInProgress;
        waiting.updateStatus = TileUpdateStatus.UpdateNeeded;
        HandMadeTiles.AddAgent(terrain, Vec3.zero, treeReach: 100f);

        terrain.ColliderPass();

        Assert.Null(updating.treeInfoList[0].colliderInstance);
        Assert.Null(waiting.treeInfoList[0].colliderInstance);
        Assert.True(idle.treeInfoList[0].colliderInstance!.activeSelf);
    }

    /// <summary>
    /// The player's agent reaches 50 for trees and 200 for objects, so the threshold is a tenth of
    /// 50: a move of 4 is ignored and 5 triggers a refresh.
    /// </summary>
    [Theory]
    [InlineData(4f, false)]
    [InlineData(5f, true)]
    public void Pass_AgentMoved_RefreshesFromATenthOfTheSmallerReach(float step, bool refreshed)
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = HandMadeTiles.Landscape();
        // At 53 the tree is out of reach from the origin but within it after either step, 49 or 48
        // away; a missing collider after a step of 4 therefore means that no refresh ran.
        Tile tile = HandMadeTiles.AddTile(terrain, Corner, new Vec3(53f, 0f, 0f));
        var player = new GameObject("Player").transform;
        terrain.player = player;
        // The first pass creates the player's agent and caches its position.
        terrain.ColliderPass();
        ColliderAgent agent = Assert.Single(terrain.colliderAgents);
        Assert.Equal(Vec3.zero, agent.positionCache);
        Assert.Null(tile.treeInfoList[0].colliderInstance);

        player.position = new Vec3(step, 0f, 0f);
        terrain.ColliderPass();

        Assert.Equal(refreshed ? player.position : Vec3.zero, agent.positionCache);
        Assert.Equal(refreshed, tile.treeInfoList[0].colliderInstance is not null);
    }

    [Fact]
    public void Pass_SecondAgentMoves_OneRefreshRenewsBothCaches()
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = HandMadeTiles.Landscape();
        HandMadeTiles.AddTile(terrain, Corner);
        ColliderAgent first = HandMadeTiles.AddAgent(terrain, Vec3.zero);
        ColliderAgent second = HandMadeTiles.AddAgent(terrain, new Vec3(20f, 0f, 0f));
        terrain.ColliderPass();

        // One unit is too little to trigger a refresh alone; the second agent's move of 10 does,
        // and the first agent's cache must be renewed with it.
        first.agentTransform!.position = new Vec3(1f, 0f, 0f);
        second.agentTransform!.position = new Vec3(30f, 0f, 0f);
        terrain.ColliderPass();

        Assert.Equal(new Vec3(1f, 0f, 0f), first.positionCache);
        Assert.Equal(new Vec3(30f, 0f, 0f), second.positionCache);
    }

    [Fact]
    public void Agents_AddedTwiceAndPlayerRemoved_KeepEarlierEntryAndAFreshPlayerAgentFirst()
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = HandMadeTiles.Landscape();
        HandMadeTiles.AddTile(terrain, Corner);
        var player = new GameObject("Player").transform;
        var car = new GameObject("Car").transform;
        terrain.player = player;
        Groundweave.AddColliderAgent(car, 30f, 60f);
        // The player is registered after the car, yet its agent must come first in the list.
        Groundweave.AddColliderAgent(player, 10f, 20f);
        terrain.ColliderPass();
        // Adding a known transform again changes nothing: the car keeps its first distance of 30
        // instead of 70.
        Groundweave.AddColliderAgent(car, 70f, 90f);
        terrain.ColliderPass();

        Assert.Equal([player, car], terrain.colliderAgents.Select(a => a.agentTransform));
        Assert.Equal(30f, terrain.colliderAgents[1].treeColliderDistance);

        // As long as terrain.player is set, the next pass brings the player's agent back, with
        // distances 50 and 200 and not the 10 and 20 passed above.
        Groundweave.RemoveColliderAgent(player);
        terrain.ColliderPass();

        Assert.Equal([player, car], terrain.colliderAgents.Select(a => a.agentTransform));
        Assert.Equal(50f, terrain.colliderAgents[0].treeColliderDistance);
        Assert.Equal(200f, terrain.colliderAgents[0].gameObjectColliderDistance);

        // The car is never removed explicitly; the pass itself must drop an agent whose transform
        // has been destroyed.
        EngineObject.DestroyImmediate(car.gameObject);
        terrain.ColliderPass();

        Assert.Equal([player], terrain.colliderAgents.Select(a => a.agentTransform));
    }
}
