/*
 * Tests how trees painted on a terrain tile are turned into free physics objects. Each test starts
 * a headless engine, builds a landscape and a tile by hand, and steps the engine once or more so
 * that the scene is running. A request then goes into a static queue, directly or through the
 * DetachTrees key trigger, and the next step carries it out. The results are read from the
 * terrain's tree instances, the tile's parallel treeInfoList and the new objects in the scene. The
 * shared collection keeps these tests from running in parallel with others that use the engine's
 * static state.
 */
using Groundweave.Engine;
using EngineBehaviour = Groundweave.Engine.Behaviour;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public class TreeDetachingTests
{
    /// <summary>
    /// The negative corner puts the world origin inside the tile, so the tests can give tree
    /// positions as small world coordinates around zero.
    /// </summary>
    private static readonly Vec3 Corner = new(-50f, 0f, -50f);

    /// <summary>Twelve trees along x from −10 to 45; trees 0, 4 and 9 stand at z = 30, the others at z = 0.</summary>
    private static Vec3[] Row() => Enumerable.Range(0, 12).Select(i => new Vec3(i * 5f - 10f, 0f, i is 0 or 4 or 9 ? 30f : 0f)).ToArray();

    /// <summary>
    /// The prefix matches the prototype as well as its copies, so callers must narrow the result,
    /// for example by Rigidbody or by having no parent.
    /// </summary>
    private static GameObject[] FreeTrees(string name) =>
        EngineObject.FindObjectsOfType<Transform>(true).Select(t => t.gameObject).Where(g => g.name.StartsWith(name, StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Request_ThreeTreesInside_DetachesThemAndKeepsTheRestInStepAndInOrder()
    {
        using var h = HeadlessEngine.Start();
        GameObject oak = Vegetation.Tree("Oak");
        oak.layer = 5;
        Groundweave terrain = HandMadeTiles.Landscape(oak);
        Tile tile = HandMadeTiles.AddTile(terrain, Corner, Row());
        // The parent stands away from the origin so that a position wrongly taken as local to it
        // would show up as a shift of (3, 1, 2).
        var parent = new GameObject("Fallen").transform;
        parent.position = new Vec3(3f, 1f, 2f);
        TreeInstance[] before = tile.terrainData!.treeInstances;
        List<TreeInfo> kept = tile.treeInfoList.Where((_, i) => i is not (0 or 4 or 9)).ToList();
        h.Step();

        // Trees 0, 4 and 9 stand at x = −10, 10 and 35, which is 22.5, 2.5 and 22.5 from the
        // centre and so inside the radius of 24. The rest are at least 30 away along z.
        Groundweave.DetachTreesFromTerrain(new Vec3(12.5f, 0f, 30f), 24f, parent);
        h.Step();

        // Removal must keep the order of the remaining trees in both lists, because entry i of one
        // describes the same tree as entry i of the other.
        Assert.Equal(before.Where((_, i) => i is not (0 or 4 or 9)), tile.terrainData.treeInstances);
        Assert.Equal(kept, tile.treeInfoList);
        Assert.Equal(3, parent.childCount);
        Vec3[] feet = [.. parent.Cast<Transform>().Select(t => t.position).OrderBy(p => p.x)];
        // Rounding absorbs the small float error of world positions.
        Assert.Equal([-10f, 10f, 35f], feet.Select(p => MathF.Round(p.x, 3)));
        Assert.All(feet, p => Assert.Equal(30f, p.z, 3));
        foreach (Transform free in parent)
        {
            // The prototype was put on layer 5, so 0 shows that the free tree does not keep the
            // prototype's layer.
            Assert.Equal(0, free.gameObject.layer);
            Assert.All(free.GetComponentsInChildren<Collider>(true), c => Assert.True(c.enabled));
            Rigidbody body = free.GetComponent<Rigidbody>()!;
            Assert.False(body.isKinematic);
            Assert.True(body.useGravity);
        }

        Assert.Empty(Groundweave.detachTreesRequestQueue);
    }

    [Fact]
    public void Request_TreeOnHillAboveSphere_IsNotDetachedAndTerrainIsNotRewritten()
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = HandMadeTiles.Landscape();
        // The tree is 2 units from the centre seen from above but about 30 in three dimensions, so
        // a test of horizontal distance alone would wrongly detach it.
        Tile tile = HandMadeTiles.AddTile(terrain, Corner, new Vec3(2f, 30f, 0f));
        h.Step();
        int version = tile.terrainData!.treesVersion;

        Groundweave.DetachTreesFromTerrain(Vec3.zero, 10f);
        h.Step();

        // An unchanged version shows that the tree array was not written back at all, not even
        // with the same content.
        Assert.Equal(version, tile.terrainData.treesVersion);
        Assert.Single(tile.treeInfoList);
    }

    [Fact]
    public void Request_DetachingTrees_FlushesTheTileSoTheyVanishFromTheDrawnTerrain()
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = HandMadeTiles.Landscape(Vegetation.Tree("Oak"));
        Tile tile = HandMadeTiles.AddTile(terrain, Corner, Row());
        h.Step();
        int flushes = tile.terrain!.flushVersion;

        // This sphere lies far outside the tile. A request that detaches nothing must not cost a
        // flush.
        Groundweave.DetachTreesFromTerrain(new Vec3(500f, 0f, 500f), 5f);
        h.Step();
        Assert.Equal(flushes, tile.terrain.flushVersion);

        Groundweave.DetachTreesFromTerrain(new Vec3(12.5f, 0f, 30f), 24f);
        h.Step();
        // Three trees are detached here, yet the tile is flushed once for the whole request and
        // not once per tree.
        Assert.Equal(flushes + 1, tile.terrain.flushVersion);
    }

    [Fact]
    public void Request_TreeOfWidthScaleOnePointOne_BecomesObjectOfThatScale()
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = HandMadeTiles.Landscape(Vegetation.Tree("Oak"));
        Tile tile = HandMadeTiles.AddTile(terrain, Corner, new Vec3(1f, 0f, 1f));
        TreeInstance tree = tile.terrainData!.GetTreeInstance(0);
        // Only the width scale is changed, and the test expects it on all three axes of the free
        // object.
        tree.widthScale = 1.1f;
        tile.terrainData.SetTreeInstance(0, tree);
        h.Step();

        Groundweave.DetachTreesFromTerrain(Vec3.zero, 5f);
        h.Step();

        // No parent was passed, so the new object is at the root of the scene. The Rigidbody tells
        // it from the Oak prototype, which has the same name prefix.
        GameObject free = FreeTrees("Oak").Single(g => g.transform.parent is null && g.GetComponent<Rigidbody>() is not null);
        Assert.Equal(new Vec3(1.1f, 1.1f, 1.1f), free.transform.localScale);
    }

    [Fact]
    public void Request_TemplateWithAndWithoutBody_KeepsItsMassOrGetsDensityMassTimesFactor()
    {
        using var h = HeadlessEngine.Start();
        GameObject bare = Vegetation.Tree("Bare");
        GameObject heavy = Vegetation.Tree("Heavy");
        Rigidbody own = heavy.AddComponent<Rigidbody>();
        own.mass = 42f;
        // Kinematic and without gravity, the opposite of what a falling tree needs, so the test
        // can see that detaching overrides both while it keeps the mass.
        own.isKinematic = true;
        own.useGravity = false;
        Groundweave terrain = HandMadeTiles.Landscape(bare, t => t.treesProperties.Add(new PropertiesTree { prototype = heavy }));
        Tile tile = HandMadeTiles.AddTile(terrain, Corner, new Vec3(0f, 0f, 0f), new Vec3(20f, 0f, 0f));
        TreeInstance second = tile.terrainData!.GetTreeInstance(1);
        // Index 1 is the heavy kind added to treesProperties above, so the tile holds one tree of
        // each kind.
        second.prototypeIndex = 1;
        tile.terrainData.SetTreeInstance(1, second);
        h.Step();

        // The mass the engine gives the bare tree's colliders at density 750.
        GameObject reference = EngineObject.Instantiate(bare);
        Rigidbody probe = reference.AddComponent<Rigidbody>();
        probe.SetDensity(750f);
        float densityMass = probe.mass;
        // Must be gone at once: its name also starts with "Bare" and it has a body, so the Single
        // call below would find two matches.
        EngineObject.DestroyImmediate(reference);

        // Both trees are 10 units from the centre, at x = 0 and x = 20, and so within the radius
        // of 15.
        Groundweave.DetachTreesFromTerrain(new Vec3(10f, 0f, 0f), 15f);
        h.Step();

        Rigidbody bareBody = FreeTrees("Bare").Select(g => g.GetComponent<Rigidbody>()).Single(b => b is not null)!;
        // The heavy prototype carries a body itself, so it has to be excluded by reference to
        // leave the detached copy.
        Rigidbody heavyBody = FreeTrees("Heavy").Select(g => g.GetComponent<Rigidbody>()).Single(b => b is not null && !ReferenceEquals(b, own))!;
        // Guards the next check, which would prove little if the reference mass were near zero.
        Assert.True(densityMass > 1f);
        Assert.Equal(densityMass * 0.05f, bareBody.mass, 3);
        Assert.Equal(42f, heavyBody.mass);
        // The body copied from the prototype is reused. A second one must not be added beside it.
        Assert.Single(heavyBody.GetComponents<Rigidbody>());
        Assert.False(heavyBody.isKinematic);
        Assert.True(heavyBody.useGravity);
    }

    [Fact]
    public void TwoRequests_OverlappingSpheres_DetachTheOverlapOnceByTheFirst()
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = HandMadeTiles.Landscape(Vegetation.Tree("Oak"));
        Tile tile = HandMadeTiles.AddTile(terrain, Corner, new Vec3(-10f, 0f, 0f), new Vec3(0f, 0f, 0f), new Vec3(10f, 0f, 0f));
        var first = new GameObject("First").transform;
        var second = new GameObject("Second").transform;
        h.Step();

        // The first sphere spans x from −11 to 1 and the second from −1 to 11, so the tree at 0
        // lies in both. The request queued first takes it, which leaves the second with the tree
        // at 10.
        Groundweave.DetachTreesFromTerrain(new Vec3(-5f, 0f, 0f), 6f, first);
        Groundweave.DetachTreesFromTerrain(new Vec3(5f, 0f, 0f), 6f, second);
        h.Step();

        Assert.Empty(tile.treeInfoList);
        Assert.Empty(tile.terrainData!.treeInstances);
        Assert.Equal(2, first.childCount);
        Assert.Equal(1, second.childCount);
        Assert.Equal(10f, second.GetChild(0).position.x, 3);
    }

    [Fact]
    public void Request_WithMessageAndValue_CallsHandlerOnEveryNewObjectOnlyWhenAsked()
    {
        using var h = HeadlessEngine.Start();
        GameObject oak = Vegetation.Tree("Oak");
        // Added to the prototype, so the objects made from it carry a listener of their own.
        oak.AddComponent<DetachListener>();
        Groundweave terrain = HandMadeTiles.Landscape(oak);
        HandMadeTiles.AddTile(terrain, Corner, new Vec3(0f, 0f, 0f), new Vec3(3f, 0f, 0f), new Vec3(40f, 0f, 0f));
        var quiet = new GameObject("Quiet").transform;
        var told = new GameObject("Told").transform;
        h.Step();

        // Reaches the tree at x = 40 alone and passes no message, so its listener must keep the
        // initial −1.
        Groundweave.DetachTreesFromTerrain(new Vec3(40f, 0f, 0f), 1f, quiet);
        Groundweave.DetachTreesFromTerrain(Vec3.zero, 5f, "OnDetached", 5, told);
        h.Step();

        Assert.Equal(-1, quiet.GetChild(0).GetComponent<DetachListener>()!.received);
        Assert.Equal(2, told.childCount);
        Assert.All(told.Cast<Transform>(), t => Assert.Equal(5, t.GetComponent<DetachListener>()!.received));
    }

    [Fact]
    public void Request_NearAgent_FreesPooledCollidersWhichTheNextRefreshDoesNotGiveBack()
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = HandMadeTiles.Landscape();
        Tile tile = HandMadeTiles.AddTile(terrain, Corner, new Vec3(0f, 0f, 0f), new Vec3(4f, 0f, 0f), new Vec3(30f, 0f, 0f));
        HandMadeTiles.AddAgent(terrain, new Vec3(10f, 0f, 0f));
        terrain.UpdateTreeColliders(0);
        // Captured before the request, because the first two entries leave treeInfoList with their
        // trees and their collider objects could not be reached through it afterwards.
        GameObject[] standing = tile.treeInfoList.Select(t => t.colliderInstance!).ToArray();
        h.Step();
        int pooled = terrain.treesProperties[0].colliders.Count;

        // The trees at x = 0 and 4 are both 2 units from the centre. The one at 30 stays and must
        // keep the same collider object.
        Groundweave.DetachTreesFromTerrain(new Vec3(2f, 0f, 0f), 5f);
        h.Step();
        terrain.UpdateTreeColliders(0);

        Assert.False(standing[0].activeSelf);
        Assert.False(standing[1].activeSelf);
        Assert.Same(standing[2], Assert.Single(tile.treeInfoList).colliderInstance);
        Assert.True(standing[2].activeSelf);
        // The pool has neither grown nor shrunk: the two freed colliders went back to it instead
        // of being destroyed or replaced.
        Assert.Equal(pooled, terrain.treesProperties[0].colliders.Count);
    }

    [Fact]
    public void Request_TileWhoseUpdateIsRunning_IsLeftAlone()
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = HandMadeTiles.Landscape(Vegetation.Tree("Oak"));
        Tile tile = HandMadeTiles.AddTile(terrain, Corner, new Vec3(0f, 0f, 0f), new Vec3(1f, 0f, 0f));
        Tile other = HandMadeTiles.AddTile(terrain, new Vec3(-150f, 0f, -50f), new Vec3(-52f, 0f, 0f));
        h.Step();

        // As while the tree stage runs: the terrain still has its old trees, the tree list has been emptied.
        tile.updateStatus = TileUpdateStatus.UpdateInProgress;
        tile.treeInfoList.Clear();
        // The radius of 60 also reaches the other tile's tree at x = −52. Its removal proves that
        // the request was carried out and that the busy tile was skipped on its own.
        Groundweave.DetachTreesFromTerrain(Vec3.zero, 60f);
        h.Step();

        Assert.Equal(2, tile.terrainData!.treeInstanceCount);
        Assert.Empty(tile.treeInfoList);
        Assert.Empty(other.treeInfoList);
        Assert.Equal(0, other.terrainData!.treeInstanceCount);
        // With two trees on the terrain and an empty list, using a terrain index on the list would
        // throw, and the log would show it.
        Assert.DoesNotContain(Log.Entries, e => e.ToString().Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void DetachTrees_SpacePressed_DetachesTreesWithinTenUnitsNextFrame()
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = HandMadeTiles.Landscape(Vegetation.Tree("Oak"));
        // The distances from the origin, where the trigger stands, are about 7.07, 9.9, 10 and 12.
        // The tree at exactly 10 stays, so the radius itself is excluded.
        Tile tile = HandMadeTiles.AddTile(terrain, Corner, new Vec3(5f, 0f, 5f), new Vec3(9.9f, 0f, 0f), new Vec3(10f, 0f, 0f), new Vec3(0f, 0f, -12f));
        DetachTrees trigger = new GameObject("Trigger").AddComponent<DetachTrees>();
        h.Step(2);
        Assert.Equal(KeyCode.Space, trigger.key);
        Assert.Equal(10f, trigger.radius);

        // The key is set for the coming frame, in which the trigger sees it. The second step
        // leaves a further frame for the request to be carried out.
        h.Input.PressKey(KeyCode.Space, Time.frameCount + 1);
        h.Step(2);

        Assert.Equal([new Vec3(10f, 0f, 0f), new Vec3(0f, 0f, -12f)], tile.treeInfoList.Select(t => t.worldPosition));
    }

    /// <summary>
    /// Records the value handed over on detaching; −1 means that no message has arrived. The method
    /// is called by its name, so renaming it must go along with the string in the test above.
    /// </summary>
    private sealed class DetachListener : EngineBehaviour
    {
        public int received = -1;

        internal void OnDetached(int value) => received = value;
    }
}
