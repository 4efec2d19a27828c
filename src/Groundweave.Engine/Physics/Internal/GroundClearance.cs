using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Groundweave.Engine;

/// <summary>How deep a body reaches below a terrain tile's surface, measured straight down.</summary>
/// <remarks>
/// Every figure is a real depth at a real point of the body (its lowest point towards each ground triangle under it, and its
/// underside straight above each ground sample), so the answer may fall short of the deepest point but never exceeds it: a body
/// lying on its ground reads its resting depth and nothing more. Wheels count with the bottom of the tyre where the suspension
/// now holds it.
/// </remarks>
internal static class GroundClearance
{
    /// <summary>Most ground samples read along each side of one shape; a larger shape reads every so many.</summary>
    private const int MostSamplesPerSide = 48;

    /// <summary>The box around a body's solid shapes and the bottoms of its tyres, at its pose in the solver.</summary>
    public static void Box(BodyLink b, out JBoundingBox box)
    {
        var body = b.Body!;
        JQuaternion r = body.Orientation;
        JVector p = body.Position;
        box = new JBoundingBox(new JVector(float.PositiveInfinity), new JVector(float.NegativeInfinity));
        foreach (RigidBodyShape shape in body.Shapes)
        {
            shape.CalculateBoundingBox(r, p, out JBoundingBox one);
            box = JBoundingBox.CreateMerged(box, one);
        }

        foreach (WheelCollider w in b.Wheels)
        {
            JVector bottom = TyreBottom(b, w).ToJ();
            box = JBoundingBox.CreateMerged(box, new JBoundingBox(bottom, bottom));
        }
    }

    /// <summary>The deepest the body reaches below the surface (positive) or its least clearance above it (negative).</summary>
    /// <returns>Negative infinity when no part of the body is over the tile.</returns>
    public static float Depth(BodyLink b, in Heightfield field)
    {
        var body = b.Body!;
        JQuaternion r = body.Orientation;
        JVector p = body.Position;
        float deepest = float.NegativeInfinity;
        foreach (RigidBodyShape shape in body.Shapes)
        {
            if (shape is IColliderShape { Link.IsTrigger: true })
            {
                continue;
            }

            deepest = MathF.Max(deepest, ShapeDepth(shape, r, p, field));
        }

        foreach (WheelCollider w in b.Wheels)
        {
            deepest = MathF.Max(deepest, Below(field, TyreBottom(b, w).ToJ()));
        }

        return deepest;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float ShapeDepth(RigidBodyShape shape, in JQuaternion r, in JVector p, in Heightfield field)
    {
        shape.CalculateBoundingBox(r, p, out JBoundingBox box);
        float deepest = Below(field, Support(shape, r, p, new JVector(0f, -1f, 0f)));

        float fx0 = (box.Min.X - field.Origin.x) / field.CellX;
        float fz0 = (box.Min.Z - field.Origin.z) / field.CellZ;
        float fx1 = (box.Max.X - field.Origin.x) / field.CellX;
        float fz1 = (box.Max.Z - field.Origin.z) / field.CellZ;
        int cells = field.Cells;
        if (fx1 < 0f || fz1 < 0f || fx0 > cells || fz0 > cells)
        {
            return deepest;
        }

        int x0 = Math.Clamp((int)MathF.Floor(fx0), 0, cells);
        int z0 = Math.Clamp((int)MathF.Floor(fz0), 0, cells);
        int x1 = Math.Clamp((int)MathF.Ceiling(fx1), 0, cells);
        int z1 = Math.Clamp((int)MathF.Ceiling(fz1), 0, cells);
        int stride = Math.Max(1, Math.Max(x1 - x0, z1 - z0) / MostSamplesPerSide + 1);
        ReadOnlySpan<float> heights = field.Heights;
        var up = new JVector(0f, 1f, 0f);
        float start = box.Min.Y - 1f;
        for (int z = z0; z <= z1; z += stride)
        {
            for (int x = x0; x <= x1; x += stride)
            {
                // The underside straight above this ground sample, from below the shape.
                JVector v = (field.Origin + field.Vertex(heights, x, z)).ToJ();
                var origin = new JVector(v.X, start, v.Z);
                if (shape.RayCast(origin, up, out _, out float lambda))
                {
                    deepest = MathF.Max(deepest, v.Y - (start + lambda));
                }

                if (x == x1 || z == z1)
                {
                    continue;
                }

                // The shape's deepest point towards each of the cell's two triangles (split from lower x, z to higher x, z).
                JVector v10 = (field.Origin + field.Vertex(heights, x + 1, z)).ToJ();
                JVector v01 = (field.Origin + field.Vertex(heights, x, z + 1)).ToJ();
                JVector v11 = (field.Origin + field.Vertex(heights, x + 1, z + 1)).ToJ();
                deepest = MathF.Max(deepest, Below(field, Support(shape, r, p, -UpFace(v, v01, v11))));
                deepest = MathF.Max(deepest, Below(field, Support(shape, r, p, -UpFace(v, v11, v10))));
            }
        }

        return deepest;
    }

    /// <summary>The up-facing normal of the triangle a, b, c (wound as the terrain's triangles are).</summary>
    private static JVector UpFace(in JVector a, in JVector b, in JVector c)
    {
        JVector n = JVector.Cross(b - a, c - a);
        if (n.Y < 0f)
        {
            n = -n;
        }

        float length = n.Length();
        return length > 0f ? n * (1f / length) : new JVector(0f, 1f, 0f);
    }

    /// <summary>The point of a shape farthest along a world direction.</summary>
    private static JVector Support(RigidBodyShape shape, in JQuaternion r, in JVector p, in JVector direction)
    {
        JVector local = JVector.ConjugatedTransform(direction, r);
        shape.SupportMap(local, out JVector point);
        return JVector.Transform(point, r) + p;
    }

    /// <summary>How far a point lies below the surface; negative infinity off the tile.</summary>
    private static float Below(in Heightfield field, in JVector point)
    {
        float ground = field.HeightAt(point.X, point.Z);
        return float.IsNaN(ground) ? float.NegativeInfinity : ground - point.Y;
    }

    /// <summary>The bottom of the tyre at the suspension's present extension.</summary>
    private static Vec3 TyreBottom(BodyLink b, WheelCollider w)
    {
        var body = b.Body!;
        WheelState s = w.solver;
        Quat r = body.Orientation.ToQuat();
        Vec3 up = r * s.MountRotation * Vec3.up;
        Vec3 origin = body.Position.ToVec3() + r * s.MountFromCenter;
        return origin - up * (s.Extension(w) + MathF.Max(1e-3f, w.radius));
    }
}
