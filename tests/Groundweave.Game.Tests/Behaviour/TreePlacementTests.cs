/*
 * Tests the worker that scatters trees over a tile, run here directly on hand-made landscapes and
 * layer weights. It fills two parallel outputs: terrain tree instances, whose positions are
 * fractions of the tile, and TreeInfo entries with world positions. The tests check how many
 * candidates are tried, which ones are rejected by border, spacing, startup zone or layer weight,
 * and that both outputs agree. Objects are placed before trees, because the trees have to keep
 * clear of them.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public class TreePlacementTests
{
    private const float S = Vegetation.TileSide;

    [Fact]
    public void Worker_EveryCandidatePasses_ExaminesDensityCandidatesPerKind()
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = Vegetation.Landscape(t =>
        {
            for (int i = 0; i < 2; i++)
            {
                // With no spacing to keep, no candidate is rejected for being too close, so the
                // number of trees equals the number of candidates examined: 500 for each of the
                // two kinds.
                PropertiesTree kind = Vegetation.TreeKind(Vegetation.Tree(), minDistance: 0f);
                kind.preventMeshOverlap = false;
                t.treesProperties.Add(kind);
            }
        });

        (TreeInstance[] instances, List<TreeInfo> infos) = Vegetation.PlaceTrees(terrain, new Vec3(-500f, 0f, -500f), Vegetation.FarAway);

        Assert.Equal(500, instances.Count(t => t.prototypeIndex == 0));
        Assert.Equal(500, instances.Count(t => t.prototypeIndex == 1));
        Assert.Equal(instances.Select(t => (t.position, t.prototypeIndex)), infos.Select(i => (i.localPosition, i.prototypeIndex)));
    }

    [Fact]
    public void Worker_FirstKindWithoutTree_LeavesBothOutputsAsGiven()
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = Vegetation.Landscape(t =>
        {
            t.treesProperties.Add(new PropertiesTree { applyToSplatTexture = Vegetation.FirstLayer });
            t.treesProperties.Add(Vegetation.TreeKind(Vegetation.Tree()));
        });
        // The odd width scale marks the array, so the test can tell that it was neither replaced
        // nor cleared, although the second kind does have a tree.
        TreeInstance[] given = [new TreeInstance { widthScale = 3f }];
        var infos = new List<TreeInfo>();

        terrain.PlaceTrees(ref given, Vegetation.Weights(33), [], Vec3.zero, Vegetation.FarAway, infos);

        Assert.Equal(3f, Assert.Single(given).widthScale);
        Assert.Empty(infos);
    }

    [Theory]
    [InlineData(-500f, -500f)]
    [InlineData(500f, 500f)]
    [InlineData(-3500f, 2500f)]
    public void Worker_ManyTiles_KeepsBorderAndSpacingToTreesAndObjects(float x, float z)
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = Vegetation.Landscape(t =>
        {
            t.gameObjectsProperties.Add(Vegetation.RockKind(Vegetation.Rock(), minDistance: 8f));
            t.treesProperties.Add(Vegetation.TreeKind(Vegetation.Tree("Oak"), minDistance: 6f));
            PropertiesTree birch = Vegetation.TreeKind(Vegetation.Tree("Birch"), minDistance: 3f);
            birch.density = 2000f;
            birch.useNoiseLayer = true;
            birch.noiseSettings = new NoiseSampleSettings { type = NoiseMethodType.Perlin2D, frequency = 0.01f, threshold = 0.3f };
            t.treesProperties.Add(birch);
        });
        var corner = new Vec3(x, 0f, z);
        // Placed first and then passed to PlaceTrees, which must keep the trees away from them.
        List<GameObjectToBePlaced> objects = Vegetation.PlaceObjects(terrain, corner, Vegetation.FarAway);

        (TreeInstance[] trees, List<TreeInfo> infos) = Vegetation.PlaceTrees(terrain, corner, Vegetation.FarAway, objects);

        // Without enough objects and trees the loops below would pass with little or nothing to
        // compare.
        Assert.NotEmpty(objects);
        Assert.True(trees.Length > 200, $"only {trees.Length} trees");
        Assert.Equal(trees.Length, infos.Count);
        for (int i = 0; i < trees.Length; i++)
        {
            TreeInfo info = infos[i];
            PropertiesTree kind = terrain.treesProperties[info.prototypeIndex];
            // The room a tree claims grows with its scale: an Oak of scale 1 needs 6 units around
            // it, one of scale 0.5 needs 3.
            float r = trees[i].widthScale * kind.minDistance;
            Vec3 w = info.worldPosition;
            // The whole circle must lie inside the tile, not just the trunk, so trees of
            // neighbouring tiles cannot overlap across the border.
            Assert.InRange(w.x - r, corner.x, corner.x + S);
            Assert.InRange(w.x + r, corner.x, corner.x + S);
            Assert.InRange(w.z - r, corner.z, corner.z + S);
            Assert.InRange(w.z + r, corner.z, corner.z + S);
            Assert.Equal(Groundweave.GetTerrainSample(w).height, w.y);
            // Terrain positions run from 0 to 1: x and z are divided by the tile side, y by the
            // maximum height.
            Assert.Equal(new Vec3((w.x - corner.x) / S, w.y / terrain.heightmapMaxHeight, (w.z - corner.z) / S), trees[i].position);
            Assert.Equal(new Vec3(trees[i].widthScale, trees[i].widthScale, trees[i].widthScale), info.scale);
            Assert.InRange(trees[i].widthScale, kind.minScale, kind.maxScale);
            Assert.Equal(trees[i].color, trees[i].lightmapColor);
            Assert.False(info.hasActiveCollider);

            // Comparing with earlier trees alone covers each pair once.
            for (int j = 0; j < i; j++)
            {
                // Instance positions are fractions of the tile, so the sum of both radii is
                // divided by its side. Two Oaks of scale 1 need 12 units between them, or 12 / S
                // here.
                float reach = (trees[j].widthScale * terrain.treesProperties[trees[j].prototypeIndex].minDistance + r) / S;
                Assert.True((trees[j].position - trees[i].position).sqrMagnitude >= reach * reach, $"trees {j} and {i} overlap");
            }

            foreach (GameObjectToBePlaced o in objects)
            {
                // Both positions are in world units, so nothing is divided. A rock and an Oak of
                // scale 1 must be 8 + 6 = 14 units apart.
                float reach = o.scale * o.minDistance + r;
                Assert.True((o.position - w).sqrMagnitude >= reach * reach, $"tree {i} overlaps an object");
            }
        }
    }

    [Fact]
    public void Worker_PlayerInsideTile_KeepsFreeZoneAroundTileCentreOnlyThen()
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = Vegetation.Landscape(t =>
        {
            t.playerStartupFreeRadius = 150f;
            t.treesProperties.Add(Vegetation.TreeKind(Vegetation.Tree()));
        });
        var corner = new Vec3(500f, 0f, 500f);
        // The free radius of 150 units is 0.15 of the tile side, measured from the tile's centre
        // at (0.5, 0.5) and not from the player.
        static bool InZone(TreeInstance t) =>
            (t.position.x - 0.5f) * (t.position.x - 0.5f) + (t.position.z - 0.5f) * (t.position.z - 0.5f) < 0.15f * 0.15f;

        // The tile starts at x = 500 and ends at 1500. A player at 1400 is inside it; one at 1500
        // already counts as outside, so the upper edge is exclusive.
        TreeInstance[] inside = Vegetation.PlaceTrees(terrain, corner, new Vec3(1400f, 0f, 600f)).instances;
        TreeInstance[] elsewhere = Vegetation.PlaceTrees(terrain, corner, new Vec3(1500f, 0f, 600f)).instances;

        Assert.DoesNotContain(inside, InZone);
        // Shows that trees do grow in the zone otherwise, so the check above is not met by chance.
        Assert.Contains(elsewhere, InZone);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void Worker_LayerWeight_PassesEveryAttemptAtOneAndNoneAtZero(float weight, bool expectTrees)
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = Vegetation.Landscape(t => t.treesProperties.Add(Vegetation.TreeKind(Vegetation.Tree())));

        // The weight is the same over the whole tile, so the outcome does not depend on where the
        // candidates fall.
        TreeInstance[] trees = Vegetation.PlaceTrees(terrain, new Vec3(-500f, 0f, -500f), Vegetation.FarAway,
            weights: Vegetation.Weights(33, weight)).instances;

        Assert.Equal(expectTrees, trees.Length > 0);
    }
}
