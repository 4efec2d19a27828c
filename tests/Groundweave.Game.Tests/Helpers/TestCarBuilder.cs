using Groundweave.Engine;

namespace Groundweave.Game.Tests;

/// <summary>Builds a drivable car and its ground (a tilted box or terrain tiles) in code for headless runs.</summary>
/// <remarks>
/// The car: a 1,400 kg box body with all-wheel drive, four wheel colliders on pivots with a sibling "wheel" mesh transform each,
/// an engine sound and on-screen controls bound to it. Its wheels rest on ground at y = 0 when its root is at <see cref="RideHeight"/>.
/// </remarks>
internal static class TestCarBuilder
{
    public const float WheelRadius = 0.4f;
    public const float SuspensionDistance = 0.2f;

    /// <summary>Root height over the ground at which the suspension sits at its target position.</summary>
    public const float RideHeight = WheelRadius + SuspensionDistance * 0.5f;

    public static TestCar Build(Vec3 position, float yawDegrees = 0f, int gearCount = 6, int maxEngineTorque = 250, bool gravity = true)
    {
        var root = new GameObject("TestCar");
        root.transform.SetPositionAndRotation(position, Quat.Euler(0f, yawDegrees, 0f));

        Rigidbody body = root.AddComponent<Rigidbody>();
        body.mass = 1400f;
        body.drag = 0.05f;
        body.angularDrag = 0.05f;
        body.useGravity = gravity;

        var shell = new GameObject("Shell");
        shell.transform.SetParent(root.transform, false);
        BoxCollider box = shell.AddComponent<BoxCollider>();
        box.center = new Vec3(0f, 0.35f, 0f);
        box.size = new Vec3(1.8f, 0.7f, 4.2f);

        AudioSource sound = root.AddComponent<AudioSource>();
        sound.loop = true;

        (WheelCollider fl, Transform flMesh) = Wheel(root.transform, "FL", new Vec3(-0.8f, 0f, 1.3f));
        (WheelCollider fr, Transform frMesh) = Wheel(root.transform, "FR", new Vec3(0.8f, 0f, 1.3f));
        (WheelCollider rl, Transform rlMesh) = Wheel(root.transform, "RL", new Vec3(-0.8f, 0f, -1.3f));
        (WheelCollider rr, Transform rrMesh) = Wheel(root.transform, "RR", new Vec3(0.8f, 0f, -1.3f));

        Car car = root.AddComponent<Car>();
        car.MaxEngineTorque = maxEngineTorque;
        car.BrakeTorque = 150;
        // All-wheel drive: first gear on two wheels would spin them far past the grip.
        car.DriveWheelsFR = 0.5f;
        car.MaxAngle = 30f;
        car.Gears = new int[gearCount];
        car.FL = fl;
        car.FR = fr;
        car.RL = rl;
        car.RR = rr;
        car.FLWheel = flMesh;
        car.FRWheel = frMesh;
        car.RLWheel = rlMesh;
        car.RRWheel = rrMesh;
        car.BodyMaterial = new Material("Body");
        car.wheels_colorMaterial = new Material("Rims");

        AndroidControls controls = new GameObject("Controls").AddComponent<AndroidControls>();
        controls.Car = root;
        return new TestCar(car, body, sound, controls);
    }

    /// <summary>A large static box whose top face passes through the origin, tilted about x (rising toward +z for positive angles).</summary>
    public static GameObject Ground(float tiltDegrees = 0f)
    {
        var ground = new GameObject("Ground") { isStatic = true };
        Quat tilt = Quat.Euler(-tiltDegrees, 0f, 0f);
        ground.transform.SetPositionAndRotation(tilt * new Vec3(0f, -1f, 0f), tilt);
        BoxCollider box = ground.AddComponent<BoxCollider>();
        box.size = new Vec3(3000f, 2f, 3000f);
        return ground;
    }

