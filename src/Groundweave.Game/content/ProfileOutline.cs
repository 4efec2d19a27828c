using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>A closed side outline of a body panel in the car's (z, y) plane, drawn with rounded corners and arcs.</summary>
/// <remarks>
/// Each point carries a surface tag for the edge that leaves it, so one outline can be part paint, part glass, part dark
/// liner. <see cref="Build"/> rounds the corners and returns the outline counter-clockwise (z to the right, y up). A
/// rounded corner that is later inset must have a radius larger than the inset, or the inset outline folds over itself.
/// </remarks>
public sealed class ProfileOutline
{
    private readonly List<(Vec2 point, float radius, int tag)> controls = new();

    /// <summary>A corner at (<paramref name="z"/>, <paramref name="y"/>), rounded with <paramref name="radius"/>.</summary>
    public ProfileOutline Corner(float z, float y, float radius, int tag)
    {
        controls.Add((new Vec2(z, y), radius, tag));
        return this;
    }

    /// <summary>Sharp points along an arc round <paramref name="centre"/> from angle <paramref name="from"/> to <paramref name="to"/> (radians, 0 along +z).</summary>
    public ProfileOutline Arc(Vec2 centre, float radius, float from, float to, int steps, int tag)
    {
        for (int i = 0; i <= steps; i++)
        {
            float a = from + (to - from) * i / steps;
            controls.Add((centre + new Vec2(MathF.Cos(a), MathF.Sin(a)) * radius, 0f, tag));
        }

        return this;
    }

    /// <summary>The outline with its corners rounded, counter-clockwise, and each point's tag.</summary>
    public (Vec2[] points, int[] tags) Build()
    {
        var points = new List<Vec2>();
        var tags = new List<int>();
        int n = controls.Count;
        for (int i = 0; i < n; i++)
        {
            (Vec2 p, float radius, int tag) = controls[i];
            Vec2 previous = controls[(i + n - 1) % n].point;
            Vec2 next = controls[(i + 1) % n].point;
            if (radius <= 0f)
            {
                points.Add(p);
                tags.Add(tag);
                continue;
            }

            float toPrevious = (previous - p).magnitude;
            float toNext = (next - p).magnitude;
            float r = MathF.Min(radius, 0.45f * MathF.Min(toPrevious, toNext));
            Vec2 a = p + (previous - p) * (r / toPrevious);
            Vec2 b = p + (next - p) * (r / toNext);
            const int Steps = 5;
            for (int s = 0; s <= Steps; s++)
            {
                float t = (float)s / Steps;
                float u = 1f - t;
                points.Add(a * (u * u) + p * (2f * u * t) + b * (t * t));
                tags.Add(tag);
            }
        }

        RemoveDuplicates(points, tags);
        if (SignedArea(points) < 0f)
        {
            // Reverse the walk; each edge keeps its tag, which now sits on its other end.
            points.Reverse();
            tags.Reverse();
            int first = tags[0];
            for (int i = 0; i < tags.Count - 1; i++)
            {
                tags[i] = tags[i + 1];
            }

            tags[^1] = first;
        }

        return (points.ToArray(), tags.ToArray());
    }

    /// <summary>The outline moved inward by <paramref name="distance"/>, corner by corner.</summary>
    public static Vec2[] Inset(Vec2[] points, float distance)
    {
        int n = points.Length;
        var result = new Vec2[n];
        for (int i = 0; i < n; i++)
        {
            Vec2 inPrevious = InwardNormal(points[(i + n - 1) % n], points[i]);
            Vec2 inNext = InwardNormal(points[i], points[(i + 1) % n]);
            Vec2 mean = (inPrevious + inNext).normalized;
            if (mean.sqrMagnitude < 0.5f)
            {
                mean = inNext;
            }

            float miter = MathF.Max(0.35f, Vec2.Dot(mean, inNext));
            result[i] = points[i] + mean * (distance / miter);
        }

        return result;
    }

