/*
 * Checks the rocks, trees and colliders that a pass puts on tiles. Forest builds a small scene
 * with one kind of rock and one kind of tree; the tests then request another pass or move the
 * player and compare the objects with those from before. Rocks are child objects of a tile and
 * carry their own colliders, while trees are terrain instances that get a separate collider object
 * when an agent is near. Without a player no agent switches colliders on.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public class TileVegetationTests
{
    /// <summary>A streaming scene with rocks and oaks on its low ground; without a player no collider agent exists.</summary>
    private static StreamingScene Forest(LayoutEnum layout = LayoutEnum._1x1, bool withPlayer = false) => StreamingScene.Start(layout, t =>
    {
        if (!withPlayer)
        {
            t.player = null;
        }

        PropertiesGameObject rocks = Vegetation.RockKind(Vegetation.Rock("Rock", 1f));
        rocks.density = 4000f;
        rocks.maxSteepness = 40f;
        t.gameObjectsProperties.Add(rocks);
        PropertiesTree oaks = Vegetation.TreeKind(Vegetation.Tree("Oak", 1f));
        oaks.density = 6000f;
        t.treesProperties.Add(oaks);
    });

    /// <summary>
    /// Lists direct children only, inactive ones included, so objects a pass has put aside are
    /// still counted.
    /// </summary>
    private static List<GameObject> ObjectsBelow(Tile tile) =>
        tile.gameObject!.transform.Cast<Transform>().Select(t => t.gameObject).ToList();

    [Fact]
    public void Tile_UpdatedAgainInPlace_GetsTheSameTreesAndReusesEveryObject()
    {
        using StreamingScene scene = Forest();
        Tile tile = Assert.Single(scene.Terrain.tileList);
        List<GameObject> first = ObjectsBelow(tile);
        var poses = first.ToDictionary(o => o, o => (o.transform.position, o.transform.rotation, o.transform.localScale));
        TreeInstance[] trees = tile.terrainData!.treeInstances;
        Assert.NotEmpty(first);
        Assert.NotEmpty(trees);
        // treeInfoList runs parallel to the terrain's tree instances, in the same order.
        Assert.Equal(trees.Select(t => t.position), tile.treeInfoList.Select(i => i.localPosition));
        Assert.All(first, o => Assert.True(o.activeSelf));
        Assert.All(ObjectsBelow(tile).SelectMany(o => o.GetComponentsInChildren<Collider>(true)), c => Assert.False(c.enabled));

        // Setting the status by hand requests a new pass for a tile that has not moved.
        tile.updateStatus = TileUpdateStatus.UpdateNeeded;
        scene.RunPass();

        // Compares the objects themselves and their order, so destroying them and creating equal
        // ones would fail.
        Assert.Equal(first, ObjectsBelow(tile));
        Assert.All(first, o =>
        {
            Assert.True(o.activeSelf);
            Assert.Equal(poses[o], (o.transform.position, o.transform.rotation, o.transform.localScale));
        });
        Assert.Equal(trees, tile.terrainData.treeInstances);
        Assert.Equal(trees.Select(t => t.position), tile.treeInfoList.Select(i => i.localPosition));
        Assert.All(ObjectsBelow(tile).SelectMany(o => o.GetComponentsInChildren<Collider>(true)), c => Assert.False(c.enabled));
    }

    [Fact]
    public void Tile_ObjectsOfOtherNames_AreNeverReusedForRocks()
    {
        using StreamingScene scene = Forest();
        Tile tile = Assert.Single(scene.Terrain.tileList);
        List<GameObject> first = ObjectsBelow(tile);
        GameObject renamed = first[0];
        // Reuse goes by name, so after this the pass finds one rock too few and has to create one,
        // which explains the extra child expected below.
        renamed.name = "Stone";
        // Lifted well off the ground, so that any attempt to place it again would change its
        // position.
        Vec3 stonePosition = renamed.transform.position + new Vec3(0f, 50f, 0f);
        renamed.transform.position = stonePosition;
        foreach (Collider c in renamed.GetComponentsInChildren<Collider>(true))
        {
            // Switched on so that finding them off later proves that the pass did it.
            c.enabled = true;
        }

        tile.updateStatus = TileUpdateStatus.UpdateNeeded;
        scene.RunPass();

        List<GameObject> second = ObjectsBelow(tile);
        Assert.Equal(first.Count + 1, second.Count);
        // An object the pass cannot use is deactivated where it stands, neither moved nor
        // destroyed.
        Assert.False(renamed.activeSelf);
        Assert.Equal(stonePosition, renamed.transform.position);
        Assert.All(renamed.GetComponentsInChildren<Collider>(true), c => Assert.False(c.enabled));
        Assert.Equal(first.Count, second.Count(o => o.name == "Rock" && o.activeSelf));
        Assert.All(first.Skip(1), o => Assert.True(o.activeSelf));
    }

    [Fact]
    public void Colliders_PlayerMovedFiveUnitsAfterGeneration_StandAtTreesAndObjectsWithinReachOnly()
    {
        using StreamingScene scene = Forest(LayoutEnum._3x3, withPlayer: true);

        // The first refresh came as soon as the nearest tile was ready; tiles finished later wait for the next one.
        scene.Player.position += new Vec3(5f, 0f, 0f);
        // Runs long enough for another collider refresh after the move, one that also covers the
        // tiles finished late.
        scene.Engine.RunSeconds(1.1f);

        Vec3 player = scene.Player.position;
        List<TreeInfo> trees = scene.Terrain.tileList.SelectMany(t => t.treeInfoList).ToList();
        // One tree within reach and one beyond it must exist, or a branch of the loop below would
        // never be tested.
        Assert.Contains(trees, t => Groundweave.PointsWithinSqrRange(player, t.worldPosition, 50f));
        Assert.Contains(trees, t => !Groundweave.PointsWithinSqrRange(player, t.worldPosition, 50f));
        foreach (TreeInfo tree in trees)
        {
            if (Groundweave.PointsWithinSqrRange(player, tree.worldPosition, 50f))
            {
                GameObject copy = tree.colliderInstance!;
                Assert.True(copy.activeInHierarchy);
                Assert.Equal(tree.worldPosition, copy.transform.position);
                Assert.Equal(tree.scale, copy.transform.localScale);
            }
            else
            {
                Assert.Null(tree.colliderInstance);
            }
        }

        List<Transform> rocks = scene.Terrain.tileList.SelectMany(t => t.gameObject!.transform.Cast<Transform>()).ToList();
        // Rocks are not given copies: their own collider is switched on or off, with a reach of
        // 200 instead of the 50 used for trees.
        Assert.All(rocks, r => Assert.Equal(
            Groundweave.PointsWithinSqrRange(player, r.position, 200f), r.GetComponent<BoxCollider>()!.enabled));
    }

    [Fact]
    public void ColliderRoutine_AtStart_WaitsForTheNearestTileThenRefreshes()
    {
        using StreamingScene scene = StreamingScene.Start(LayoutEnum._3x3, waitForFirstPass: false);
        scene.Engine.Step();
        ColliderAgent agent = scene.Terrain.colliderAgents[0];
        // After the first frame the list is sorted, with the nearest tile at the front.
        Tile nearest = scene.Terrain.tileList[0];

        int waited = 0;
        while (nearest.updateStatus is TileUpdateStatus.UpdateNeeded or TileUpdateStatus.UpdateInProgress)
        {
            // The cached position keeps its far-off starting value until the first refresh, so it
            // shows that no refresh has run yet.
            Assert.Equal(new Vec3(0f, -100000f, 0f), agent.positionCache);
            scene.Engine.Step();
            waited++;
        }

        scene.Engine.Step(2);

        // Makes sure the loop really watched some waiting; a tile that was ready at once would
        // prove nothing.
        Assert.True(waited > 1);
        Assert.Equal(scene.Player.position, agent.positionCache);
    }
}