    /// <summary>Ground through the origin rising toward +z at <paramref name="slopeDegrees"/>: a static box, or terrain tiles of that slope.</summary>
    public static void Ground(GroundKind kind, float slopeDegrees = 0f, int tiles = 1)
    {
        if (kind == GroundKind.Box)
        {
            Ground(slopeDegrees);
            return;
        }

        float rise = MathF.Tan(slopeDegrees * Mathf.Deg2Rad);
        TerrainGround((_, z) => z * rise, tiles: tiles);
    }

    /// <summary>
    /// A square grid of <paramref name="tiles"/>² terrain tiles centred on the origin whose surface is <paramref name="height"/>(world x, z),
    /// sampled at <paramref name="resolution"/>² per tile and flushed; all tiles share one base so their edges meet exactly.
    /// </summary>
    public static Terrain[] TerrainGround(Func<float, float, float> height, float width = 1000f, int resolution = 513, int tiles = 1)
    {
        int res = new TerrainData { heightmapResolution = resolution }.heightmapResolution;
        float cell = width / (res - 1);
        float start = -width * tiles / 2f;
        int samples = tiles * (res - 1) + 1;
        var world = new float[samples, samples];
        float min = float.PositiveInfinity;
        float max = float.NegativeInfinity;
        for (int z = 0; z < samples; z++)
        {
            for (int x = 0; x < samples; x++)
            {
                float y = height(start + x * cell, start + z * cell);
                world[z, x] = y;
                min = MathF.Min(min, y);
                max = MathF.Max(max, y);
            }
        }

        // A metre of room below and above keeps a flat surface off the ends of the normalised range.
        float baseY = min - 1f;
        float range = max - min + 2f;
        var result = new Terrain[tiles * tiles];
        for (int tz = 0; tz < tiles; tz++)
        {
            for (int tx = 0; tx < tiles; tx++)
            {
                var data = new TerrainData { heightmapResolution = res, size = new Vec3(width, range, width) };
                var values = new float[res, res];
                for (int z = 0; z < res; z++)
                {
                    for (int x = 0; x < res; x++)
                    {
                        values[z, x] = (world[tz * (res - 1) + z, tx * (res - 1) + x] - baseY) / range;
                    }
                }

                data.SetHeights(0, 0, values);
                GameObject go = Terrain.CreateTerrainGameObject(data);
                go.isStatic = true;
                go.transform.position = new Vec3(start + tx * width, baseY, start + tz * width);
                Terrain terrain = go.GetComponent<Terrain>()!;
                terrain.Flush();
                result[tz * tiles + tx] = terrain;
            }
        }

        return result;
    }

    /// <summary>World height of the drawn surface under a point, from whichever tile holds it.</summary>
    public static float SurfaceHeight(Terrain[] tiles, Vec3 point)
    {
        foreach (Terrain t in tiles)
        {
            Vec3 corner = t.GetPosition();
            Vec3 size = t.terrainData!.size;
            if (point.x >= corner.x && point.x <= corner.x + size.x && point.z >= corner.z && point.z <= corner.z + size.z)
            {
                return corner.y + t.SampleHeight(point);
            }
        }

        throw new ArgumentOutOfRangeException(nameof(point), point, "The point is off the terrain.");
    }

    private static (WheelCollider, Transform) Wheel(Transform car, string name, Vec3 mount)
    {
        var pivot = new GameObject(name + " pivot");
        pivot.transform.SetParent(car, false);
        pivot.transform.localPosition = mount;

        var colliderObject = new GameObject(name);
        colliderObject.transform.SetParent(pivot.transform, false);
        WheelCollider wheel = colliderObject.AddComponent<WheelCollider>();
        wheel.radius = WheelRadius;
        wheel.suspensionDistance = SuspensionDistance;

        var mesh = new GameObject("wheel");
        mesh.transform.SetParent(pivot.transform, false);
        return (wheel, mesh.transform);
    }
}

/// <summary>The parts of a test car that tests reach for.</summary>
internal sealed record TestCar(Car Car, Rigidbody Body, AudioSource Sound, AndroidControls Controls)
{
    public float BodySpeed => Body.velocity.magnitude;
}
