using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>The bodies of the three cars: lofted panels cut round the wheels' swept space, glass, trim and lamps.</summary>
/// <remarks>
/// Painted faces carry white vertex colours, so the paint material alone colours them; wheel wells and the underside carry
/// dark vertex colours and stay dark whatever the paint. Lamps are meshes of their own, so a behaviour can light them.
/// </remarks>
public static partial class CarBodies
{
    private const int Paint = 0;
    private const int Liner = 1;
    private const int Under = 2;
    private const int Glass = 3;
    private const int Hidden = 4;
    private const int Bed = 5;

    private const float Bevel = 0.035f;

    private static readonly Rgba White = Rgba.white;
    private static readonly Rgba Dark = new(0.07f, 0.07f, 0.075f);
    private static readonly Rgba Plastic = new(0.1f, 0.1f, 0.11f);
    private static readonly Rgba Chrome = new(0.7f, 0.72f, 0.75f);
    private static readonly Rgba HeadLamp = new(1f, 0.97f, 0.86f);
    private static readonly Rgba TailLamp = new(0.62f, 0.03f, 0.03f);
    private static readonly Rgba ReverseLamp = new(0.92f, 0.92f, 0.9f);

    /// <summary>The meshes of one body.</summary>
    public readonly record struct Parts(Mesh paint, Mesh glass, Mesh trim, Mesh headLights, Mesh tailLights, Mesh reverseLights);

    /// <summary>Where a style's spoilers sit: the height and length position of their base and their half width.</summary>
    public readonly record struct SpoilerMount(float y, float z, float halfWidth);

    /// <summary>The spaces the front and rear wheels of a style sweep.</summary>
    public static (WheelEnvelope front, WheelEnvelope rear) EnvelopesOf(CarStyle style)
    {
        CarParts.Layout l = CarParts.LayoutOf(style);
        CarFactory.Tuning t = CarFactory.TuningOf(style);
        float pivotY = t.SuspensionDistance * 0.5f;
        WheelEnvelope front = WheelEnvelope.Of(l.trackHalf, pivotY, t.SuspensionDistance, l.wheelRadius, l.tyreWidth, t.MaxAngle + 4f);
        WheelEnvelope rear = WheelEnvelope.Of(l.trackHalf, pivotY, t.SuspensionDistance, l.wheelRadius, l.tyreWidth, 0f);
        return (front, rear);
    }

    public static SpoilerMount SpoilerMountOf(CarStyle style) => style switch
    {
        CarStyle.Pickup => new SpoilerMount(BedTop, -2.36f, 0.8f),
        CarStyle.Coupe => new SpoilerMount(0.66f, -1.98f, 0.74f),
        _ => new SpoilerMount(1.09f, -1.66f, 0.66f),
    };

    public static Parts Build(CarStyle style)
    {
        var b = new Builders();
        switch (style)
        {
            case CarStyle.Pickup:
                Pickup(b);
                break;
            case CarStyle.Coupe:
                Coupe(b);
                break;
            default:
                Hatchback(b);
                break;
        }

        string s = style.ToString();
        return new Parts(
            b.paint.ToMesh(s + " body", true),
            b.glass.ToMesh(s + " glass", true),
            b.trim.ToMesh(s + " trim", true),
            b.head.ToMesh(s + " head lights", false),
            b.tail.ToMesh(s + " tail lights", false),
            b.reverse.ToMesh(s + " reverse lights", false));
    }

    private sealed class Builders
    {
        public readonly MeshBuilder paint = new();
        public readonly MeshBuilder glass = new();
        public readonly MeshBuilder trim = new();
        public readonly MeshBuilder head = new();
        public readonly MeshBuilder tail = new();
        public readonly MeshBuilder reverse = new();

        public ProfileExtrusion.Surface SurfaceOf(int tag) => tag switch
        {
            Liner => new(paint, Dark),
            Under => new(paint, Dark),
            Bed => new(paint, new Rgba(0.16f, 0.16f, 0.17f)),
            Glass => new(glass, White, crowned: true),
            Hidden => new(null, White),
            _ => new(paint, White, crowned: true),
        };
    }

