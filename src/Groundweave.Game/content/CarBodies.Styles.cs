/*
 * Builds the hatchback, pickup and coupe bodies as meshes, with x across the car, y up and z
 * towards the nose. A style method reads its wheel envelopes and axle layout, draws a lower side
 * profile and a cabin profile, and extrudes them through Panel and Greenhouse. It then lays door
 * lines, pillars, bumpers, lamps and mirrors over those shells. The pieces fit only because they
 * share one half width and one width function, so a change to either must reach them together.
 * Geometry goes into the Builders passed in, split by part, such as paint, glass, trim and lamps.
 */
using Groundweave.Engine;

namespace Groundweave.Game;

public static partial class CarBodies
{
    /// <summary>
    /// Top of the pickup's bed walls: 0.34 above its bed floor and 0.12 above its belt line.
    /// </summary>
    private const float BedTop = 0.98f;

    /// <summary>A short nose, a tall cabin and a steep hatch.</summary>
    private static void Hatchback(Builders b)
    {
        (WheelEnvelope front, WheelEnvelope rear) = EnvelopesOf(CarStyle.Hatchback);
        CarParts.Layout l = CarParts.LayoutOf(CarStyle.Hatchback);
        const float HalfWidth = 0.9f, Sill = -0.13f, Belt = 0.64f, Roof = 1.13f;
        // A factor on the half width that depends on length and height: Plan tapers nose and tail,
        // Shoulder shapes the section. Panel and Doors take the same function, which keeps the
        // shut lines on the curved side.
        float Width(float z, float y) => Plan(z, tailZ: -1.95f, fullFrom: -1.0f, fullTo: 1.0f, noseZ: 2.0f, noseNarrowing: 0.12f, tailNarrowing: 0.08f) * Shoulder(y, Sill, 0.42f);

        // The outline runs along the underside from tail to nose, then back over the top. A
        // corner's tag names the surface of the edge that leaves it, so Under covers the edge
        // towards the rear arch.
        var lower = new ProfileOutline().Corner(-1.93f, -0.1f, 0.06f, Under);
        // Rear arch before front, because the underside is traced towards the nose; the other
        // order would make the outline cross itself.
        Arch(lower, l.rearAxleZ, rear, Sill);
        Arch(lower, l.frontAxleZ, front, Sill);
        lower.Corner(1.98f, -0.08f, 0.08f, Paint).Corner(1.9f, 0.47f, 0.14f, Paint).Corner(0.95f, Belt, 0.07f, Paint)
            .Corner(-1.72f, 0.67f, 0.07f, Paint).Corner(-1.95f, 0.6f, 0.1f, Paint);
        Panel(b, lower, HalfWidth, Width);
        Doors(b, [0.82f, -0.42f, -0.84f], Sill + 0.05f, Belt - 0.02f, HalfWidth, Width);

        // Repeats the body's Plan values so the glass tapers with the panel below it, and swaps
        // Shoulder for Tumblehome between belt and roof.
        float GlassWidth(float z, float y) => Plan(z, tailZ: -1.95f, fullFrom: -1.0f, fullTo: 1.0f, noseZ: 2.0f, noseNarrowing: 0.12f, tailNarrowing: 0.08f) * Tumblehome(y, Belt, Roof, 0.76f);
        // Read by edges: glass windscreen, painted roof, glass rear window, then the closing base
        // edge, Hidden because it lies along the lower body. The windscreen foot starts 0.01 below
        // Belt so that no gap shows.
        var house = new ProfileOutline().Corner(0.93f, Belt - 0.01f, 0f, Glass).Corner(0.1f, 1.1f, 0.12f, Paint)
            .Corner(-1.62f, Roof, 0.08f, Glass).Corner(-1.84f, 0.665f, 0f, Hidden);
        Greenhouse(b, house, 0.85f, GlassWidth);
        // The pillar between the side windows, placed over the door line at z -0.42.
        SideBand(b.paint, [new(-0.32f, Belt), new(-0.44f, Belt), new(-0.44f, 1.08f), new(-0.32f, 1.08f)], 0.85f, GlassWidth);
        SideBand(b.paint, [new(-1.2f, Belt + 0.02f), new(-1.8f, 0.675f), new(-1.58f, 1.07f), new(-1.25f, 1.07f)], 0.85f, GlassWidth);

        Box(b.trim, new Vec3(-0.83f, -0.13f, 1.88f), new Vec3(0.83f, 0.06f, 2.05f), Plastic);
        Box(b.trim, new Vec3(-0.85f, -0.13f, -2.01f), new Vec3(0.85f, 0.06f, -1.86f), Plastic);
        // The nose slopes back from z 1.98 to 1.9, so at this box's lower edge, y 0.12, it is near
        // 1.951; a front face at 1.955 just clears it.
        Box(b.trim, new Vec3(-0.4f, 0.12f, 1.89f), new Vec3(0.4f, 0.26f, 1.955f), Dark);
        LampPair(b.head, b.trim, 0.6f, 0.32f, 1.885f, new Vec3(0.26f, 0.12f, 0.09f), HeadLamp);
        LampPair(b.tail, b.trim, 0.66f, 0.46f, -1.95f, new Vec3(0.2f, 0.16f, 0.05f), TailLamp);
        LampPair(b.reverse, b.trim, 0.46f, 0.46f, -1.95f, new Vec3(0.1f, 0.1f, 0.04f), ReverseLamp);
        Mirrors(b, HalfWidth, Belt + 0.04f, 0.8f);
    }

