using System.Runtime.Intrinsics;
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
        return FromNoise(n, coordinates);
    }

    /// <summary>The ground at many points at once: the same samples as <see cref="GetTerrainSample"/> gives one by one.</summary>
    /// <remarks>
    /// Any thread, no lock, no allocation. The noise of many points is summed eight at a time where it can be, and the
    /// mapping, height scale and normal run eight lanes at a time with the scalar path's float operations; only the
    /// island factor and the steepness's arc cosine are taken point by point.
    /// </remarks>
    public static void GetTerrainSamples(ReadOnlySpan<Vec3> coordinates, Span<TerrainSample> results)
    {
        if (results.Length < coordinates.Length)
        {
            throw new ArgumentException($"{coordinates.Length} points need as many results; only {results.Length} were given.", nameof(results));
        }

        NoiseSampleSettings s = _heightmapNoiseSettings ?? throw MirrorsMissing();
        NoiseMethod method = NoiseGenerator.methods[(int)s.type];
        Span<Vec3> points = stackalloc Vec3[SampleChunk];
        Span<float> columns = stackalloc float[SampleChunk * 4];
        Span<float> values = columns[..SampleChunk];
        Span<float> dx = columns.Slice(SampleChunk, SampleChunk);
        Span<float> dy = columns.Slice(SampleChunk * 2, SampleChunk);
        Span<float> dz = columns.Slice(SampleChunk * 3, SampleChunk);
        for (int start = 0; start < coordinates.Length; start += SampleChunk)
        {
            int count = Math.Min(SampleChunk, coordinates.Length - start);
            ReadOnlySpan<Vec3> at = coordinates.Slice(start, count);
            for (int k = 0; k < count; k++)
            {
                points[k] = new Vec3(at[k].x - s.offsetX, s.offsetY, at[k].z - s.offsetZ);
            }

            NoiseGenerator.Sum(method, points[..count], s.frequency, s.octaves, s.lacunarity, s.persistence, values, dx, dy, dz);
            int lanes = count / 8 * 8;
            for (int k = 0; k < lanes; k += 8)
            {
                FromNoise(values.Slice(k, 8), dx.Slice(k, 8), dy.Slice(k, 8), dz.Slice(k, 8), at.Slice(k, 8), results.Slice(start + k, 8));
            }

            for (int k = lanes; k < count; k++)
            {
                results[start + k] = FromNoise(new NoiseSample(values[k], new Vec3(dx[k], dy[k], dz[k])), at[k]);
            }
        }
    }

    /// <summary>Points handed to the noise at a time by <see cref="GetTerrainSamples"/>: whole groups of eight, small enough for the stack.</summary>
    private const int SampleChunk = 64;

    // Eight points of FromNoise and ToTerrainSample below, lane by lane with the same float operations in the same order.
    private static void FromNoise(
        Span<float> values, Span<float> dx, Span<float> dy, Span<float> dz, ReadOnlySpan<Vec3> coordinates, Span<TerrainSample> results)
    {
        Vector256<float> half = Vector256.Create(0.5f);
        Vector256<float> v = (Vector256.Create<float>(values) + Vector256<float>.One) * half;
        Vector256<float> x = Vector256.Create<float>(dx) * half;
        Vector256<float> y = Vector256.Create<float>(dy) * half;
        Vector256<float> z = Vector256.Create<float>(dz) * half;
        if (_isIsland)
        {
            v.CopyTo(values);
            x.CopyTo(dx);
            y.CopyTo(dy);
            z.CopyTo(dz);
            float start = _nTilesHorizontal * (_islandRadiusMin * _heightmapSize * 0.5f);
            float end = _nTilesHorizontal * (_heightmapSize * _islandRadiusMax * 0.5f);
            for (int k = 0; k < 8; k++)
            {
                NoiseSample n = new NoiseSample(values[k], new Vec3(dx[k], dy[k], dz[k])) * QuadraticFallofCurve(coordinates[k], start, end);
                values[k] = n.value;
                dx[k] = n.derivative.x;
                dy[k] = n.derivative.y;
                dz[k] = n.derivative.z;
            }

            v = Vector256.Create<float>(values);
            x = Vector256.Create<float>(dx);
            y = Vector256.Create<float>(dy);
            z = Vector256.Create<float>(dz);
        }

        Vector256<float> max = Vector256.Create(_heightmapMaxHeight);
        v *= max;
        x *= max;
        y *= max;
        z *= max;

        // The normal (−dx, 1, −dz) normalised as Vec3.normalized does, zero when too short to have a direction.
        Vector256<float> nx = -x;
        Vector256<float> nz = -z;
        Vector256<float> one = Vector256<float>.One;
        Vector256<float> length = Vector256.Sqrt(nx * nx + one * one + nz * nz);
        Vector256<float> usable = Vector256.GreaterThan(length, Vector256.Create(1e-5f));
        nx = Vector256.ConditionalSelect(usable, nx / length, Vector256<float>.Zero);
        Vector256<float> ny = Vector256.ConditionalSelect(usable, one / length, Vector256<float>.Zero);
        nz = Vector256.ConditionalSelect(usable, nz / length, Vector256<float>.Zero);

        v.CopyTo(values);
        x.CopyTo(dx);
        y.CopyTo(dy);
        z.CopyTo(dz);
        Span<float> normals = stackalloc float[24];
        nx.CopyTo(normals);
        ny.CopyTo(normals[8..]);
        nz.CopyTo(normals[16..]);
        for (int k = 0; k < 8; k++)
        {
            results[k] = new TerrainSample
            {
                height = values[k],
                derivative = new Vec3(dx[k], dy[k], dz[k]),
                normal = new Vec3(normals[k], normals[8 + k], normals[16 + k]),
                steepness = Steepness(normals[8 + k]),
            };
        }
    }

    /// <summary>Height, normal and steepness from the noise sum at a point: the 0–1 mapping, the island and the height scale.</summary>
    private static TerrainSample FromNoise(NoiseSample n, Vec3 coordinates)
    {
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
            steepness = Steepness(normal.y),
        };
    }

    /// <summary>Degrees between world up and a unit normal whose y component is <paramref name="normalY"/>.</summary>
    private static float Steepness(float normalY) => MathF.Acos(Math.Clamp(normalY, -1f, 1f)) * Mathf.Rad2Deg;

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