    /// <summary>The wheel cut-out of one axle along the bottom, from its rear wall over the top to its front wall.</summary>
    private static void Arch(ProfileOutline o, float axleZ, WheelEnvelope e, float sillY)
    {
        float r = e.archRadius;
        o.Corner(axleZ - r, sillY, 0f, Liner);
        o.Arc(new Vec2(axleZ, e.archCentreY), r, MathF.PI, 0f, 16, Liner);
        o.Corner(axleZ + r, sillY, 0f, Under);
    }

    /// <summary>Narrows the body toward its nose and tail in plan, from full width between <paramref name="fullFrom"/> and <paramref name="fullTo"/>.</summary>
    private static float Plan(float z, float tailZ, float fullFrom, float fullTo, float noseZ, float noseNarrowing, float tailNarrowing)
    {
        if (z > fullTo)
        {
            float t = Math.Clamp((z - fullTo) / (noseZ - fullTo), 0f, 1f);
            return 1f - noseNarrowing * t * t;
        }

        if (z < fullFrom)
        {
            float t = Math.Clamp((fullFrom - z) / (fullFrom - tailZ), 0f, 1f);
            return 1f - tailNarrowing * t * t;
        }

        return 1f;
    }

    /// <summary>Sides that bulge a little at the shoulder and tuck in toward the sill.</summary>
    private static float Shoulder(float y, float sillY, float shoulderY)
    {
        float t = Math.Clamp((shoulderY - y) / (shoulderY - sillY), 0f, 1f);
        return 1f - 0.05f * t * t;
    }

    /// <summary>A greenhouse narrowing linearly from the belt to the roof, so each side window stays flat.</summary>
    private static float Tumblehome(float y, float beltY, float roofY, float roofShare) =>
        1f + (roofShare - 1f) * Math.Clamp((y - beltY) / (roofY - beltY), 0f, 1f);

    private static void Box(MeshBuilder b, Vec3 min, Vec3 max, Rgba color) => b.AddBox((min + max) * 0.5f, max - min, color);

    /// <summary>A lamp pair, mirrored across the car, each lamp in a dark bezel a little larger than it and set back.</summary>
    private static void LampPair(MeshBuilder b, MeshBuilder bezel, float x, float y, float z, Vec3 size, Rgba color)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            b.AddBox(new Vec3(side * x, y, z), size, color);
            float back = z > 0f ? -0.006f : 0.006f;
            bezel.AddBox(new Vec3(side * x, y, z + back), size + new Vec3(0.035f, 0.035f, 0f), Plastic);
        }
    }

    /// <summary>Door mirrors: a painted shell on a dark stalk with a mirror face, just behind the windscreen's foot.</summary>
    private static void Mirrors(Builders b, float bodyHalfWidth, float y, float z)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (bodyHalfWidth + 0.07f);
            b.paint.AddTaperedBox(
                bottomY: y, topY: y + 0.11f,
                bottomHalfWidth: 0.08f, bottomZMin: z - 0.07f, bottomZMax: z + 0.05f,
                topHalfWidth: 0.075f, topZMin: z - 0.05f, topZMax: z + 0.04f,
                color: White);
            Shift(b.paint, 24, new Vec3(x, 0f, 0f));
            Box(b.trim, new Vec3(x - 0.06f, y - 0.01f, z - 0.075f), new Vec3(x + 0.06f, y + 0.1f, z - 0.06f), Chrome);
            Box(b.trim, new Vec3(Math.Min(side * bodyHalfWidth, x) - 0.02f, y + 0.02f, z - 0.02f),
                new Vec3(Math.Max(side * bodyHalfWidth, x) + 0.02f, y + 0.05f, z + 0.02f), Plastic);
        }
    }

    // Moves the last count vertices, placing a part built round the origin.
    private static void Shift(MeshBuilder b, int count, Vec3 offset)
    {
        for (int i = b.VertexCount - count; i < b.VertexCount; i++)
        {
            b.SetVertex(i, b.GetVertex(i) + offset);
        }
    }
}