    /// <summary>A tall cab with a long bonnet, an open bed behind it and flared arches.</summary>
    private static void Pickup(Builders b)
    {
        (WheelEnvelope front, WheelEnvelope rear) = EnvelopesOf(CarStyle.Pickup);
        CarParts.Layout l = CarParts.LayoutOf(CarStyle.Pickup);
        const float HalfWidth = 0.96f, Sill = -0.08f, Belt = 0.86f, Roof = 1.44f, BedFloor = 0.64f;
        float Width(float z, float y) => Plan(z, tailZ: -2.52f, fullFrom: -2.0f, fullTo: 1.9f, noseZ: 2.58f, noseNarrowing: 0.06f, tailNarrowing: 0.02f) * Shoulder(y, Sill, 0.5f);

        var lower = new ProfileOutline().Corner(-2.5f, -0.02f, 0.05f, Under);
        Arch(lower, l.rearAxleZ, rear, Sill);
        Arch(lower, l.frontAxleZ, front, Sill);
        // After the cab the outline drops from 0.88 to the bed floor at z -0.54 and runs level to
        // the tail, which leaves the bed open in the profile itself.
        lower.Corner(2.56f, 0f, 0.06f, Paint).Corner(2.5f, 0.74f, 0.1f, Paint).Corner(1.05f, Belt, 0.07f, Paint)
            .Corner(-0.5f, 0.88f, 0.07f, Paint).Corner(-0.54f, BedFloor, 0f, Bed).Corner(-2.5f, BedFloor, 0f, Paint);
        Panel(b, lower, HalfWidth, Width);
        Doors(b, [1.08f, -0.42f], Sill + 0.06f, Belt - 0.02f, HalfWidth, Width);

        // Needs no Plan term: the cab, z -0.46 to 1.02, lies wholly inside the body's full-width
        // stretch of -2.0 to 1.9.
        float GlassWidth(float z, float y) => Tumblehome(y, Belt, Roof, 0.84f);
        var house = new ProfileOutline().Corner(1.02f, Belt - 0.01f, 0f, Glass).Corner(0.42f, 1.42f, 0.08f, Paint)
            .Corner(-0.36f, Roof, 0.09f, Glass).Corner(-0.46f, 0.87f, 0f, Hidden);
        Greenhouse(b, house, 0.9f, GlassWidth);
        SideBand(b.paint, [new(-0.26f, Belt), new(-0.46f, Belt + 0.01f), new(-0.37f, 1.4f), new(-0.26f, 1.4f)], 0.9f, GlassWidth);

        // The bed: side walls and a tailgate on the bed floor.
        for (int side = -1; side <= 1; side += 2)
        {
            // The walls are 0.07 thick, x 0.89 to 0.96 on the positive side, and start 0.02 under
            // the floor so that no seam opens at their foot.
            Box(b.paint, new Vec3(side < 0 ? -HalfWidth : HalfWidth - 0.07f, BedFloor - 0.02f, -2.5f),
                new Vec3(side < 0 ? -HalfWidth + 0.07f : HalfWidth, BedTop, -0.56f), White);
        }

        // The tailgate fills the space between the walls, its top 0.02 lower and its outer face
        // 0.02 further back than theirs.
        Box(b.paint, new Vec3(-HalfWidth + 0.07f, BedFloor - 0.02f, -2.52f), new Vec3(HalfWidth - 0.07f, BedTop - 0.02f, -2.45f), White);
        // A liner 0.015 thick, from the tailgate's inner face to just short of the cab's back wall
        // at z -0.54.
        Box(b.trim, new Vec3(-HalfWidth + 0.07f, BedFloor, -2.45f), new Vec3(HalfWidth - 0.07f, BedFloor + 0.015f, -0.56f), Plastic);
        Flares(b.trim, l.frontAxleZ, front, HalfWidth, Sill);
        Flares(b.trim, l.rearAxleZ, rear, HalfWidth, Sill);

        Box(b.trim, new Vec3(-0.94f, -0.05f, 2.5f), new Vec3(0.94f, 0.2f, 2.67f), Chrome);
        Box(b.trim, new Vec3(-0.96f, 0f, -2.63f), new Vec3(0.96f, 0.2f, -2.49f), Chrome);
        Box(b.trim, new Vec3(-0.5f, 0.3f, 2.46f), new Vec3(0.5f, 0.62f, 2.55f), Dark);
        Box(b.trim, new Vec3(-0.52f, 0.44f, 2.46f), new Vec3(0.52f, 0.48f, 2.56f), Chrome);
        LampPair(b.head, b.trim, 0.72f, 0.5f, 2.49f, new Vec3(0.28f, 0.18f, 0.1f), HeadLamp);
        // x 0.925 is the middle of the 0.07 thick bed wall, so a lamp 0.06 wide fits on its end.
        // Changing the wall thickness means moving these lamps too.
        LampPair(b.tail, b.trim, HalfWidth - 0.035f, 0.86f, -2.51f, new Vec3(0.06f, 0.2f, 0.04f), TailLamp);
        LampPair(b.reverse, b.trim, HalfWidth - 0.035f, 0.7f, -2.51f, new Vec3(0.06f, 0.1f, 0.04f), ReverseLamp);
        Mirrors(b, HalfWidth, Belt + 0.06f, 0.86f);
    }

