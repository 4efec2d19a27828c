/*
 * Builds a car's part meshes by adding sized boxes and discs to a new MeshBuilder and turning that
 * into a named mesh. Body shapes and the spoiler's mounting point come from CarBodies, while
 * LayoutOf gives the wheel sizes that Tyre and Rim take as plain numbers. Those two work in
 * fractions of the same radius and width, so a rim fits its tyre only when both get equal values.
 * Spoiler, Tyre and Rim keep nothing between calls, so a repeated call builds another mesh.
 */
using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Meshes of the cars made in code: bodies, glass, trim, tyres, rims and spoilers, in the car's own axes.</summary>
/// <remarks>The car's origin sits on the wheel axles' height, centred; +z is the front.</remarks>
public static class CarParts
{
    /// <summary>
    /// Matches Rim's switch, styles 0 to 3 plus the default, so a new case there needs this raised
    /// as well.
    /// </summary>
    public const int RimStyles = 5;

    /// <summary>Where a style's wheels sit and how big they are.</summary>
    public readonly record struct Layout(float frontAxleZ, float rearAxleZ, float trackHalf, float wheelRadius, float tyreWidth, float spoilerY, float spoilerZ);

    /// <summary>
    /// Hatchback has no arm of its own and takes the last one, as would a newly added style. Axles
    /// need not be symmetric: the pickup's sit 1.6 ahead and 1.5 behind, a wheelbase of 3.1.
    /// </summary>
    public static Layout LayoutOf(CarStyle style) => style switch
    {
        CarStyle.Pickup => new Layout(frontAxleZ: 1.6f, rearAxleZ: -1.5f, trackHalf: 0.86f, wheelRadius: 0.42f, tyreWidth: 0.28f, spoilerY: 1.02f, spoilerZ: -2.35f),
        CarStyle.Coupe => new Layout(frontAxleZ: 1.38f, rearAxleZ: -1.32f, trackHalf: 0.80f, wheelRadius: 0.36f, tyreWidth: 0.26f, spoilerY: 0.52f, spoilerZ: -1.95f),
        _ => new Layout(frontAxleZ: 1.25f, rearAxleZ: -1.25f, trackHalf: 0.78f, wheelRadius: 0.34f, tyreWidth: 0.22f, spoilerY: 1.08f, spoilerZ: -1.72f),
    };

    /// <summary>The painted body, the glass, the dark trim and the three lamp meshes of a style.</summary>
    public static CarBodies.Parts Body(CarStyle style) => CarBodies.Build(style);

    /// <summary>A spoiler of kind 0 (none), 1 (a lip on the boot) or 2 (a wing on two posts), on the style's rear.</summary>
    public static Mesh? Spoiler(CarStyle style, int kind)
    {
        // Negative kinds also count as no spoiler, and callers must handle the null. A kind above
        // 2 ends up as the wing.
        if (kind <= 0)
        {
            return null;
        }

        CarBodies.SpoilerMount m = CarBodies.SpoilerMountOf(style);
        var b = new MeshBuilder();
        if (kind == 1)
        {
            // The top's z range lies further back than the bottom's, so the lip leans to the rear
            // as it rises. It starts 0.02 under the mount height, which leaves no gap below it.
            b.AddTaperedBox(
                bottomY: m.y - 0.02f, topY: m.y + 0.06f,
                bottomHalfWidth: m.halfWidth, bottomZMin: m.z - 0.12f, bottomZMax: m.z + 0.12f,
                topHalfWidth: m.halfWidth - 0.03f, topZMin: m.z - 0.17f, topZMax: m.z,
                color: Rgba.white);
        }
        else
        {
            foreach (float side in stackalloc float[] { -0.7f, 0.7f })
            {
                b.AddTaperedBox(
                    bottomY: m.y - 0.02f, topY: m.y + 0.26f,
                    bottomHalfWidth: 0.025f, bottomZMin: m.z - 0.06f, bottomZMax: m.z + 0.06f,
                    topHalfWidth: 0.02f, topZMin: m.z - 0.1f, topZMax: m.z,
                    color: Rgba.white);
                // A tapered box is always centred on x = 0, so each post is built there and then
                // moved out. The 24 is the box's vertex count: six faces with four vertices each.
                Shift(b, 24, new Vec3(side * m.halfWidth, 0f, 0f));
            }

            // The board starts at +0.26, exactly where the posts end.
            b.AddTaperedBox(
                bottomY: m.y + 0.26f, topY: m.y + 0.31f,
                bottomHalfWidth: m.halfWidth + 0.08f, bottomZMin: m.z - 0.24f, bottomZMax: m.z + 0.1f,
                topHalfWidth: m.halfWidth + 0.08f, topZMin: m.z - 0.26f, topZMax: m.z + 0.02f,
                color: Rgba.white);
            // The end plates reach from +0.18 to +0.36, below and above the board, and are shifted
            // to its two ends at the half-width plus 0.08.
            b.AddTaperedBox(
                bottomY: m.y + 0.18f, topY: m.y + 0.36f,
                bottomHalfWidth: 0.012f, bottomZMin: m.z - 0.28f, bottomZMax: m.z + 0.12f,
                topHalfWidth: 0.012f, topZMin: m.z - 0.3f, topZMax: m.z + 0.02f,
                color: Rgba.white);
            Shift(b, 24, new Vec3(-(m.halfWidth + 0.08f), 0f, 0f));
            b.AddTaperedBox(
                bottomY: m.y + 0.18f, topY: m.y + 0.36f,
                bottomHalfWidth: 0.012f, bottomZMin: m.z - 0.28f, bottomZMax: m.z + 0.12f,
                topHalfWidth: 0.012f, topZMin: m.z - 0.3f, topZMax: m.z + 0.02f,
                color: Rgba.white);
            Shift(b, 24, new Vec3(m.halfWidth + 0.08f, 0f, 0f));
        }

        return b.ToMesh(style + " spoiler " + kind, false);
    }

