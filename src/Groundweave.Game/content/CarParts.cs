using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Meshes of the cars made in code: bodies, glass, trim, tyres, rims and spoilers, in the car's own axes.</summary>
/// <remarks>The car's origin sits on the wheel axles' height, centred; +z is the front.</remarks>
public static class CarParts
{
    public const int RimStyles = 5;

    /// <summary>Where a style's wheels sit and how big they are.</summary>
    public readonly record struct Layout(float frontAxleZ, float rearAxleZ, float trackHalf, float wheelRadius, float tyreWidth, float spoilerY, float spoilerZ);

    public static Layout LayoutOf(CarStyle style) => style switch
    {
        CarStyle.Pickup => new Layout(1.6f, -1.5f, 0.86f, 0.42f, 0.28f, 1.02f, -2.35f),
        CarStyle.Coupe => new Layout(1.38f, -1.32f, 0.80f, 0.36f, 0.26f, 0.52f, -1.95f),
        _ => new Layout(1.25f, -1.25f, 0.78f, 0.34f, 0.22f, 1.08f, -1.72f),
    };

    /// <summary>The painted body, the glass and the dark trim with lights of a style.</summary>
    public static (Mesh paint, Mesh glass, Mesh trim) Body(CarStyle style)
    {
        var paint = new MeshBuilder();
        var glass = new MeshBuilder();
        var trim = new MeshBuilder();
        Rgba white = Rgba.white;
        var rubber = new Rgba(0.08f, 0.08f, 0.09f);
        var lamp = new Rgba(1f, 0.95f, 0.8f);
        var tail = new Rgba(0.8f, 0.06f, 0.05f);
        switch (style)
        {
            case CarStyle.Pickup:
                paint.AddTaperedBox(-0.08f, 0.58f, 0.93f, -2.5f, 2.55f, 0.95f, -2.5f, 2.5f, white);
                paint.AddTaperedBox(0.58f, 0.8f, 0.93f, 1.0f, 2.5f, 0.9f, 1.05f, 2.42f, white);
                glass.AddTaperedBox(0.58f, 1.38f, 0.92f, -0.45f, 1.05f, 0.82f, -0.35f, 0.5f, white);
                paint.AddTaperedBox(1.38f, 1.44f, 0.82f, -0.35f, 0.5f, 0.8f, -0.33f, 0.46f, white);
                paint.AddBox(new Vec3(-0.9f, 0.78f, -1.47f), new Vec3(0.08f, 0.42f, 2.06f), white);
                paint.AddBox(new Vec3(0.9f, 0.78f, -1.47f), new Vec3(0.08f, 0.42f, 2.06f), white);
                paint.AddBox(new Vec3(0f, 0.78f, -2.46f), new Vec3(1.88f, 0.42f, 0.08f), white);
                trim.AddBox(new Vec3(0f, 0.6f, -1.47f), new Vec3(1.72f, 0.04f, 2.0f), rubber);
                trim.AddBox(new Vec3(0f, 0.05f, 2.6f), new Vec3(1.9f, 0.22f, 0.12f), rubber);
                trim.AddBox(new Vec3(0f, 0.05f, -2.56f), new Vec3(1.9f, 0.22f, 0.12f), rubber);
                Lamps(trim, 0.42f, 2.56f, -2.52f, 0.7f, lamp, tail);
                break;
            case CarStyle.Coupe:
                paint.AddTaperedBox(-0.12f, 0.36f, 0.9f, -2.15f, 2.2f, 0.88f, -2.1f, 2.12f, white);
                paint.AddTaperedBox(0.36f, 0.47f, 0.88f, 0.55f, 2.12f, 0.84f, 0.62f, 1.95f, white);
                glass.AddTaperedBox(0.36f, 0.86f, 0.86f, -1.65f, 0.62f, 0.7f, -1.0f, -0.02f, white);
                paint.AddTaperedBox(0.86f, 0.9f, 0.7f, -1.0f, -0.02f, 0.68f, -0.95f, -0.07f, white);
                paint.AddTaperedBox(0.36f, 0.5f, 0.88f, -2.1f, -1.6f, 0.86f, -2.05f, -1.62f, white);
                trim.AddBox(new Vec3(0f, -0.05f, 2.22f), new Vec3(1.76f, 0.14f, 0.1f), rubber);
                trim.AddBox(new Vec3(0f, -0.05f, -2.17f), new Vec3(1.76f, 0.14f, 0.1f), rubber);
                Lamps(trim, 0.26f, 2.17f, -2.13f, 0.64f, lamp, tail);
                break;
            default:
                paint.AddTaperedBox(-0.14f, 0.46f, 0.86f, -1.95f, 2.0f, 0.88f, -1.92f, 1.95f, white);
                paint.AddTaperedBox(0.46f, 0.6f, 0.86f, 0.9f, 1.95f, 0.82f, 0.98f, 1.82f, white);
                glass.AddTaperedBox(0.46f, 1.06f, 0.85f, -1.9f, 0.98f, 0.72f, -1.72f, 0.12f, white);
                paint.AddTaperedBox(1.06f, 1.11f, 0.72f, -1.72f, 0.12f, 0.7f, -1.68f, 0.08f, white);
                trim.AddBox(new Vec3(0f, -0.06f, 2.02f), new Vec3(1.74f, 0.18f, 0.1f), rubber);
                trim.AddBox(new Vec3(0f, -0.06f, -1.97f), new Vec3(1.74f, 0.18f, 0.1f), rubber);
                Lamps(trim, 0.34f, 1.97f, -1.94f, 0.6f, lamp, tail);
                break;
        }

        return (paint.ToMesh(style + " body", false), glass.ToMesh(style + " glass", false), trim.ToMesh(style + " trim", false));
    }

