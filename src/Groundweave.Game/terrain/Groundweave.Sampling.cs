using Groundweave.Engine;

namespace Groundweave.Game;

public partial class Groundweave
{
    internal const int OffsetRange = 5000;

    /// <summary>The ground at the world x and z of <paramref name="coordinates"/> (y is ignored).</summary>
    /// <remarks>
    /// Any thread, no lock, no allocation: reads only the process-wide mirrors and the noise tables. Needs the mirrors, so
    /// it may be called only after a terrain component has initialised.
    /// </remarks>
    public static TerrainSample GetTerrainSample(Vec3 coordinates)
    {
        NoiseSampleSettings s = _heightmapNoiseSettings ?? throw MirrorsMissing();
        var p = new Vec3(coordinates.x - s.offsetX, s.offsetY, coordinates.z - s.offsetZ);
        NoiseSample n = NoiseGenerator.Sum(NoiseGenerator.methods[(int)s.type], p, s.frequency, s.octaves, s.lacunarity, s.persistence);
        n = (n + 1f) * 0.5f;
        if (_isIsland)
        {
            float start = _nTilesHorizontal * (_islandRadiusMin * _heightmapSize * 0.5f);
            float end = _nTilesHorizontal * (_heightmapSize * _islandRadiusMax * 0.5f);
            n = n * QuadraticFallofCurve(coordinates, start, end);
        }

        return ToTerrainSample(n * _heightmapMaxHeight);
    }

    /// <summary>The island factor, 1 inside <paramref name="fallofStartRadius"/> falling to 0 at <paramref name="fallofEndRadius"/>, with its derivative.</summary>
    /// <remarks>Coinciding radii make a sharp coast: 1 up to and including the radius, 0 beyond it.</remarks>
    public static NoiseSample QuadraticFallofCurve(Vec3 point, float fallofStartRadius, float fallofEndRadius)
    {
        float r = MathF.Sqrt(point.x * point.x + point.z * point.z);
        float width = fallofEndRadius - fallofStartRadius;
        if (width == 0f)
        {
            // The ramp has no width: 0/0 at the radius itself would give NaN heights.
            return new NoiseSample(r <= fallofStartRadius ? 1f : 0f, Vec3.zero);
        }

        float t = (r - fallofStartRadius) / width;
        if (t <= 0f)
        {
            return new NoiseSample(1f, Vec3.zero);
        }

        if (t >= 1f)
        {
            return new NoiseSample(0f, Vec3.zero);
        }

        float value = t * t * (t * t - 2f) + 1f;
        float a = MathF.Atan2(point.z, point.x);
        float g = 4f * t * (t * t - 1f) / width;
        return new NoiseSample(value, new Vec3(g * MathF.Cos(a), 0f, g * MathF.Sin(a)));
    }

    /// <summary>True when the three-dimensional distance of the points is strictly below <paramref name="range"/>.</summary>
    public static bool PointsWithinSqrRange(Vec3 A, Vec3 B, float range)
    {
        float dx = A.x - B.x;
        float dy = A.y - B.y;
        float dz = A.z - B.z;
        return dx * dx + dy * dy + dz * dz < range * range;
    }

    /// <summary>Gives the height layer new random offsets and shifts the level of every tree and object noise layer.</summary>
    /// <remarks>Main thread only, before the update loop starts any worker: it draws from the engine's random source.</remarks>
    public void RandomizeSettings()
    {
        heightmapNoiseSettings.offsetX = RandomSource.Range(-OffsetRange, OffsetRange);
        heightmapNoiseSettings.offsetY = RandomSource.Range(-OffsetRange, OffsetRange);
        heightmapNoiseSettings.offsetZ = RandomSource.Range(-OffsetRange, OffsetRange);

        int a = RandomSource.Range(-OffsetRange, OffsetRange);
        foreach (PropertiesTree kind in treesProperties)
        {
            kind.noiseSettings.offsetY = WrapOffset(kind.noiseSettings.offsetY + a);
        }

        int b = RandomSource.Range(-OffsetRange, OffsetRange);
        foreach (PropertiesGameObject kind in gameObjectsProperties)
        {
            kind.noiseSettings.offsetY = WrapOffset(kind.noiseSettings.offsetY + b);
        }
    }

    /// <summary>Normal and steepness of a height sample in world units.</summary>
    internal static TerrainSample ToTerrainSample(NoiseSample n)
    {
        Vec3 normal = new Vec3(-n.derivative.x, 1f, -n.derivative.z).normalized;
        return new TerrainSample
        {
            height = n.value,
            derivative = n.derivative,
            normal = normal,
            steepness = MathF.Acos(Math.Clamp(normal.y, -1f, 1f)) * Mathf.Rad2Deg,
        };
    }

    /// <summary>Steps of 5000 down while above 5000, then up while below −5000.</summary>
    /// <remarks>
    /// Counted in one go rather than stepped: a large saved offset would otherwise take millions of steps, and one beyond
    /// float precision none that change it. The result equals stepping for every whole-numbered offset.
    /// </remarks>
    internal static float WrapOffset(float offset)
    {
        if (!float.IsFinite(offset))
        {
            return offset;
        }

        double v = offset;
        if (v > OffsetRange)
        {
            v -= OffsetRange * Math.Ceiling((v - OffsetRange) / OffsetRange);
        }

        if (v < -OffsetRange)
        {
            v += OffsetRange * Math.Ceiling((-OffsetRange - v) / OffsetRange);
        }

        return (float)v;
    }

    private static InvalidOperationException MirrorsMissing() =>
        new("The terrain is sampled before any Groundweave component has initialised its settings.");
}