    /// <summary>
    /// Moves the last vertices added, so it must run straight after the shape it is meant for.
    /// Triangles and normals stay valid because every vertex moves by the same offset.
    /// </summary>
    private static void Shift(MeshBuilder b, int count, Vec3 offset)
    {
        for (int i = b.VertexCount - count; i < b.VertexCount; i++)
        {
            b.SetVertex(i, b.GetVertex(i) + offset);
        }
    }

    /// <summary>A tyre around the x axis, centred on the wheel's origin.</summary>
    public static Mesh Tyre(float radius, float width)
    {
        var b = new MeshBuilder();
        var rubber = new Rgba(0.09f, 0.09f, 0.1f);
        b.AddWheelDisc(-width * 0.5f, width * 0.5f, radius, 28, rubber, innerRadius: radius * 0.64f);
        // The ring above leaves a hole of 0.64 radius and builds no wall inside it. This darker,
        // slightly narrower disc closes the hole from both sides.
        b.AddWheelDisc(-width * 0.45f, width * 0.45f, radius * 0.64f, 20, new Rgba(0.15f, 0.15f, 0.16f));
        return b.ToMesh("Tyre", false);
    }

    /// <summary>A rim of one of the five styles, its face on the outer side (<paramref name="outerSign"/> −1 left, +1 right).</summary>
    public static Mesh Rim(int style, float wheelRadius, float tyreWidth, float outerSign)
    {
        var b = new MeshBuilder();
        Rgba white = Rgba.white;
        // At 0.62 of the wheel radius the rim just clears the tyre's hole at 0.64. For a radius of
        // 0.36 that is 0.223 against 0.230.
        float r = wheelRadius * 0.62f;
        // 0.47 of the width puts the face in front of the tyre's dark inner disc (0.45) but behind
        // its sidewall (0.5), so the rim shows without sticking out.
        float face = outerSign * tyreWidth * 0.47f;
        float back = outerSign * tyreWidth * 0.3f;
        // A left wheel's negative sign puts the face at the smaller x. AddWheelDisc needs x0 below
        // x1, or its end faces would point inward.
        float x0 = MathF.Min(face, back);
        float x1 = MathF.Max(face, back);
        b.AddWheelDisc(x0, x1, r, 24, white, innerRadius: r * 0.86f);
        b.AddWheelDisc(x0 - 0.005f, x1 + 0.005f, r * 0.2f, 12, white);
        switch (style)
        {
            case 0:
                // Spokes start at 0.18 r, inside the 0.2 r hub, and end at 0.88 r, inside the
                // outer ring that begins at 0.86 r, so both ends are buried.
                Spokes(b, 5, r * 0.18f, r * 0.88f, r * 0.22f, x0, x1);
                break;
            case 1:
                Spokes(b, 10, r * 0.18f, r * 0.88f, r * 0.08f, x0, x1);
                break;
            case 2:
                b.AddWheelDisc(x0 + (x1 - x0) * 0.3f, x0 + (x1 - x0) * 0.6f, r * 0.86f, 24, white, innerRadius: r * 0.5f);
                Spokes(b, 6, r * 0.18f, r * 0.5f, r * 0.12f, x0, x1);
                break;
            case 3:
                Spokes(b, 3, r * 0.18f, r * 0.88f, r * 0.3f, x0, x1);
                // The short spokes stand 30° apart, so every fourth one falls within a wide spoke
                // and nine remain visible between them.
                Spokes(b, 12, r * 0.6f, r * 0.88f, r * 0.05f, x0, x1);
                break;
            default:
                b.AddWheelDisc(x0 + (x1 - x0) * 0.45f, x0 + (x1 - x0) * 0.7f, r * 0.86f, 24, white);
                break;
        }

        return b.ToMesh("Rim " + style, false);
    }

    /// <summary>
    /// Spreads straight boxes evenly around the x axis, from radius r0 to r1. The first points
    /// along +z, and a count of 5 puts the next at 72°.
    /// </summary>
    private static void Spokes(MeshBuilder b, int count, float r0, float r1, float width, float x0, float x1)
    {
        // Allocated once outside the loop, as stack memory is released only when the method
        // returns. Corners 0 to 3 form the inner end and 4 to 7 the outer end, in the order
        // AddHexahedron expects.
        Span<Vec3> c = stackalloc Vec3[8];
        for (int i = 0; i < count; i++)
        {
            float a = 2f * MathF.PI * i / count;
            var radial = new Vec3(0f, MathF.Sin(a), MathF.Cos(a));
            var tangent = new Vec3(0f, MathF.Cos(a), -MathF.Sin(a));
            Vec3 w = tangent * (width * 0.5f);
            c[0] = new Vec3(x0, 0f, 0f) + radial * r0 - w;
            c[1] = new Vec3(x1, 0f, 0f) + radial * r0 - w;
            c[2] = new Vec3(x1, 0f, 0f) + radial * r0 + w;
            c[3] = new Vec3(x0, 0f, 0f) + radial * r0 + w;
            c[4] = new Vec3(x0, 0f, 0f) + radial * r1 - w;
            c[5] = new Vec3(x1, 0f, 0f) + radial * r1 - w;
            c[6] = new Vec3(x1, 0f, 0f) + radial * r1 + w;
            c[7] = new Vec3(x0, 0f, 0f) + radial * r1 + w;
            b.AddHexahedron(c, Rgba.white);
        }
    }
}
