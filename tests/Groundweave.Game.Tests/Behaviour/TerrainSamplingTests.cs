/*
 * Checks the path from noise to a terrain sample: the mapping of noise to height, the normal and
 * steepness, the island falloff and the wrapping of random offsets. The sampling functions are
 * static and read settings from static fields on Groundweave, which either TerrainScene.SetMirrors
 * or the setup in TerrainScene.Create fills first. Those fields outlive a test, so the class
 * shares the "Engine" collection and sampling tests set them before they sample.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public class TerrainSamplingTests
{
    /// <summary>
    /// As a float third argument this is an absolute tolerance. The whole numbers passed to
    /// Assert.Equal elsewhere pick another overload and mean decimal places.
    /// </summary>
    private const float Tolerance = 1e-4f;

    [Fact]
    public void GetTerrainSample_NoiseSumAtBothEndsAndZero_MapsToZeroFullAndHalfHeight()
    {
        // Value noise at a lattice point is one hashed table entry, so the table's 0 and 255 give exactly −1 and +1.
        Vec3 lowest = FindLatticePoint(-1f);
        Vec3 highest = FindLatticePoint(1f);

        // Height is (noise + 1) / 2 × 300, so −1, 0 and +1 give 0, 150 and 300. The points were
        // searched at frequency 1, so the settings used here must leave them on the lattice.
        TerrainScene.SetMirrors(NoiseMethodType.Value2D, maxHeight: 300f);
        Assert.Equal(0f, Groundweave.GetTerrainSample(lowest).height, Tolerance);
        Assert.Equal(300f, Groundweave.GetTerrainSample(highest).height, Tolerance);

        // Perlin noise is 0 at every lattice point.
        TerrainScene.SetMirrors(NoiseMethodType.Perlin2D, maxHeight: 300f);
        Assert.Equal(150f, Groundweave.GetTerrainSample(new Vec3(3f, 0f, 7f)).height, Tolerance);
    }

    /// <summary>
    /// A slope of 1 along x gives (−1, 1, 0) divided by √2, which is 0.7071 per component and leans
    /// 45 degrees from straight up.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0.70710677f, 0.70710677f, 0f, 45f)]
    [InlineData(0f, -1f, 0f, 0.70710677f, 0.70710677f, 45f)]
    public void ToTerrainSample_HeightDerivative_GivesUpwardNormalAndSteepness(float dx, float dz, float nx, float ny, float nz, float steepness)
    {
        // The derivative along y plays no part in the normal.
        TerrainSample s = Groundweave.ToTerrainSample(new NoiseSample(12f, new Vec3(dx, 5f, dz)));

        Assert.Equal(12f, s.height);
        // The rows hold the x component without its minus sign, whereas nz is already signed.
        Assert.Equal(-nx, s.normal.x, Tolerance);
        Assert.Equal(ny, s.normal.y, Tolerance);
        Assert.Equal(nz, s.normal.z, Tolerance);
        Assert.Equal(steepness, s.steepness, Tolerance);
    }

    [Theory]
    [InlineData(NoiseMethodType.Perlin3D)]
    [InlineData(NoiseMethodType.Value2D)]
    [InlineData(NoiseMethodType.SimplexValue3D)]
    public void GetTerrainSample_SameXzDifferentY_IsIdentical(NoiseMethodType type)
    {
        NoiseSampleSettings settings = TerrainScene.SetMirrors(type, frequency: 0.01f, octaves: 3);
        settings.offsetY = 37f;

        TerrainSample a = Groundweave.GetTerrainSample(new Vec3(123.4f, -50f, -77.7f));
        TerrainSample b = Groundweave.GetTerrainSample(new Vec3(123.4f, 900f, -77.7f));

        // Compares the whole samples exactly, so the point's y must not leak into the height,
        // normal or steepness.
        Assert.Equal(a, b);
    }

    [Fact]
    public void GetTerrainSample_Island5x5_SinksBetween1500And2000()
    {
        using var h = HeadlessEngine.Start();
        // A 5x5 grid of 1000-unit tiles reaches 2500 from the centre, and the falloff runs from
        // 1500 to 2000 within it.
        Groundweave terrain = TerrainScene.Create(t =>
        {
            t.isIsland = true;
            t.tileLayout.layout = LayoutEnum._5x5;
            t.heightmapNoiseSettings.frequency = 0.002f;
        });
        var inside = new Vec3(0f, 0f, 1499f);
        var halfway = new Vec3(1050f, 0f, 1400f); // r = 1750, t = 0.5
        var coast = new Vec3(-2000f, 0f, 0f);
        var sea = new Vec3(1700f, 0f, -1700f);
        TerrainSample islandInside = Groundweave.GetTerrainSample(inside);
        TerrainSample islandHalfway = Groundweave.GetTerrainSample(halfway);

        // The sampler reads this flag on each call, so clearing it gives the same noise without
        // the falloff. It has to be set again before the coast and sea points are sampled.
        Groundweave._isIsland = false;
        TerrainSample plainInside = Groundweave.GetTerrainSample(inside);
        TerrainSample plainHalfway = Groundweave.GetTerrainSample(halfway);
        Groundweave._isIsland = true;

        Assert.Equal(plainInside, islandInside);
        // At t = 0.5 the factor is (1 − 0.25)² = 0.5625.
        Assert.Equal(plainHalfway.height * 0.5625f, islandHalfway.height, 3);
        // The coast lies exactly on the outer radius and the sea point about 2404 from the centre.
        // Both must be level as well as at height 0, so the noise slope has to vanish too.
        foreach (Vec3 p in new[] { coast, sea })
        {
            TerrainSample s = Groundweave.GetTerrainSample(p);
            Assert.Equal(0f, s.height);
            Assert.Equal(Vec3.zero, s.derivative);
            Assert.Equal(Vec3.up, s.normal);
            Assert.Equal(0f, s.steepness);
        }
    }

    /// <summary>
    /// The factor is (1 − t²)² with t = (r − start) / (end − start), held at 1 inside the start and
    /// at 0 beyond the end.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 200f, 1f)]
    [InlineData(100f, 100f, 200f, 1f)]
    [InlineData(150f, 100f, 200f, 0.5625f)]
    [InlineData(200f, 100f, 200f, 0f)]
    [InlineData(5000f, 100f, 200f, 0f)]
    [InlineData(0f, 0f, 200f, 1f)]
    public void QuadraticFallofCurve_Distance_FallsFromOneToZero(float r, float start, float end, float expected)
    {
        // 0.6 and 0.8 form a unit vector, so the horizontal distance is r. The y of 99 would spoil
        // it if it were counted.
        NoiseSample s = Groundweave.QuadraticFallofCurve(new Vec3(r * 0.6f, 99f, -r * 0.8f), start, end);

        Assert.Equal(expected, s.value, Tolerance);
        if (expected is 0f or 1f)
        {
            Assert.Equal(Vec3.zero, s.derivative);
        }
    }

    [Fact]
    public void QuadraticFallofCurve_Halfway_DerivativePointsToOriginWithLength1_5OverWidth()
    {
        // The slope of (1 − t²)² is −4t(1 − t²) divided by the width; at t = 0.5 that is −1.5 /
        // 100.
        var point = new Vec3(150f * 0.6f, 0f, 150f * 0.8f);

        NoiseSample s = Groundweave.QuadraticFallofCurve(point, 100f, 200f);

        Assert.Equal(1.5f / 100f, s.derivative.magnitude, 6);
        // A dot product of −1 with the outward direction means that the factor falls away from the
        // origin.
        Assert.Equal(-1f, Vec3.Dot(s.derivative.normalized, new Vec3(0.6f, 0f, 0.8f)), Tolerance);
        Assert.Equal(0f, s.derivative.y);
    }

    /// <summary>
    /// With equal radii the width is zero, and at r = 100 the formula would divide 0 by 0. The
    /// radius itself still counts as land, so 100 gives 1 and 101 gives 0.
    /// </summary>
    [Theory]
    [InlineData(99f, 1f)]
    [InlineData(100f, 1f)]
    [InlineData(101f, 0f)]
    public void QuadraticFallofCurve_CoincidingRadii_IsSharpCoastWithoutNaN(float r, float expected)
    {
        NoiseSample s = Groundweave.QuadraticFallofCurve(new Vec3(r, 0f, 0f), 100f, 100f);

        Assert.Equal(expected, s.value);
        Assert.Equal(Vec3.zero, s.derivative);
    }

    [Fact]
    public void GetTerrainSample_IslandRadiiCoincide_HeightAtTheRadiusIsFinite()
    {
        // Three tiles of 1000 reach 1500 from the centre, and 0.5 of that puts both radii at 750,
        // where the sample below is taken.
        TerrainScene.SetMirrors(NoiseMethodType.Perlin3D, frequency: 0.003f, island: true, tiles: 3f, radiusMin: 0.5f, radiusMax: 0.5f);

        TerrainSample s = Groundweave.GetTerrainSample(new Vec3(750f, 0f, 0f));

        Assert.True(float.IsFinite(s.height) && float.IsFinite(s.steepness) && s.height > 0f);
        Assert.Equal(0f, Groundweave.GetTerrainSample(new Vec3(751f, 0f, 0f)).height);
    }

    /// <summary>
    /// The range is passed as a plain distance: (3, 0, 4) is exactly 5 away and fails against 5.
    /// Height counts as well, and a range of 0 excludes even the same point.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 3f, 0f, 4f, 5f, false)]
    [InlineData(0f, 0f, 0f, 3f, 0f, 3.99f, 5f, true)]
    [InlineData(1f, 0f, 1f, 1f, 0.5f, 1f, 1f, true)]
    [InlineData(1f, 0f, 1f, 1f, 2f, 1f, 1f, false)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f, false)]
    public void PointsWithinSqrRange_Distance_IsStrictlyBelowRangeInThreeDimensions(
        float ax, float ay, float az, float bx, float by, float bz, float range, bool expected)
    {
        Assert.Equal(expected, Groundweave.PointsWithinSqrRange(new Vec3(ax, ay, az), new Vec3(bx, by, bz), range));
    }

    [Fact]
    public void RandomizeSettings_FiveDraws_GoToHeightOffsetsThenTreeAndObjectLevels()
    {
        using var h = HeadlessEngine.Start(randomSeed: 4242);
        // A separate generator with the engine's seed predicts the draws without using up the
        // shared one. This holds as long as setup draws no numbers.
        var expected = new RandomState(4242);
        int[] draws = Enumerable.Range(0, 5).Select(_ => expected.Range(-5000, 5000)).ToArray();
        var tree = new PropertiesTree();
        tree.noiseSettings.offsetX = 11f;
        // Levels close to either limit make a large share of the possible draws cross it, so the
        // sums below go through the wrap.
        tree.noiseSettings.offsetY = 4999f;
        tree.noiseSettings.offsetZ = 13f;
        var rock = new PropertiesGameObject();
        rock.noiseSettings.offsetY = -4999f;
        Groundweave terrain = TerrainScene.Create(t =>
        {
            t.treesProperties.Add(tree);
            t.gameObjectsProperties.Add(rock);
        });

        terrain.RandomizeSettings();

        Assert.Equal(draws[0], terrain.heightmapNoiseSettings.offsetX);
        Assert.Equal(draws[1], terrain.heightmapNoiseSettings.offsetY);
        Assert.Equal(draws[2], terrain.heightmapNoiseSettings.offsetZ);
        Assert.Equal(SteppedWrap(4999f + draws[3]), tree.noiseSettings.offsetY);
        Assert.Equal(SteppedWrap(-4999f + draws[4]), rock.noiseSettings.offsetY);
        // Trees get a new level but keep their horizontal offsets, which the marker values 11 and
        // 13 show.
        Assert.Equal((11f, 13f), (tree.noiseSettings.offsetX, tree.noiseSettings.offsetZ));
        // The sampler reads the settings through this static reference, so randomizing must change
        // the object in place.
        Assert.Same(terrain.heightmapNoiseSettings, Groundweave._heightmapNoiseSettings);
    }

    /// <summary>
    /// 7000 becomes 2000, while 10000 stops at 5000 and not at 0, because both limits belong to the
    /// range.
    /// </summary>
    [Theory]
    [InlineData(4000f + 3000f, 2000f)]
    [InlineData(-4000f - 3000f, -2000f)]
    [InlineData(10000f, 5000f)]
    [InlineData(-10000f, -5000f)]
    [InlineData(10001f, 1f)]
    [InlineData(-5000f, -5000f)]
    [InlineData(123.5f, 123.5f)]
    public void WrapOffset_Value_MatchesSteppingBy5000(float offset, float expected)
    {
        Assert.Equal(expected, Groundweave.WrapOffset(offset));
        Assert.Equal(SteppedWrap(offset), Groundweave.WrapOffset(offset));
    }

    [Fact]
    public void WrapOffset_HugeSavedOffset_EndsInRangeAtOnce()
    {
        // Near 3e20 neighbouring floats are far more than 5000 apart, so SteppedWrap would
        // subtract without effect and never end. The result is therefore checked by range alone.
        float wrapped = Groundweave.WrapOffset(3e20f);

        Assert.InRange(wrapped, -5000f, 5000f);
    }

    /// <summary>
    /// Slow reference for WrapOffset, usable for moderate values; it steps until the value is
    /// within the inclusive limits.
    /// </summary>
    private static float SteppedWrap(float y)
    {
        while (y > 5000f)
        {
            y -= 5000f;
        }

        while (y < -5000f)
        {
            y += 5000f;
        }

        return y;
    }

    /// <summary>
    /// Searches 256 × 256 lattice points for one whose value noise equals the given value exactly.
    /// Exact comparison is possible because the result comes from one table entry without blending,
    /// and a miss throws so that no test runs on a wrong point.
    /// </summary>
    private static Vec3 FindLatticePoint(float value)
    {
        for (int x = 0; x < 256; x++)
        {
            for (int z = 0; z < 256; z++)
            {
                var p = new Vec3(x, 0f, z);
                if (NoiseGenerator.Value2D(p, 1f).value == value)
                {
                    return p;
                }
            }
        }

        throw new InvalidOperationException($"No lattice point gives {value}.");
    }
}
