/*
 * Checks the workers that place objects and trees at the limits of their input, and the queue of
 * requests to detach trees. The placement tests build a landscape, run the object worker, then
 * hand its list to the tree worker, so the order of the two calls matters. The detach test steps
 * the engine frame by frame, because requests are queued when made and carried out in a later
 * step.
 */
using Groundweave.Engine;
using EngineBehaviour = Groundweave.Engine.Behaviour;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public class VegetationRobustnessTests
{
    [Fact]
    public void Workers_FractionalTileCornerOnFineAlphamap_PlaceInsideTheTileWithoutReadingOffTheMap()
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = Vegetation.Landscape(t =>
        {
            // A size of 101 over the 512 intervals of a 513 map gives a step of about 0.197, so
            // positions rarely fall on whole cells. Rounding at the far edge could then index past
            // the map.
            t.heightmapSize = 101f;
            t.alphamapResolution.resolution = ResolutionEnum._513;
            t.gameObjectsProperties.Add(Vegetation.RockKind(Vegetation.Rock(), minDistance: 0.5f));
            t.gameObjectsProperties[0].density = 50000f;
            t.gameObjectsProperties[0].maxSteepness = 90.5f;
            t.treesProperties.Add(Vegetation.TreeKind(Vegetation.Tree(), minDistance: 0.5f));
            t.treesProperties[0].density = 50000f;
        });
        var corner = new Vec3(50.5f, 0f, 50.5f);

        List<GameObjectToBePlaced> objects = Vegetation.PlaceObjects(terrain, corner, Vegetation.FarAway);
        (TreeInstance[] trees, _) = Vegetation.PlaceTrees(terrain, corner, Vegetation.FarAway, objects);

        // The range checks below pass on an empty list, so the lists must first be shown to hold
        // something.
        Assert.NotEmpty(objects);
        Assert.NotEmpty(trees);
        // Objects carry world positions, so their range starts at the corner; trees carry
        // positions relative to the tile, from 0 to 1.
        Assert.All(objects, o => Assert.InRange(o.position.x, corner.x, corner.x + 101f));
        Assert.All(trees, t => Assert.InRange(t.position.x, 0f, 1f));
    }

    [Fact]
    public void Workers_LayerFlagBeyondTheAlphamap_PlacesNothingForIt()
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = Vegetation.Landscape(t =>
        {
            PropertiesGameObject rocks = Vegetation.RockKind(Vegetation.Rock());
            // The only flag set is index 2, while the weights passed below have two layers,
            // indices 0 and 1. The flag must be ignored rather than read off the end of the map.
            rocks.applyToSplatTexture = [false, false, true, false, false, false, false, false];
            t.gameObjectsProperties.Add(rocks);
            PropertiesTree oaks = Vegetation.TreeKind(Vegetation.Tree());
            oaks.applyToSplatTexture = [false, false, true, false, false, false, false, false];
            t.treesProperties.Add(oaks);
        });

        List<GameObjectToBePlaced> objects = Vegetation.PlaceObjects(terrain, Vec3.zero, Vegetation.FarAway, Vegetation.Weights(33, 1f, 2));
        (TreeInstance[] trees, _) = Vegetation.PlaceTrees(terrain, Vec3.zero, Vegetation.FarAway, objects, Vegetation.Weights(33, 1f, 2));

        Assert.Empty(objects);
        Assert.Empty(trees);
    }

    [Fact]
    public void DetachRequest_QueuedByAMessageHandler_IsCarriedOutNextFrame()
    {
        using var h = HeadlessEngine.Start();
        GameObject oak = Vegetation.Tree("Oak");
        oak.AddComponent<ChainReaction>();
        Groundweave terrain = HandMadeTiles.Landscape(oak);
        // The two trees stand 20 apart and each request has radius 1, so a request can reach only
        // one of them.
        Tile tile = HandMadeTiles.AddTile(terrain, new Vec3(-50f, 0f, -50f), new Vec3(0f, 0f, 0f), new Vec3(20f, 0f, 0f));
        h.Step();

        Groundweave.DetachTreesFromTerrain(Vec3.zero, 1f, "Spread");
        h.Step();
        // The first tree is gone and its message has queued a second request, which must wait: the
        // far tree is still there.
        Assert.Equal(new Vec3(20f, 0f, 0f), Assert.Single(tile.treeInfoList).worldPosition);
        Assert.Single(Groundweave.detachTreesRequestQueue);

        h.Step();
        Assert.Empty(tile.treeInfoList);
        Assert.Empty(Groundweave.detachTreesRequestQueue);
    }

    private sealed class ChainReaction : EngineBehaviour
    {
        /// <summary>
        /// The method is called by its name, passed as a string above, so renaming it breaks the
        /// test without a compile error. It asks for the far tree and passes no message of its own.
        /// </summary>
        internal void Spread() => Groundweave.DetachTreesFromTerrain(new Vec3(20f, 0f, 0f), 1f);
    }
}
