using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Extrudes a side outline across the car into a panel with bevelled edges, each edge run into the builder its tag names.</summary>
/// <remarks>
/// The outline spans x ±(<c>halfWidth</c> − <c>bevel</c>); a bevel strip joins it to the side faces, which are the outline inset
/// by <c>bevel</c> at x ±<c>halfWidth</c>. <c>widthScale</c> then narrows every x by its (z, y), for tumblehome and a rounded plan.
/// </remarks>
public static class ProfileExtrusion
{
    /// <summary>Where one tag's faces go: its builder and vertex colour; a null builder leaves those faces out.</summary>
    /// <remarks>A crowned surface bows outward across the car, most where it faces up: bonnet, roof and glass get a camber.</remarks>
    public readonly record struct Surface(MeshBuilder? builder, Rgba color, bool crowned = false);

    /// <summary>Columns across the car of a crowned run, and how far its middle bows out.</summary>
    public const int CrownColumns = 6;
    public const float Crown = 0.035f;

    public static void Extrude(
        Vec2[] outline,
        int[] tags,
        float halfWidth,
        float bevel,
        Func<float, float, float> widthScale,
        Func<int, Surface> surfaceOf,
        Surface bevelSurface,
        Surface sideSurface)
    {
        Vec2[] inset = ProfileOutline.Inset(outline, bevel);
        int n = outline.Length;
        float inner = halfWidth - bevel;

        // Runs of one tag across the car, each with its own vertices so the tags meet at hard edges.
        int start = 0;
        while (start < n && tags[start] == tags[(start + n - 1) % n] && start < n - 1)
        {
            start++;
        }

        int edge = 0;
        while (edge < n)
        {
            int first = (start + edge) % n;
            int tag = tags[first];
            int length = 1;
            while (edge + length < n && tags[(start + edge + length) % n] == tag)
            {
                length++;
            }

            Surface surface = surfaceOf(tag);
            if (surface.builder is { } b)
            {
                if (surface.crowned)
                {
                    CrownedStrip(b, outline, first, length, inner, widthScale, surface.color);
                }
                else
                {
                    Strip(b, outline, outline, first, length, -inner, inner, widthScale, surface.color, Vec2.zero);
                }
            }

            edge += length;
        }

        if (bevelSurface.builder is { } bevelBuilder)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                Strip(bevelBuilder, side < 0 ? inset : outline, side < 0 ? outline : inset, 0, n,
                    side < 0 ? -halfWidth : inner, side < 0 ? -inner : halfWidth, widthScale, bevelSurface.color, new Vec2(side, 0f));
            }
        }

        if (sideSurface.builder is { } sideBuilder)
        {
            int[] triangles = ProfileOutline.Triangulate(inset);
            for (int side = -1; side <= 1; side += 2)
            {
                int baseIndex = sideBuilder.VertexCount;
                var normal = new Vec3(side, 0f, 0f);
                foreach (Vec2 p in inset)
                {
                    sideBuilder.AddVertex(Place(side * halfWidth, p, widthScale), normal, new Vec2(p.x, p.y), sideSurface.color);
                }

                for (int t = 0; t < triangles.Length; t += 3)
                {
                    sideBuilder.AddTriangle(baseIndex + triangles[t], baseIndex + triangles[t + 1], baseIndex + triangles[t + 2], normal);
                }
            }
        }
    }

    /// <summary>A point of the outline (z, y) at <paramref name="x"/>, narrowed by the width scale.</summary>
    public static Vec3 Place(float x, Vec2 p, Func<float, float, float> widthScale) => new(x * widthScale(p.x, p.y), p.y, p.x);

    // A run across the car in columns, each point pushed out along the outline's normal by a bow that is zero at both edges.
    private static void CrownedStrip(MeshBuilder b, Vec2[] a, int first, int length, float inner,
        Func<float, float, float> widthScale, Rgba color)
    {
        int n = a.Length;
        int baseIndex = b.VertexCount;
        const int Columns = CrownColumns;
        for (int k = 0; k <= length; k++)
        {
            int i = (first + k) % n;
            Vec2 normal = -(ProfileOutline.InwardNormal(a[(i + n - 1) % n], a[i]) + ProfileOutline.InwardNormal(a[i], a[(i + 1) % n])).normalized;
            float lift = Crown * MathF.Max(0f, normal.y);
            for (int c = 0; c <= Columns; c++)
            {
                float s = -1f + 2f * c / Columns;
                Vec2 p = a[i] + normal * (lift * (1f - s * s));
                b.AddVertex(Place(s * inner, p, widthScale), new Vec3(0f, normal.y, normal.x), new Vec2((float)c / Columns, k), color);
            }
        }

        for (int k = 0; k < length; k++)
        {
            int i = (first + k) % n;
            Vec2 edgeNormal = -ProfileOutline.InwardNormal(a[i], a[(i + 1) % n]);
            for (int c = 0; c < Columns; c++)
            {
                float s = -1f + (2f * c + 1f) / Columns;
                var outward = new Vec3(s * 0.5f, edgeNormal.y, edgeNormal.x);
                int v = baseIndex + k * (Columns + 1) + c;
                b.AddQuad(v, v + 1, v + Columns + 2, v + Columns + 1, outward);
            }
        }
    }

    // Quads along edges first..first+length, from outline a at x0 to outline b at x1; the lean tips the outward normal sideways.
    private static void Strip(MeshBuilder b, Vec2[] a, Vec2[] c, int first, int length, float x0, float x1,
        Func<float, float, float> widthScale, Rgba color, Vec2 lean)
    {
        int n = a.Length;
        int baseIndex = b.VertexCount;
        for (int k = 0; k <= length; k++)
        {
            int i = (first + k) % n;
            Vec2 normal = -(ProfileOutline.InwardNormal(a[(i + n - 1) % n], a[i]) + ProfileOutline.InwardNormal(a[i], a[(i + 1) % n])).normalized;
            var n3 = new Vec3(lean.x, normal.y, normal.x);
            b.AddVertex(Place(x0, a[i], widthScale), n3, new Vec2(0f, k), color);
            b.AddVertex(Place(x1, c[i], widthScale), n3, new Vec2(1f, k), color);
        }

        for (int k = 0; k < length; k++)
        {
            int i = (first + k) % n;
            Vec2 edgeNormal = -ProfileOutline.InwardNormal(a[i], a[(i + 1) % n]);
            var outward = new Vec3(lean.x * 0.7f, edgeNormal.y, edgeNormal.x);
            int v = baseIndex + k * 2;
            b.AddQuad(v, v + 1, v + 3, v + 2, outward);
        }
    }
}
