namespace Groundweave.Engine;

/// <summary>Builders of simple meshes, centred on the origin, with normals, texture coordinates and bounds.</summary>
public static class Primitives
{
    /// <summary>A flat square on the x–z plane facing up, split into <paramref name="subdivisions"/> cells per side.</summary>
    /// <remarks>Texture coordinates run from 0 to 1 across the square: u along x, v along z.</remarks>
    public static Mesh Plane(float size = 10f, int subdivisions = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(subdivisions, 1);
        int side = subdivisions + 1;
        var vertices = new Vec3[side * side];
        var normals = new Vec3[vertices.Length];
        var uv = new Vec2[vertices.Length];
        for (int row = 0; row < side; row++)
        {
            for (int column = 0; column < side; column++)
            {
                float u = (float)column / subdivisions;
                float v = (float)row / subdivisions;
                int i = row * side + column;
                vertices[i] = new Vec3((u - 0.5f) * size, 0f, (v - 0.5f) * size);
                normals[i] = Vec3.up;
                uv[i] = new Vec2(u, v);
            }
        }

        var triangles = new int[subdivisions * subdivisions * 6];
        int t = 0;
        for (int row = 0; row < subdivisions; row++)
        {
            for (int column = 0; column < subdivisions; column++)
            {
                int near = row * side + column;
                int far = near + side;

                // Seen from above, x is right and z is up the page: near-left, far-left, far-right is clockwise.
                triangles[t++] = near;
                triangles[t++] = far;
                triangles[t++] = far + 1;
                triangles[t++] = near;
                triangles[t++] = far + 1;
                triangles[t++] = near + 1;
            }
        }

        return Build("Plane", vertices, normals, uv, triangles);
    }

    /// <summary>A cube with an edge of <paramref name="size"/>; each face has its own four vertices for hard edges.</summary>
    public static Mesh Cube(float size = 1f)
    {
        ReadOnlySpan<Vec3> faceNormals = [Vec3.right, Vec3.left, Vec3.up, Vec3.down, Vec3.forward, Vec3.back];
        float h = size * 0.5f;
        var vertices = new Vec3[24];
        var normals = new Vec3[24];
        var uv = new Vec2[24];
        var triangles = new int[36];
        for (int face = 0; face < 6; face++)
        {
            Vec3 n = faceNormals[face];

            // Seen from outside the face, v points up the face and u = n × v to the right.
            Vec3 v = MathF.Abs(n.y) > 0.5f ? Vec3.forward : Vec3.up;
            Vec3 u = Vec3.Cross(n, v);
            int first = face * 4;
            vertices[first] = (n - u - v) * h;
            vertices[first + 1] = (n - u + v) * h;
            vertices[first + 2] = (n + u + v) * h;
            vertices[first + 3] = (n + u - v) * h;
            uv[first] = new Vec2(0f, 0f);
            uv[first + 1] = new Vec2(0f, 1f);
            uv[first + 2] = new Vec2(1f, 1f);
            uv[first + 3] = new Vec2(1f, 0f);
            for (int k = 0; k < 4; k++)
            {
                normals[first + k] = n;
            }

            int t = face * 6;
            triangles[t] = first;
            triangles[t + 1] = first + 1;
            triangles[t + 2] = first + 2;
            triangles[t + 3] = first;
            triangles[t + 4] = first + 2;
            triangles[t + 5] = first + 3;
        }

        return Build("Cube", vertices, normals, uv, triangles);
    }

    /// <summary>A UV sphere: <paramref name="longitudeSegments"/> around the y axis, <paramref name="latitudeSegments"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int longitudeSegments = 24, int latitudeSegments = 16)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(longitudeSegments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(latitudeSegments, 2);
        int columns = longitudeSegments + 1;
        int rows = latitudeSegments + 1;
        var vertices = new Vec3[columns * rows];
        var normals = new Vec3[vertices.Length];
        var uv = new Vec2[vertices.Length];
        for (int row = 0; row < rows; row++)
        {
            float polar = MathF.PI * row / latitudeSegments;
            for (int column = 0; column < columns; column++)
            {
                // The angle turns +z toward +x, as a positive yaw does.
                float around = 2f * MathF.PI * column / longitudeSegments;
                var n = new Vec3(MathF.Sin(polar) * MathF.Sin(around), MathF.Cos(polar), MathF.Sin(polar) * MathF.Cos(around));
                int i = row * columns + column;
                normals[i] = n;
                vertices[i] = n * radius;
                uv[i] = new Vec2((float)column / longitudeSegments, 1f - (float)row / latitudeSegments);
            }
        }

        // The rows at the poles give one triangle per segment, the others two.
        var triangles = new int[longitudeSegments * (latitudeSegments - 1) * 6];
        int t = 0;
        for (int row = 0; row < latitudeSegments; row++)
        {
            for (int column = 0; column < longitudeSegments; column++)
            {
                // Seen from outside, a growing column lies to the left: upperRight is (row, column).
                int upperRight = row * columns + column;
                int upperLeft = upperRight + 1;
                int lowerRight = upperRight + columns;
                int lowerLeft = lowerRight + 1;
                if (row > 0)
                {
                    triangles[t++] = lowerLeft;
                    triangles[t++] = upperLeft;
                    triangles[t++] = upperRight;
                }

                if (row < latitudeSegments - 1)
                {
                    triangles[t++] = lowerLeft;
                    triangles[t++] = upperRight;
                    triangles[t++] = lowerRight;
                }
            }
        }

        return Build("Sphere", vertices, normals, uv, triangles);
    }

    private static Mesh Build(string name, Vec3[] vertices, Vec3[] normals, Vec2[] uv, int[] triangles)
    {
        var mesh = new Mesh(name)
        {
            vertices = vertices,
            normals = normals,
            uv = uv,
            triangles = triangles,
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