    /// <summary>A low, long-nosed fastback with a crest over the front wheels.</summary>
    private static void Coupe(Builders b)
    {
        (WheelEnvelope front, WheelEnvelope rear) = EnvelopesOf(CarStyle.Coupe);
        CarParts.Layout l = CarParts.LayoutOf(CarStyle.Coupe);
        const float HalfWidth = 0.93f, Sill = -0.1f, Belt = 0.6f, Roof = 0.94f;
        float Width(float z, float y) => Plan(z, tailZ: -2.16f, fullFrom: -1.1f, fullTo: 1.0f, noseZ: 2.22f, noseNarrowing: 0.14f, tailNarrowing: 0.1f) * Shoulder(y, Sill, 0.36f);

        var lower = new ProfileOutline().Corner(-2.12f, -0.06f, 0.06f, Under);
        Arch(lower, l.rearAxleZ, rear, Sill);
        Arch(lower, l.frontAxleZ, front, Sill);
        
        // The crest stands clear of the arch by more than both bevels, so the panel's inset outline never folds over.
        float crest = MathF.Max(0.55f, front.archCentreY + front.archRadius + 3f * Bevel);
        // The crest corner sits at the front axle, so the outline keeps running tailwards only
        // while that axle lies between z 0.5 and 2.12.
        lower.Corner(2.2f, -0.06f, 0.06f, Paint).Corner(2.12f, 0.38f, 0.16f, Paint).Corner(l.frontAxleZ, crest, 0.3f, Paint)
            .Corner(0.5f, Belt, 0.07f, Paint).Corner(-1.8f, 0.64f, 0.07f, Paint).Corner(-2.14f, 0.62f, 0.12f, Paint);
        Panel(b, lower, HalfWidth, Width);
        Doors(b, [0.94f, -0.86f], Sill + 0.05f, Belt - 0.02f, HalfWidth, Width);

        float GlassWidth(float z, float y) => Plan(z, tailZ: -2.16f, fullFrom: -1.1f, fullTo: 1.0f, noseZ: 2.22f, noseNarrowing: 0.14f, tailNarrowing: 0.1f) * Tumblehome(y, Belt, Roof, 0.78f);
        var house = new ProfileOutline().Corner(0.48f, Belt - 0.005f, 0f, Glass).Corner(-0.3f, 0.93f, 0.14f, Paint)
            .Corner(-0.9f, Roof, 0.25f, Glass).Corner(-1.78f, 0.64f, 0f, Hidden);
        Greenhouse(b, house, 0.85f, GlassWidth);
        SideBand(b.paint, [new(-0.95f, Belt + 0.01f), new(-1.68f, 0.645f), new(-1.1f, 0.85f), new(-0.95f, 0.88f)], 0.85f, GlassWidth);

        Box(b.trim, new Vec3(-0.86f, -0.12f, 2.08f), new Vec3(0.86f, -0.02f, 2.27f), Plastic);
        Box(b.trim, new Vec3(-0.82f, -0.11f, -2.19f), new Vec3(0.82f, 0.02f, -2.03f), Plastic);
        Box(b.trim, new Vec3(-0.36f, 0.02f, 2.1f), new Vec3(0.36f, 0.14f, 2.19f), Dark);
        LampPair(b.head, b.trim, 0.6f, 0.22f, 2.12f, new Vec3(0.3f, 0.09f, 0.09f), HeadLamp);
        LampPair(b.tail, b.trim, 0.62f, 0.42f, -2.155f, new Vec3(0.34f, 0.08f, 0.04f), TailLamp);
        // A thin bar in the tail lamp mesh that bridges the pair: the lamps, 0.34 wide about x
        // 0.62, begin at 0.45, where the bar ends.
        Box(b.tail, new Vec3(-0.45f, 0.41f, -2.175f), new Vec3(0.45f, 0.43f, -2.135f), TailLamp);
        LampPair(b.reverse, b.trim, 0.3f, 0.12f, -2.19f, new Vec3(0.12f, 0.05f, 0.04f), ReverseLamp);
        Mirrors(b, HalfWidth, Belt + 0.03f, 0.32f);
    }

