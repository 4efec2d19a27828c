/*
 * Checks which loose trees the keeper removes from among its own children: those over the cap,
 * those too far from the player and those with no tile under them. The first two tests build a
 * small scene, step the engine and read the names of the children that remain. The last builds the
 * explore scene and checks only the references that make knocked-down trees land under its keeper.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public class FreeTreeKeeperTests
{
    [Fact]
    public void FreeTreeKeeper_MoreTreesThanTheCapAndOneOutOfReach_RemovesTheOldestAndTheFarOne()
    {
        using var h = HeadlessEngine.Start();
        var player = new GameObject("Player").transform;
        FreeTreeKeeper keeper = new GameObject("Free trees").AddComponent<FreeTreeKeeper>();
        keeper.player = player;
        keeper.maxDistance = 100f;
        keeper.cap = 3;
        var trees = new GameObject[5];
        for (int i = 0; i < trees.Length; i++)
        {
            trees[i] = new GameObject("Tree " + i);
            // Tree 3 stands at 150, beyond the reach of 100, while the others stay within 40 of
            // the player at the origin.
            trees[i].transform.position = new Vec3(i == 3 ? 150f : i * 10f, 0f, 0f);
            trees[i].transform.SetParent(keeper.transform, true);
        }

        h.Step();
        h.Step();

        // Five children are two over the cap of 3, so the two oldest, 0 and 1, go, and 3 goes for
        // its distance. If the cap counted only trees within reach, Tree 1 would still be here.
        Assert.Equal(["Tree 2", "Tree 4"], keeper.transform.Cast<Transform>().Select(t => t.gameObject.name));
    }

    /// <summary>Streaming moves a tile from behind the player to the far side: a free tree left where it lay has no ground.</summary>
    [Fact]
    public void FreeTreeKeeper_TileMovedFromUnderAFreeTree_RemovesThatTreeOnly()
    {
        using var h = HeadlessEngine.Start();
        var landscape = new GameObject("Landscape");
        // Switched off before the component is added, so the terrain does not start up and the
        // tiles listed by hand stay the only ones.
        landscape.SetActive(false);
        Groundweave terrain = landscape.AddComponent<Groundweave>();
        terrain.heightmapSize = 100f;
        Terrain left = Terrain.CreateTerrainGameObject(new TerrainData { size = new Vec3(100f, 50f, 100f) }).GetComponent<Terrain>()!;
        Terrain right = Terrain.CreateTerrainGameObject(new TerrainData { size = new Vec3(100f, 50f, 100f) }).GetComponent<Terrain>()!;
        right.transform.position = new Vec3(100f, 0f, 0f);
        terrain.tileList.Add(new Tile { terrain = left, updateStatus = TileUpdateStatus.Idle });
        terrain.tileList.Add(new Tile { terrain = right, updateStatus = TileUpdateStatus.Idle });
        FreeTreeKeeper keeper = new GameObject("Free trees").AddComponent<FreeTreeKeeper>();
        keeper.terrain = terrain;
        keeper.player = new GameObject("Player").transform;
        keeper.player.position = new Vec3(150f, 0f, 50f);
        foreach ((string name, float x) in new[] { ("On the left tile", 50f), ("On the right tile", 150f) })
        {
            var tree = new GameObject(name);
            tree.transform.position = new Vec3(x, 10f, 50f);
            tree.transform.SetParent(keeper.transform, true);
        }

        h.Step(2);
        // Both trees must survive first, which shows that distance and cap do not remove them and
        // that the later loss comes from the moved tile.
        Assert.Equal(["On the left tile", "On the right tile"], keeper.transform.Cast<Transform>().Select(t => t.gameObject.name));

        // The tile covered x from 0 to 100 and now covers 200 to 300, so the tree at 50 has no
        // tile below it, while the one at 150 still has the right tile.
        left.transform.position = new Vec3(200f, 0f, 0f);
        h.Step(2);

        Assert.Equal(["On the right tile"], keeper.transform.Cast<Transform>().Select(t => t.gameObject.name));
    }

    [Fact]
    public void ExploreScene_KnockingTreesLoose_PutsThemUnderItsKeeper()
    {
        using var h = HeadlessEngine.Start();
        ExploreScene.Build();
        DetachTrees detach = GameObject.Find("Player")!.GetComponent<DetachTrees>()!;
        FreeTreeKeeper keeper = GameObject.Find("Free trees")!.GetComponent<FreeTreeKeeper>()!;
        // DetachTrees puts loosened trees under this transform, and the keeper looks after its own
        // children, so the two must be the same object.
        Assert.Same(keeper.transform, detach.parentTransform);
        Assert.NotNull(keeper.terrain);
        Assert.Same(detach.transform, keeper.player);
    }
}
