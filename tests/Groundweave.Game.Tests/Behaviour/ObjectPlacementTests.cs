/*
 * Checks the worker that scatters game objects over one terrain tile. The tests start a
 * HeadlessEngine, build a landscape with the Vegetation helpers, adjust its PropertiesGameObject
 * kinds and call PlaceObjects with a tile corner and a player position. They then check the
 * returned placements, partly against the static Groundweave.GetTerrainSample. That sampling
 * relies on shared static state, and the "Engine" collection keeps xUnit from running these tests
 * in parallel with others of that collection.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public class ObjectPlacementTests
{
    /// <summary>
    /// A tile reaches from its corner, the lowest x and z, to corner + S on both axes.
    /// </summary>
    private const float S = Vegetation.TileSide;

    /// <summary>
    /// A fractional density does not round up in these rows: 2.5 gives two objects and 0.5 gives
    /// none.
    /// </summary>
    [Theory]
    [InlineData(500f, 500)]
    [InlineData(2.5f, 2)]
    [InlineData(0.5f, 0)]
    public void Worker_EveryCandidatePasses_PlacesOnePerCandidateFromDensity(float density, int expected)
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = Vegetation.Landscape(t =>
        {
            // The spacing, steepness and overlap filters are all opened here, so that the count
            // depends on the density alone.
            PropertiesGameObject kind = Vegetation.RockKind(Vegetation.Rock(), minDistance: 0f);
            kind.density = density;
            kind.maxSteepness = 90.5f;
            kind.preventMeshOverlap = false;
            t.gameObjectsProperties.Add(kind);
        });

        List<GameObjectToBePlaced> placed = Vegetation.PlaceObjects(terrain, new Vec3(-500f, 0f, -500f), Vegetation.FarAway);

        Assert.Equal(expected, placed.Count);
    }

    [Fact]
    public void Worker_KindWithoutTemplate_IsSkippedAndDrawsNothing()
    {
        using var h = HeadlessEngine.Start();
        GameObject rock = Vegetation.Rock();
        Groundweave alone = Vegetation.Landscape(t => t.gameObjectsProperties.Add(Vegetation.RockKind(rock)));
        Groundweave withGap = Vegetation.Landscape(t =>
        {
            // This kind names a layer but has no template, and it takes index 0, which pushes the
            // rock kind to index 1.
            t.gameObjectsProperties.Add(new PropertiesGameObject { applyToSplatTexture = Vegetation.FirstLayer });
            t.gameObjectsProperties.Add(Vegetation.RockKind(rock));
        });
        var corner = new Vec3(500f, 0f, -500f);

        List<GameObjectToBePlaced> a = Vegetation.PlaceObjects(alone, corner, Vegetation.FarAway);
        List<GameObjectToBePlaced> b = Vegetation.PlaceObjects(withGap, corner, Vegetation.FarAway);

        Assert.NotEmpty(a);
        // Equal positions show that the skipped kind used up no random numbers; one extra draw
        // would shift the sequence for the rocks after it.
        Assert.Equal(a.Select(o => o.position), b.Select(o => o.position));
        Assert.All(b, o => Assert.Equal(1, o.gameObjectsPropertiesID));
    }

    [Theory]
    [InlineData(-500f, -500f)]
    [InlineData(500f, -1500f)]
    [InlineData(-2500f, 1500f)]
    [InlineData(12500f, 7500f)]
    public void Worker_ManyTiles_KeepsBorderSlopeSpacingAndUprightPoses(float x, float z)
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = Vegetation.Landscape(t =>
        {
            // Two kinds with different spacing make the overlap check below cover pairs within a
            // kind and across kinds.
            t.gameObjectsProperties.Add(Vegetation.RockKind(Vegetation.Rock("Rock", 2f), minDistance: 6f));
            PropertiesGameObject bush = Vegetation.RockKind(Vegetation.Rock("Bush", 1f), minDistance: 3f);
            bush.density = 2000f;
            t.gameObjectsProperties.Add(bush);
        });
        var corner = new Vec3(x, 0f, z);

        List<GameObjectToBePlaced> placed = Vegetation.PlaceObjects(terrain, corner, Vegetation.FarAway);

        // Without this guard an empty or tiny result would pass the loop below and prove nothing.
        Assert.True(placed.Count > 100, $"only {placed.Count} objects");
        for (int i = 0; i < placed.Count; i++)
        {
            GameObjectToBePlaced o = placed[i];
            PropertiesGameObject kind = terrain.gameObjectsProperties[o.gameObjectsPropertiesID];
            // The clear radius grows with the scale: scale 1.5 and distance 6 give 9. The whole
            // circle must lie inside the tile, so an object cannot reach across the border into a
            // neighbour.
            float r = o.scale * o.minDistance;
            Assert.InRange(o.position.x - r, corner.x, corner.x + S);
            Assert.InRange(o.position.x + r, corner.x, corner.x + S);
            Assert.InRange(o.position.z - r, corner.z, corner.z + S);
            Assert.InRange(o.position.z + r, corner.z, corner.z + S);
            Assert.InRange(o.scale, kind.minScale, kind.maxScale);

            TerrainSample ground = Groundweave.GetTerrainSample(o.position);
            Assert.True(ground.steepness < kind.maxSteepness);
            // On a slope the object is sunk by the drop across its unscaled minDistance: at 45
            // degrees and distance 6 it sits 6 units below the ground height. The comparison is
            // exact, so the formula here must keep the same float arithmetic as the worker.
            Assert.Equal(ground.height - kind.minDistance * MathF.Tan(ground.steepness * 0.017453292f), o.position.y);

            // An upright turn by a whole number of degrees from 0 to 358.
            Assert.Equal(0f, o.rotation.x, 5);
            Assert.Equal(0f, o.rotation.z, 5);
            // A turn by angle a about the vertical has y = sin(a/2) and w = cos(a/2), so twice the
            // Atan2 gives a back.
            float degrees = 2f * MathF.Atan2(o.rotation.y, o.rotation.w) * Mathf.Rad2Deg;
            Assert.InRange(degrees, -0.01f, 358.01f);
            Assert.Equal(MathF.Round(degrees), degrees, 2);

            // Comparing only with earlier entries visits each pair once; two circles may touch but
            // not overlap.
            for (int j = 0; j < i; j++)
            {
                GameObjectToBePlaced other = placed[j];
                float reach = r + other.scale * other.minDistance;
                Assert.True((other.position - o.position).sqrMagnitude >= reach * reach, $"objects {j} and {i} overlap");
            }
        }
    }

    [Fact]
    public void Worker_PlayerInsideTile_KeepsFreeZoneAroundOriginOnlyThen()
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = Vegetation.Landscape(t =>
        {
            t.playerStartupFreeRadius = 150f;
            PropertiesGameObject kind = Vegetation.RockKind(Vegetation.Rock());
            // With the steepness limit above 90 degrees, slopes cannot be what keeps the zone
            // empty.
            kind.maxSteepness = 90.5f;
            t.gameObjectsProperties.Add(kind);
        });
        var corner = new Vec3(-500f, 0f, -500f);
        static bool InZone(GameObjectToBePlaced o) => o.position.x * o.position.x + o.position.z * o.position.z < 150f * 150f;

        // The zone is centred on the world origin, not on the player, who only decides whether it
        // applies.
        List<GameObjectToBePlaced> inside = Vegetation.PlaceObjects(terrain, corner, new Vec3(3f, 0f, -2f));
        // This player stands exactly on the tile's lower x border, which does not count as inside.
        List<GameObjectToBePlaced> elsewhere = Vegetation.PlaceObjects(terrain, corner, new Vec3(-500f, 0f, 0f));

        Assert.DoesNotContain(inside, InZone);
        Assert.Contains(elsewhere, InZone);
    }

    [Fact]
    public void Worker_SteepnessAtMaximum_PlacesNothingAndMinimumIsIgnored()
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = Vegetation.Landscape(t =>
        {
            t.heightmapNoiseSettings = new NoiseSampleSettings { type = NoiseMethodType.Perlin2D, frequency = 0f };
            PropertiesGameObject kind = Vegetation.RockKind(Vegetation.Rock());
            t.gameObjectsProperties.Add(kind);
        });
        PropertiesGameObject kind = terrain.gameObjectsProperties[0];
        var corner = new Vec3(-500f, 0f, -500f);

        // Frequency 0 gives flat ground: steepness exactly 0.
        kind.maxSteepness = 0f;
        // The limit is strict: a steepness of 0 is not below 0, so no candidate passes.
        Assert.Empty(Vegetation.PlaceObjects(terrain, corner, Vegetation.FarAway));
        kind.maxSteepness = 1f;
        // If the minimum were applied, flat ground would fail it and the next result would be
        // empty.
        kind.minSteepness = 45f;
        Assert.NotEmpty(Vegetation.PlaceObjects(terrain, corner, Vegetation.FarAway));
    }

    [Fact]
    public void Worker_TiltedOnFlatGround_TurnsOnlyAboutTheVertical()
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = Vegetation.Landscape(t =>
        {
            t.heightmapNoiseSettings = new NoiseSampleSettings { type = NoiseMethodType.Perlin2D, frequency = 0f };
            PropertiesGameObject kind = Vegetation.RockKind(Vegetation.Rock());
            // Tilting is allowed here, but the normal of flat ground is vertical, so only the turn
            // about it remains.
            kind.forceHorizontalPlacement = false;
            t.gameObjectsProperties.Add(kind);
        });

        List<GameObjectToBePlaced> placed = Vegetation.PlaceObjects(terrain, new Vec3(-500f, 0f, -500f), Vegetation.FarAway);

        Assert.NotEmpty(placed);
        Assert.All(placed, o =>
        {
            Assert.Equal(0f, o.rotation.x, 5);
            Assert.Equal(0f, o.rotation.z, 5);
            // Without a slope there is nothing to sink by, so the object rests exactly at ground
            // height.
            Assert.Equal(Groundweave.GetTerrainSample(o.position).height, o.position.y);
        });
    }
}
