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
            trees[i].transform.position = new Vec3(i == 3 ? 150f : i * 10f, 0f, 0f);
            trees[i].transform.SetParent(keeper.transform, true);
        }

        h.Step();
        h.Step();

        Assert.Equal(["Tree 2", "Tree 4"], keeper.transform.Cast<Transform>().Select(t => t.gameObject.name));
    }

    [Fact]
    public void ExploreScene_KnockingTreesLoose_PutsThemUnderItsKeeper()
    {
        using var h = HeadlessEngine.Start();
        ExploreScene.Build();
        DetachTrees detach = GameObject.Find("Player")!.GetComponent<DetachTrees>()!;
        FreeTreeKeeper keeper = GameObject.Find("Free trees")!.GetComponent<FreeTreeKeeper>()!;
        Assert.Same(keeper.transform, detach.parentTransform);
        Assert.NotNull(keeper.terrain);
        Assert.Same(detach.transform, keeper.player);
    }
}
