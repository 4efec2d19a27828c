/*
 * Gathers geometry in parallel lists and copies it into a Mesh at the end. Shape methods add their
 * vertices first and then pass indices to AddTriangle, directly or through AddQuad, together with
 * a direction that points out of the solid. AddTriangle alone writes the triangle list and picks
 * the winding from that direction, so shapes need not care about corner order beyond going around
 * the edge. Several shapes can share one builder, which is why each remembers the index where its
 * own vertices begin. The lists are not cleared by ToMesh, so a later call includes everything
 * added so far.
 */
using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Collects vertices and triangles for meshes made in code; triangles are wound so their front faces outward.</summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// This list and the next three share one index per vertex and must grow together, which
    /// AddVertex ensures.
    /// </summary>
    private readonly List<Vec3> vertices = new();
    private readonly List<Vec3> normals = new();
    private readonly List<Vec2> uvs = new();
    private readonly List<Rgba> colors = new();
    /// <summary>
    /// Three indices into the vertex lists for each triangle.
    /// </summary>
    private readonly List<int> triangles = new();

    public int VertexCount => vertices.Count;

    /// <summary>
    /// Returns the new vertex's index, which the triangle methods take.
    /// </summary>
    public int AddVertex(Vec3 position, Vec3 normal, Vec2 uv, Rgba color)
    {
        vertices.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(color);
        return vertices.Count - 1;
    }

    public Vec3 GetVertex(int index) => vertices[index];

    /// <summary>
    /// Changes the position alone. The normal and the winding of triangles already added stay as
    /// they were, so a move that turns a face would leave both out of date.
    /// </summary>
    public void SetVertex(int index, Vec3 position) => vertices[index] = position;

    /// <summary>Adds a triangle whose front faces along <paramref name="outward"/> (the engine's clockwise rule).</summary>
    public void AddTriangle(int a, int b, int c, Vec3 outward)
    {
        // For corners (0,0,0), (1,0,0), (0,0,1) the cross product is (0,−1,0). With an outward
        // direction of up the dot product is −1, so b and c swap. A zero result, as from a
        // triangle without area, keeps the given order.
        Vec3 face = Vec3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (Vec3.Dot(face, outward) < 0f)
        {
            (b, c) = (c, b);
        }

        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    /// <summary>A quad from four corners in order around its edge.</summary>
    public void AddQuad(int a, int b, int c, int d, Vec3 outward)
    {
        // Splits along the a–c diagonal. Corners given out of edge order would make the two halves
        // overlap.
        AddTriangle(a, b, c, outward);
        AddTriangle(a, c, d, outward);
    }

    /// <summary>A tapered tube around the y axis from <paramref name="bottom"/> up to <paramref name="top"/>, with a cap on top.</summary>
    public void AddTube(Vec3 bottom, Vec3 top, float bottomRadius, float topRadius, int sides, Rgba color, bool capTop)
    {
        int start = vertices.Count;
        for (int ring = 0; ring < 2; ring++)
        {
            Vec3 centre = ring == 0 ? bottom : top;
            float r = ring == 0 ? bottomRadius : topRadius;
            // One vertex more than there are sides: the last repeats the first one's position with
            // u = 1, so the texture does not run backwards across the closing side.
            for (int s = 0; s <= sides; s++)
            {
                float a = 2f * MathF.PI * s / sides;
                // The normal is horizontal even on a tapered tube; ToMesh must recompute normals
                // if the slope should show in the shading.
                var dir = new Vec3(MathF.Sin(a), 0f, MathF.Cos(a));
                AddVertex(centre + dir * r, dir, new Vec2((float)s / sides, ring), color);
            }
        }

        for (int s = 0; s < sides; s++)
        {
            int a0 = start + s, a1 = start + s + 1;
            // The top ring begins sides + 1 vertices after the bottom one, so with 6 sides b0 is
            // a0 + 7.
            int b0 = start + sides + 1 + s, b1 = b0 + 1;
            Vec3 mid = (vertices[a0] + vertices[a1] + vertices[b0] + vertices[b1]) * 0.25f;
            // Outward is measured from the vertical line through the bottom centre, so the top
            // should stay roughly above the bottom.
            Vec3 axisPoint = new Vec3(bottom.x, mid.y, bottom.z);
            AddQuad(a0, a1, b1, b0, mid - axisPoint);
        }

        // A pointed top needs no cap, as its triangles would have no area. The cap reuses the
        // upper ring's vertices with their sideways normals, and the bottom stays open.
        if (capTop && topRadius > 0f)
        {
            int centreIndex = AddVertex(top, Vec3.up, new Vec2(0.5f, 0.5f), color);
            for (int s = 0; s < sides; s++)
            {
                AddTriangle(centreIndex, start + sides + 1 + s, start + sides + 2 + s, Vec3.up);
            }
        }
    }

    /// <summary>
    /// A flat-shaded six-sided solid from eight corners: the bottom face (−x−z, +x−z, +x+z, −x+z), then the top face in the
    /// same order. Tapered boxes of this kind make up car bodies.
    /// </summary>
    public void AddHexahedron(ReadOnlySpan<Vec3> c, Rgba color)
    {
        // The mean of the corners serves as an inside point from which each face's outward side is
        // judged, so the solid should be convex. Exactly eight corners are expected, as the
        // divisor is fixed.
        Vec3 centre = Vec3.zero;
        foreach (Vec3 p in c)
        {
            centre += p;
        }

        centre *= 1f / 8f;
        Face(c[0], c[1], c[2], c[3]);
        Face(c[4], c[5], c[6], c[7]);
        Face(c[0], c[1], c[5], c[4]);
        Face(c[1], c[2], c[6], c[5]);
        Face(c[2], c[3], c[7], c[6]);
        Face(c[3], c[0], c[4], c[7]);

        void Face(Vec3 a, Vec3 b, Vec3 d, Vec3 e)
        {
            Vec3 mid = (a + b + d + e) * 0.25f;
            // Crossing the diagonals instead of two edges still gives a normal when two
            // neighbouring corners coincide and the face is really a triangle.
            Vec3 n = Vec3.Cross(d - a, e - b).normalized;
            if (Vec3.Dot(n, mid - centre) < 0f)
            {
                n = -n;
            }

            // Every face gets its own four vertices, which keeps the edges hard and makes 24 per
            // solid. CarParts relies on that number when it shifts a box after adding it.
            int ia = AddVertex(a, n, new Vec2(0f, 0f), color);
            int ib = AddVertex(b, n, new Vec2(1f, 0f), color);
            int id = AddVertex(d, n, new Vec2(1f, 1f), color);
            int ie = AddVertex(e, n, new Vec2(0f, 1f), color);
            AddQuad(ia, ib, id, ie, n);
        }
    }

    /// <summary>A tapered box: a bottom rectangle and a top rectangle, each given by its x half-width and z range.</summary>
    public void AddTaperedBox(float bottomY, float topY, float bottomHalfWidth, float bottomZMin, float bottomZMax,
        float topHalfWidth, float topZMin, float topZMax, Rgba color)
    {
        // The box is always symmetric about x = 0; a caller that wants it elsewhere moves the
        // vertices afterwards.
        Span<Vec3> corners =
        [
            new(-bottomHalfWidth, bottomY, bottomZMin), new(bottomHalfWidth, bottomY, bottomZMin),
            new(bottomHalfWidth, bottomY, bottomZMax), new(-bottomHalfWidth, bottomY, bottomZMax),
            new(-topHalfWidth, topY, topZMin), new(topHalfWidth, topY, topZMin),
            new(topHalfWidth, topY, topZMax), new(-topHalfWidth, topY, topZMax),
        ];
        AddHexahedron(corners, color);
    }

    /// <summary>An axis-aligned box.</summary>
    public void AddBox(Vec3 centre, Vec3 size, Rgba color)
    {
        Vec3 h = size * 0.5f;
        Span<Vec3> corners =
        [
            centre + new Vec3(-h.x, -h.y, -h.z), centre + new Vec3(h.x, -h.y, -h.z),
            centre + new Vec3(h.x, -h.y, h.z), centre + new Vec3(-h.x, -h.y, h.z),
            centre + new Vec3(-h.x, h.y, -h.z), centre + new Vec3(h.x, h.y, -h.z),
            centre + new Vec3(h.x, h.y, h.z), centre + new Vec3(-h.x, h.y, h.z),
        ];
        AddHexahedron(corners, color);
    }

    /// <summary>A disc-shaped cylinder around the x axis (a wheel's axle), from x0 to x1.</summary>
    public void AddWheelDisc(float x0, float x1, float radius, int sides, Rgba color, float innerRadius = 0f)
    {
        // Builds the two end faces, the one at x0 facing −x and the one at x1 facing +x, so x0
        // must be the smaller.
        for (int side = 0; side < 2; side++)
        {
            float x = side == 0 ? x0 : x1;
            var normal = new Vec3(side == 0 ? -1f : 1f, 0f, 0f);
            // Without an inner radius each end is a fan around a centre vertex; with one it is a
            // flat ring. The hole gets no wall of its own, so the caller has to cover it.
            if (innerRadius <= 0f)
            {
                int centre = AddVertex(new Vec3(x, 0f, 0f), normal, new Vec2(0.5f, 0.5f), color);
                int first = VertexCount;
                for (int s = 0; s <= sides; s++)
                {
                    float a = 2f * MathF.PI * s / sides;
                    AddVertex(new Vec3(x, MathF.Sin(a) * radius, MathF.Cos(a) * radius), normal, new Vec2(0.5f + 0.5f * MathF.Sin(a), 0.5f + 0.5f * MathF.Cos(a)), color);
                }

                for (int s = 0; s < sides; s++)
                {
                    AddTriangle(centre, first + s, first + s + 1, normal);
                }
            }
            else
            {
                int first = VertexCount;
                for (int s = 0; s <= sides; s++)
                {
                    float a = 2f * MathF.PI * s / sides;
                    var dir = new Vec3(0f, MathF.Sin(a), MathF.Cos(a));
                    AddVertex(new Vec3(x, 0f, 0f) + dir * innerRadius, normal, Vec2.zero, color);
                    AddVertex(new Vec3(x, 0f, 0f) + dir * radius, normal, Vec2.one, color);
                }

                for (int s = 0; s < sides; s++)
                {
                    // Vertices alternate inner and outer, so each step advances by two: i0 and i0
                    // + 1 are this angle's pair, i0 + 2 and i0 + 3 the next one's.
                    int i0 = first + s * 2;
                    AddQuad(i0, i0 + 1, i0 + 3, i0 + 2, normal);
                }
            }
        }

        // The rolling surface has vertices of its own with radial normals, so the rim against the
        // end faces stays a sharp edge.
        int ring = VertexCount;
        for (int s = 0; s <= sides; s++)
        {
            float a = 2f * MathF.PI * s / sides;
            var dir = new Vec3(0f, MathF.Sin(a), MathF.Cos(a));
            AddVertex(new Vec3(x0, 0f, 0f) + dir * radius, dir, new Vec2((float)s / sides, 0f), color);
            AddVertex(new Vec3(x1, 0f, 0f) + dir * radius, dir, new Vec2((float)s / sides, 1f), color);
        }

        for (int s = 0; s < sides; s++)
        {
            int i0 = ring + s * 2;
            // Vertices i0 and i0 + 3 are opposite corners, so their mean is the quad's middle;
            // subtracting the axis midpoint leaves a purely radial direction.
            Vec3 outward = (GetVertex(i0) + GetVertex(i0 + 3)) * 0.5f - new Vec3((x0 + x1) * 0.5f, 0f, 0f);
            AddQuad(i0, i0 + 1, i0 + 3, i0 + 2, outward);
        }
    }

    /// <summary>A closed blob: an icosphere of <paramref name="subdivisions"/> steps, each vertex moved by <paramref name="shape"/>.</summary>
    public void AddBlob(Vec3 centre, Vec3 radii, int subdivisions, Func<Vec3, float> shape, Func<Vec3, Rgba> color)
    {
        (List<Vec3> points, List<int> faces) = Icosphere(subdivisions);
        int start = vertices.Count;
        foreach (Vec3 p in points)
        {
            // The shape function receives the unit direction from the centre; returning 1
            // everywhere gives a plain ellipsoid.
            float scale = shape(p);
            Vec3 pos = centre + new Vec3(p.x * radii.x, p.y * radii.y, p.z * radii.z) * scale;
            // The stored normal is the direction on the unit sphere, so it ignores radii and shape
            // until ToMesh recomputes it.
            AddVertex(pos, p, new Vec2(0.5f + MathF.Atan2(p.x, p.z) / (2f * MathF.PI), 0.5f + p.y * 0.5f), color(p));
        }

        for (int i = 0; i < faces.Count; i += 3)
        {
            // Taken from the undeformed sphere, this stays a good guide to outward as long as
            // shape returns positive values.
            Vec3 outward = (points[faces[i]] + points[faces[i + 1]] + points[faces[i + 2]]) * (1f / 3f);
            AddTriangle(start + faces[i], start + faces[i + 1], start + faces[i + 2], outward);
        }
    }

    /// <summary>The collected geometry as a mesh; smooth normals are recomputed when asked.</summary>
    public Mesh ToMesh(string name, bool recalculateNormals)
    {
        var mesh = new Mesh(name)
        {
            vertices = vertices.ToArray(),
            normals = normals.ToArray(),
            uv = uvs.ToArray(),
            colors = colors.ToArray(),
            triangles = triangles.ToArray(),
        };
        if (recalculateNormals)
        {
            mesh.RecalculateNormals();
        }

        // Runs last so that the bounds cover the final positions, including those changed through
        // SetVertex.
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Starts from 12 points and 20 faces, and each step splits a face into four. Two steps give
    /// 320 faces and 162 points, so the cost grows quickly; zero steps return the plain
    /// icosahedron.
    /// </summary>
    private static (List<Vec3> points, List<int> faces) Icosphere(int subdivisions)
    {
        // The golden ratio, about 1.618, which makes all edges of the icosahedron equally long.
        float t = (1f + MathF.Sqrt(5f)) * 0.5f;
        var points = new List<Vec3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < points.Count; i++)
        {
            points[i] = points[i].normalized;
        }

        var faces = new List<int>
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        for (int s = 0; s < subdivisions; s++)
        {
            var midpoints = new Dictionary<long, int>();
            var next = new List<int>(faces.Count * 4);
            for (int i = 0; i < faces.Count; i += 3)
            {
                int a = faces[i], b = faces[i + 1], c = faces[i + 2];
                int ab = Midpoint(a, b), bc = Midpoint(b, c), ca = Midpoint(c, a);
                // Three corner triangles and the middle one replace the old face. Existing points
                // keep their indices, and new ones are only appended.
                next.AddRange([a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca]);
            }

            faces = next;

            int Midpoint(int i, int j)
            {
                // The smaller index fills the high 32 bits and the larger the low ones, so edge
                // 3–7 gives the same key as 7–3. The two faces on an edge thus share one midpoint
                // instead of adding it twice.
                long key = ((long)Math.Min(i, j) << 32) | (uint)Math.Max(i, j);
                if (!midpoints.TryGetValue(key, out int index))
                {
                    points.Add(((points[i] + points[j]) * 0.5f).normalized);
                    index = points.Count - 1;
                    midpoints[key] = index;
                }

                return index;
            }
        }

        return (points, faces);
    }
}
