namespace Groundweave.Engine;

/// <summary>Triangle geometry with per-vertex normals, texture coordinates and colours.</summary>
/// <remarks>
/// A triangle's front face shows its corners in clockwise order, as seen in this left-handed world
/// (x right, y up, z forward). The arrays are held, not copied: after editing one in place, assign it
/// again (or call <see cref="MarkModified"/>) so that <see cref="version"/> moves and the renderer uploads it.
/// Main thread only.
/// </remarks>
public sealed class Mesh
{
    private Vec3[] vertexArray = [];
    private Vec3[] normalArray = [];
    private Vec2[] uvArray = [];
    private Rgba[] colorArray = [];
    private int[] triangleArray = [];
    private Bounds meshBounds;

    public Mesh()
    {
    }

    public Mesh(string name)
    {
        this.name = name;
    }

    public string name { get; set; } = "";

    /// <summary>Moves on with every change; the renderer uploads again when it differs from what it drew.</summary>
    public int version { get; private set; }

    public int vertexCount => vertexArray.Length;

    public Vec3[] vertices
    {
        get => vertexArray;
        set
        {
            vertexArray = value ?? [];
            MarkModified();
        }
    }

    /// <summary>One normal per vertex, or empty.</summary>
    public Vec3[] normals
    {
        get => normalArray;
        set
        {
            normalArray = value ?? [];
            MarkModified();
        }
    }

    /// <summary>One texture coordinate per vertex, or empty.</summary>
    public Vec2[] uv
    {
        get => uvArray;
        set
        {
            uvArray = value ?? [];
            MarkModified();
        }
    }

    /// <summary>One colour per vertex, or empty (drawn white).</summary>
    public Rgba[] colors
    {
        get => colorArray;
        set
        {
            colorArray = value ?? [];
            MarkModified();
        }
    }

    /// <summary>Three vertex indices per triangle.</summary>
    /// <exception cref="ArgumentException">The length is not a multiple of three, or an index lies outside the vertices.</exception>
    public int[] triangles
    {
        get => triangleArray;
        set
        {
            value ??= [];
            if (value.Length % 3 != 0)
            {
                throw new ArgumentException($"Mesh \"{name}\": the triangle list has {value.Length} indices, not a multiple of 3.", nameof(value));
            }

            for (int i = 0; i < value.Length; i++)
            {
                if ((uint)value[i] >= (uint)vertexArray.Length)
                {
                    throw new ArgumentException(
                        $"Mesh \"{name}\": triangle index {value[i]} at position {i} is outside the {vertexArray.Length} vertices; set the vertices first.",
                        nameof(value));
                }
            }

            triangleArray = value;
            MarkModified();
        }
    }

    /// <summary>The box around the vertices, in the mesh's own coordinates, as of the last <see cref="RecalculateBounds"/>.</summary>
    public Bounds bounds
    {
        get => meshBounds;
        set
        {
            meshBounds = value;
            MarkModified();
        }
    }

    /// <summary>Tells the renderer that an array was edited in place.</summary>
    public void MarkModified() => version++;

    /// <summary>Removes all geometry.</summary>
    public void Clear()
    {
        vertexArray = [];
        normalArray = [];
        uvArray = [];
        colorArray = [];
        triangleArray = [];
        meshBounds = default;
        MarkModified();
    }

    /// <summary>Normals from the triangles: each vertex gets the area-weighted mean of its faces' normals.</summary>
    /// <remarks>Vertices shared by triangles come out smooth; split vertices give hard edges. Reuses the normal array when it fits.</remarks>
    public void RecalculateNormals()
    {
        Vec3[] result = normalArray.Length == vertexArray.Length ? normalArray : new Vec3[vertexArray.Length];
        Array.Clear(result);
        for (int i = 0; i + 2 < triangleArray.Length; i += 3)
        {
            int a = triangleArray[i];
            int b = triangleArray[i + 1];
            int c = triangleArray[i + 2];
            Vec3 pa = vertexArray[a];

            // Clockwise front faces: (b − a) × (c − a) points out of the front. Its length is twice the area.
            Vec3 face = Vec3.Cross(vertexArray[b] - pa, vertexArray[c] - pa);
            result[a] += face;
            result[b] += face;
            result[c] += face;
        }

        for (int i = 0; i < result.Length; i++)
        {
            result[i] = result[i].normalized;
        }

        normalArray = result;
        MarkModified();
    }

    /// <summary>Sets <see cref="bounds"/> to the box around all vertices (an empty mesh gets a zero box).</summary>
    public void RecalculateBounds()
    {
        if (vertexArray.Length == 0)
        {
            meshBounds = default;
        }
        else
        {
            Vec3 lo = vertexArray[0];
            Vec3 hi = lo;
            for (int i = 1; i < vertexArray.Length; i++)
            {
                lo = Vec3.Min(lo, vertexArray[i]);
                hi = Vec3.Max(hi, vertexArray[i]);
            }

            meshBounds = default;
            meshBounds.SetMinMax(lo, hi);
        }

        MarkModified();
    }
}