    private static void Lamps(MeshBuilder trim, float y, float frontZ, float rearZ, float x, Rgba head, Rgba tail)
    {
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            trim.AddBox(new Vec3(side * x, y, frontZ), new Vec3(0.3f, 0.1f, 0.06f), head);
            trim.AddBox(new Vec3(side * x, y, rearZ), new Vec3(0.28f, 0.1f, 0.06f), tail);
        }
    }

    /// <summary>A spoiler of kind 0 (none), 1 (a lip on the boot) or 2 (a wing on two posts), on the style's rear.</summary>
    public static Mesh? Spoiler(CarStyle style, int kind)
    {
        if (kind <= 0)
        {
            return null;
        }

        Layout layout = LayoutOf(style);
        var b = new MeshBuilder();
        if (kind == 1)
        {
            b.AddTaperedBox(layout.spoilerY, layout.spoilerY + 0.07f, 0.75f, layout.spoilerZ - 0.12f, layout.spoilerZ + 0.12f,
                0.72f, layout.spoilerZ - 0.16f, layout.spoilerZ, Rgba.white);
        }
        else
        {
            foreach (float side in stackalloc float[] { -0.55f, 0.55f })
            {
                b.AddBox(new Vec3(side, layout.spoilerY + 0.14f, layout.spoilerZ), new Vec3(0.05f, 0.28f, 0.1f), Rgba.white);
            }

            b.AddTaperedBox(layout.spoilerY + 0.28f, layout.spoilerY + 0.33f, 0.86f, layout.spoilerZ - 0.22f, layout.spoilerZ + 0.12f,
                0.86f, layout.spoilerZ - 0.24f, layout.spoilerZ + 0.04f, Rgba.white);
        }

        return b.ToMesh(style + " spoiler " + kind, false);
    }

    /// <summary>A tyre around the x axis, centred on the wheel's origin.</summary>
    public static Mesh Tyre(float radius, float width)
    {
        var b = new MeshBuilder();
        var rubber = new Rgba(0.09f, 0.09f, 0.1f);
        b.AddWheelDisc(-width * 0.5f, width * 0.5f, radius, 28, rubber, innerRadius: radius * 0.64f);
        b.AddWheelDisc(-width * 0.45f, width * 0.45f, radius * 0.64f, 20, new Rgba(0.15f, 0.15f, 0.16f));
        return b.ToMesh("Tyre", false);
    }

    /// <summary>A rim of one of the five styles, its face on the outer side (<paramref name="outerSign"/> −1 left, +1 right).</summary>
    public static Mesh Rim(int style, float wheelRadius, float tyreWidth, float outerSign)
    {
        var b = new MeshBuilder();
        Rgba white = Rgba.white;
        float r = wheelRadius * 0.62f;
        float face = outerSign * tyreWidth * 0.47f;
        float back = outerSign * tyreWidth * 0.3f;
        float x0 = MathF.Min(face, back);
        float x1 = MathF.Max(face, back);
        b.AddWheelDisc(x0, x1, r, 24, white, innerRadius: r * 0.86f);
        b.AddWheelDisc(x0 - 0.005f, x1 + 0.005f, r * 0.2f, 12, white);
        switch (style)
        {
            case 0:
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
                Spokes(b, 12, r * 0.6f, r * 0.88f, r * 0.05f, x0, x1);
                break;
            default:
                b.AddWheelDisc(x0 + (x1 - x0) * 0.45f, x0 + (x1 - x0) * 0.7f, r * 0.86f, 24, white);
                break;
        }

        return b.ToMesh("Rim " + style, false);
    }

    private static void Spokes(MeshBuilder b, int count, float r0, float r1, float width, float x0, float x1)
    {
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
