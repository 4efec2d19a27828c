namespace Groundweave.Engine;

/// <summary>Exact queries on a terrain tile's heightmap surface, without building triangles.</summary>
/// <remarks>
/// The surface is the one the renderer draws: two triangles per cell, every cell split along the diagonal from its corner
/// at lower x and lower z to its corner at higher x and higher z. Sample (x, z) sits at tile corner + (x·cellX, h·size.y, z·cellZ)
/// with cellX = size.x / (resolution − 1). Faces point up; rays from below pass through. Edges are inclusive, so a ray along
/// a cell edge or diagonal never slips through.
/// </remarks>
internal readonly struct Heightfield
{
    private const float EdgeTolerance = 1e-5f;

    public readonly Vec3 Origin;
    public readonly Vec3 Size;
    public readonly int Resolution;
    public readonly float CellX;
    public readonly float CellZ;
    private readonly TerrainData data;

    public Heightfield(TerrainData data, Vec3 origin)
    {
        this.data = data;
        Origin = origin;
        Size = data.size;
        Resolution = data.heightmapResolution;
        CellX = Size.x / (Resolution - 1);
        CellZ = Size.z / (Resolution - 1);
    }

    public int Cells => Resolution - 1;

    /// <summary>The tile's normalised heights, row by row (valid until its heights are set again).</summary>
    public ReadOnlySpan<float> Heights => data.HeightsSpan;

    /// <summary>A sample's position relative to the tile corner.</summary>
    public Vec3 Vertex(ReadOnlySpan<float> heights, int x, int z) =>
        new(x * CellX, heights[z * Resolution + x] * Size.y, z * CellZ);

    /// <summary>The surface height (world y) at a world point's x and z, or NaN outside the tile.</summary>
    public float HeightAt(float worldX, float worldZ)
    {
        float gx = (worldX - Origin.x) / CellX;
        float gz = (worldZ - Origin.z) / CellZ;
        if (!(gx >= 0f && gz >= 0f && gx <= Cells && gz <= Cells))
        {
            return float.NaN;
        }

        int ix = Math.Min((int)gx, Cells - 1);
        int iz = Math.Min((int)gz, Cells - 1);
        float fx = gx - ix;
        float fz = gz - iz;
        ReadOnlySpan<float> h = data.HeightsSpan;
        float h00 = h[iz * Resolution + ix];
        float h10 = h[iz * Resolution + ix + 1];
        float h01 = h[(iz + 1) * Resolution + ix];
        float h11 = h[(iz + 1) * Resolution + ix + 1];

        // Above the diagonal (fz > fx) lies triangle 00-01-11, below it 00-11-10.
        float y = fz > fx
            ? h00 + (h11 - h01) * fx + (h01 - h00) * fz
            : h00 + (h10 - h00) * fx + (h11 - h10) * fz;
        return Origin.y + y * Size.y;
    }

    /// <summary>The nearest hit of a ray (unit <paramref name="direction"/>) on the surface from above, within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vec3 origin, Vec3 direction, float maxDistance, out float distance, out Vec3 normal)
    {
        distance = 0f;
        normal = Vec3.zero;
        Vec3 o = origin - Origin;

        // Clip to the tile's box first; heights are normalised, so the surface lies within 0..size.y.
        float t0 = 0f;
        float t1 = maxDistance;
        if (!Slab(o.x, direction.x, 0f, Size.x, ref t0, ref t1) || !Slab(o.y, direction.y, -EdgeTolerance, Size.y + EdgeTolerance, ref t0, ref t1)
            || !Slab(o.z, direction.z, 0f, Size.z, ref t0, ref t1))
        {
            return false;
        }

        ReadOnlySpan<float> heights = data.HeightsSpan;
        Vec3 start = o + direction * t0;
        int ix = Math.Clamp((int)MathF.Floor(start.x / CellX), 0, Cells - 1);
        int iz = Math.Clamp((int)MathF.Floor(start.z / CellZ), 0, Cells - 1);
        int stepX = direction.x > 0f ? 1 : direction.x < 0f ? -1 : 0;
        int stepZ = direction.z > 0f ? 1 : direction.z < 0f ? -1 : 0;
        float deltaX = stepX != 0 ? CellX / MathF.Abs(direction.x) : float.PositiveInfinity;
        float deltaZ = stepZ != 0 ? CellZ / MathF.Abs(direction.z) : float.PositiveInfinity;
        float nextX = stepX != 0 ? ((ix + (stepX > 0 ? 1 : 0)) * CellX - o.x) / direction.x : float.PositiveInfinity;
        float nextZ = stepZ != 0 ? ((iz + (stepZ > 0 ? 1 : 0)) * CellZ - o.z) / direction.z : float.PositiveInfinity;

        int guard = 2 * (Cells + 2);
        while (guard-- > 0)
        {
            if (HitCell(heights, ix, iz, o, direction, t1, out distance, out normal))
            {
                return true;
            }

            float next = MathF.Min(nextX, nextZ);
            if (next > t1)
            {
                return false;
            }

            if (nextX <= nextZ)
            {
                ix += stepX;
                nextX += deltaX;
            }
            else
            {
                iz += stepZ;
                nextZ += deltaZ;
            }

            if (ix < 0 || iz < 0 || ix >= Cells || iz >= Cells)
            {
                return false;
            }
        }

        return false;
    }

    /// <summary>The point of the surface nearest to a world point, over the cells within <paramref name="searchRadius"/> of it.</summary>
    public bool ClosestPoint(Vec3 point, float searchRadius, out Vec3 closest, out float distance)
    {
        ReadOnlySpan<float> heights = data.HeightsSpan;
        Vec3 p = point - Origin;
        int x0 = Math.Clamp((int)MathF.Floor((p.x - searchRadius) / CellX), 0, Cells - 1);
        int x1 = Math.Clamp((int)MathF.Floor((p.x + searchRadius) / CellX), 0, Cells - 1);
        int z0 = Math.Clamp((int)MathF.Floor((p.z - searchRadius) / CellZ), 0, Cells - 1);
        int z1 = Math.Clamp((int)MathF.Floor((p.z + searchRadius) / CellZ), 0, Cells - 1);
        closest = Vec3.zero;
        distance = float.PositiveInfinity;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                Vec3 a = Vertex(heights, x, z);
                Vec3 b = Vertex(heights, x, z + 1);
                Vec3 c = Vertex(heights, x + 1, z + 1);
                Vec3 d = Vertex(heights, x + 1, z);
                Consider(ClosestOnTriangle(p, a, b, c), p, ref closest, ref distance);
                Consider(ClosestOnTriangle(p, a, c, d), p, ref closest, ref distance);
            }
        }

        closest += Origin;
        return !float.IsPositiveInfinity(distance);
    }

    private static void Consider(Vec3 candidate, Vec3 p, ref Vec3 best, ref float bestDistance)
    {
        float d = (candidate - p).magnitude;
        if (d < bestDistance)
        {
            bestDistance = d;
            best = candidate;
        }
    }

    private bool HitCell(ReadOnlySpan<float> heights, int ix, int iz, Vec3 o, Vec3 d, float maxT, out float t, out Vec3 normal)
    {
        Vec3 a = Vertex(heights, ix, iz);
        Vec3 b = Vertex(heights, ix, iz + 1);
        Vec3 c = Vertex(heights, ix + 1, iz + 1);
        Vec3 e = Vertex(heights, ix + 1, iz);
        bool hit1 = RayTriangle(o, d, a, b, c, out float t1, out Vec3 n1);
        bool hit2 = RayTriangle(o, d, a, c, e, out float t2, out Vec3 n2);
        if (hit1 && (!hit2 || t1 <= t2) && t1 <= maxT)
        {
            t = t1;
            normal = n1;
            return true;
        }

        if (hit2 && t2 <= maxT)
        {
            t = t2;
            normal = n2;
            return true;
        }

        t = 0f;
        normal = Vec3.zero;
        return false;
    }

    /// <summary>One-sided ray test against triangle abc (counter-clockwise seen from its front), edges inclusive.</summary>
    private static bool RayTriangle(Vec3 o, Vec3 d, Vec3 a, Vec3 b, Vec3 c, out float t, out Vec3 normal)
    {
        t = 0f;
        Vec3 ab = b - a;
        Vec3 ac = c - a;
        normal = Vec3.Cross(ab, ac);
        float facing = Vec3.Dot(d, normal);
        if (facing >= 0f)
        {
            return false;
        }

        Vec3 p = Vec3.Cross(d, ac);
        float det = Vec3.Dot(ab, p);
        float inv = 1f / det;
        Vec3 s = o - a;
        float u = Vec3.Dot(s, p) * inv;
        if (u < -EdgeTolerance || u > 1f + EdgeTolerance)
        {
            return false;
        }

        Vec3 q = Vec3.Cross(s, ab);
        float v = Vec3.Dot(d, q) * inv;
        if (v < -EdgeTolerance || u + v > 1f + EdgeTolerance)
        {
            return false;
        }

        t = Vec3.Dot(ac, q) * inv;
        if (t < -EdgeTolerance)
        {
            return false;
        }

        t = MathF.Max(0f, t);
        normal = normal.normalized;
        return true;
    }

    private static bool Slab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f)
        {
            return o >= lo && o <= hi;
        }

        float a = (lo - o) / d;
        float b = (hi - o) / d;
        if (a > b)
        {
            (a, b) = (b, a);
        }

        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    /// <summary>The point of triangle abc nearest to p.</summary>
    public static Vec3 ClosestOnTriangle(Vec3 p, Vec3 a, Vec3 b, Vec3 c)
    {
        Vec3 ab = b - a;
        Vec3 ac = c - a;
        Vec3 ap = p - a;
        float d1 = Vec3.Dot(ab, ap);
        float d2 = Vec3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
        {
            return a;
        }

        Vec3 bp = p - b;
        float d3 = Vec3.Dot(ab, bp);
        float d4 = Vec3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            return b;
        }

        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            return a + ab * (d1 / (d1 - d3));
        }

        Vec3 cp = p - c;
        float d5 = Vec3.Dot(ab, cp);
        float d6 = Vec3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            return c;
        }

        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            return a + ac * (d2 / (d2 - d6));
        }

        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
        {
            return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        }

        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