    /// <summary>The left-hand normal of the edge from <paramref name="a"/> to <paramref name="b"/>: inward on a counter-clockwise outline.</summary>
    public static Vec2 InwardNormal(Vec2 a, Vec2 b)
    {
        Vec2 d = (b - a).normalized;
        return new Vec2(-d.y, d.x);
    }

    public static float SignedArea(IReadOnlyList<Vec2> points)
    {
        float area = 0f;
        for (int i = 0; i < points.Count; i++)
        {
            Vec2 a = points[i];
            Vec2 b = points[(i + 1) % points.Count];
            area += a.x * b.y - b.x * a.y;
        }

        return area * 0.5f;
    }

    /// <summary>Triangles filling a simple counter-clockwise polygon, as index triples (ear clipping).</summary>
    /// <exception cref="InvalidOperationException">The outline folds over itself, so no triangles fill it.</exception>
    public static int[] Triangulate(Vec2[] points)
    {
        var remaining = new List<int>(Enumerable.Range(0, points.Length));
        var result = new List<int>((points.Length - 2) * 3);
        int i = 0;
        int misses = 0;
        while (remaining.Count > 3)
        {
            int count = remaining.Count;
            i %= count;
            int ia = remaining[(i + count - 1) % count], ib = remaining[i], ic = remaining[(i + 1) % count];
            float turn = Cross(points[ib] - points[ia], points[ic] - points[ib]);
            bool straight = MathF.Abs(turn) < 1e-7f && Vec2.Dot(points[ib] - points[ia], points[ic] - points[ib]) > 0f;
            if (straight || IsEar(points, remaining, ia, ib, ic))
            {
                // A point on a straight run adds no area; it goes without a triangle.
                if (!straight)
                {
                    result.AddRange([ia, ib, ic]);
                }

                remaining.RemoveAt(i);
                i = Math.Max(0, i - 1);
                misses = 0;
            }
            else if (++misses > count)
            {
                throw new InvalidOperationException($"An outline of {points.Length} points folds over itself; {count} points are left unfilled.");
            }
            else
            {
                i++;
            }
        }

        result.AddRange([remaining[0], remaining[1], remaining[2]]);
        float filled = 0f;
        for (int t = 0; t < result.Count; t += 3)
        {
            filled += Cross(points[result[t + 1]] - points[result[t]], points[result[t + 2]] - points[result[t]]) * 0.5f;
        }

        float area = SignedArea(points);
        if (MathF.Abs(filled - area) > 1e-3f * MathF.Abs(area) + 1e-6f)
        {
            throw new InvalidOperationException($"An outline of area {area} was filled with {filled}: it folds over itself.");
        }

        return result.ToArray();
    }

    private static bool IsEar(Vec2[] p, List<int> remaining, int ia, int ib, int ic)
    {
        Vec2 a = p[ia], b = p[ib], c = p[ic];
        if (Cross(b - a, c - b) <= 1e-9f)
        {
            return false;
        }

        foreach (int j in remaining)
        {
            if (j != ia && j != ib && j != ic && Inside(p[j], a, b, c))
            {
                return false;
            }
        }

        return true;
    }

    private static bool Inside(Vec2 q, Vec2 a, Vec2 b, Vec2 c) =>
        Cross(b - a, q - a) >= 0f && Cross(c - b, q - b) >= 0f && Cross(a - c, q - c) >= 0f;

    private static float Cross(Vec2 u, Vec2 v) => u.x * v.y - u.y * v.x;

    private static void RemoveDuplicates(List<Vec2> points, List<int> tags)
    {
        for (int i = points.Count - 1; i >= 0 && points.Count > 3; i--)
        {
            if ((points[i] - points[(i + 1) % points.Count]).sqrMagnitude < 1e-8f)
            {
                // The zero-length edge leaving point i goes; the edge into it now leads to the next point.
                points.RemoveAt(i);
                tags.RemoveAt(i);
            }
        }
    }
}