    /// <summary>Door shut lines at the given lengths down the body side, with a handle ahead of each door's rear edge.</summary>
    private static void Doors(Builders b, float[] gaps, float bottomY, float topY, float halfWidth, Func<float, float, float> width)
    {
        // Allocated once outside the loops, since stack memory is not released until the method
        // returns; it is refilled for each strip.
        Span<Vec3> c = stackalloc Vec3[8];
        for (int side = -1; side <= 1; side += 2)
        {
            for (int g = 0; g < gaps.Length; g++)
            {
                float z = gaps[g];
                Vec2[] corners = [new(z - 0.006f, bottomY), new(z + 0.006f, bottomY), new(z + 0.006f, topY), new(z - 0.006f, topY)];
                for (int i = 0; i < 4; i++)
                {
                    // Corners 0 to 3 lie 0.01 inside the body side and 4 to 7 stand 0.003 outside
                    // it, so the strip, 0.012 wide, shows as a thin line without floating.
                    c[i] = ProfileExtrusion.Place(side * (halfWidth - 0.01f), corners[i], width);
                    c[i + 4] = ProfileExtrusion.Place(side * (halfWidth + 0.003f), corners[i], width);
                }

                b.trim.AddHexahedron(c, Dark);
                // The first gap is the front edge of the foremost door and gets no handle. For the
                // hatchback, gaps at -0.42 and -0.84 put handles at z -0.26 and -0.68.
                if (g > 0)
                {
                    Vec3 handle = ProfileExtrusion.Place(side * (halfWidth + 0.008f), new Vec2(z + 0.16f, topY - 0.08f), width);
                    b.trim.AddBox(handle, new Vec3(0.02f, 0.028f, 0.13f), Chrome);
                }
            }
        }
    }

    /// <summary>A lower body panel: paint, dark wheel wells and underside, bevelled all round.</summary>
    private static void Panel(Builders b, ProfileOutline outline, float halfWidth, Func<float, float, float> width)
    {
        (Vec2[] points, int[] tags) = outline.Build();
        ProfileExtrusion.Extrude(points, tags, halfWidth, Bevel, width, b.SurfaceOf, new(b.paint, White), new(b.paint, White));
    }

    /// <summary>The glasshouse: windscreen, rear window and side windows of glass, a painted roof, pillars along its bevels.</summary>
    private static void Greenhouse(Builders b, ProfileOutline outline, float halfWidth, Func<float, float, float> width)
    {
        (Vec2[] points, int[] tags) = outline.Build();
        // Differs from Panel in its wider 0.06 bevel, painted to form the pillars, and in its
        // glass sides.
        ProfileExtrusion.Extrude(points, tags, halfWidth, 0.06f, width, b.SurfaceOf, new(b.paint, White), new(b.glass, White));
    }

    /// <summary>A painted pillar lying on a side window: four (z, y) corners, raised a little off the glass on both sides.</summary>
    private static void SideBand(MeshBuilder b, Vec2[] corners, float halfWidth, Func<float, float, float> width)
    {
        Span<Vec3> c = stackalloc Vec3[8];
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 4; i++)
            {
                // The inner face is sunk 0.02 and the outer raised 0.012, measured from the half
                // width given, so callers must pass the same half width and width function as to
                // Greenhouse.
                c[i] = ProfileExtrusion.Place(side * (halfWidth - 0.02f), corners[i], width);
                c[i + 4] = ProfileExtrusion.Place(side * (halfWidth + 0.012f), corners[i], width);
            }

            b.AddHexahedron(c, White);
        }
    }

    /// <summary>Plastic arch extensions outside the body side, following each wheel cut-out just beyond its edge.</summary>
    private static void Flares(MeshBuilder b, float axleZ, WheelEnvelope e, float halfWidth, float sillY)
    {
        const int Steps = 12;
        Span<Vec3> c = stackalloc Vec3[8];
        // The inner edge clears the cut-out by 0.005 and the band is 0.075 wide. No width function
        // is applied, so flares stay straight along the car.
        float r0 = e.archRadius + 0.005f;
        float r1 = e.archRadius + 0.08f;
        for (int side = -1; side <= 1; side += 2)
        {
            float x0 = side * (halfWidth - 0.02f);
            float x1 = side * (halfWidth + 0.05f);
            for (int s = 0; s < Steps; s++)
            {
                // Twelve steps of 15 degrees go from the front of the wheel (0) over the top (90,
                // at step 6) to the rear (180). A step ends at the angle where the next begins, so
                // the segments meet.
                float a0 = MathF.PI * s / Steps;
                float a1 = MathF.PI * (s + 1) / Steps;
                Vec3 Point(float x, float r, float a) => new(x, e.archCentreY + MathF.Sin(a) * r, axleZ + MathF.Cos(a) * r);
                c[0] = Point(x0, r0, a0);
                c[1] = Point(x0, r1, a0);
                c[2] = Point(x0, r1, a1);
                c[3] = Point(x0, r0, a1);
                c[4] = Point(x1, r0, a0);
                c[5] = Point(x1, r1, a0);
                c[6] = Point(x1, r1, a1);
                c[7] = Point(x1, r0, a1);
                b.AddHexahedron(c, Plastic);
            }

            // The flare's feet run down to the sill on both sides of the wheel.
            for (float dz = -1f; dz <= 1f; dz += 2f)
            {
                float z0 = axleZ + dz * r0;
                float z1 = axleZ + dz * r1;
                // Min and Max put the box corners in order: on the negative side x1 is below x0,
                // and behind the axle z1 is below z0. The foot ends at the arch centre height,
                // where the curved band starts.
                Box(b, new Vec3(Math.Min(x0, x1), sillY + 0.02f, Math.Min(z0, z1)), new Vec3(Math.Max(x0, x1), e.archCentreY, Math.Max(z0, z1)), Plastic);
            }
        }
    }
}
