using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>The three drivable cars, built in code as inactive templates for the garage to copy.</summary>
/// <remarks>
/// Each car: a root with rigid body, engine sound and <see cref="Car"/>; a box shell; three spoiler variants (none, lip, wing);
/// four wheel pivots holding a wheel collider and a sibling "wheel" (tyre and rims); nineteen rim parts. Rim sets 0 to 3 are one
/// part per wheel (front-left, front-right, rear-left, rear-right); set 4 is a part on each front wheel and one object whose two
/// children follow the rear wheels. The object's name is the car's name, so it prefixes the car's stored customisation.
/// </remarks>
public static class CarFactory
{
    public const string HatchbackName = "Hatchback";
    public const string PickupName = "Pickup";
    public const string CoupeName = "Coupe";

    /// <summary>How one car drives and rides: every number the three cars differ in.</summary>
    /// <param name="Mass">Body mass in kg.</param>
    /// <param name="CentreHeight">Centre of mass above the ground at rest, in metres; the car's origin is placed so the centre lands there.</param>
    /// <param name="MaxEngineTorque">Picks the gear table (within 300..800), so with <paramref name="Gears"/> it sets the top speed.</param>
    /// <param name="TunedPower">Added to <paramref name="MaxEngineTorque"/> in the drive torque only: the engine's pull.</param>
    /// <param name="BrakeTorque">Service brake; the fronts get ten times this, the rears half of that, each held within its tyre's grip.</param>
    /// <param name="FrontGrip">Stiffness of the tyres' curves, front; the rear sideways curve gets <paramref name="RearSideGrip"/> of it.</param>
    /// <param name="LockedGrip">Grip of a locked or spinning tyre as a share of its peak.</param>
    /// <param name="AntiRollFront">Anti-roll bar stiffness of each axle in N/m.</param>
    public readonly record struct Tuning(
        float Mass,
        float CentreHeight,
        int MaxEngineTorque,
        int TunedPower,
        int BrakeTorque,
        float DriveWheelsFR,
        float MaxAngle,
        int Gears,
        float Spring,
        float Damper,
        float SuspensionDistance,
        float FrontGrip,
        float RearSideGrip,
        float LockedGrip,
        float AntiRollFront,
        float AntiRollRear);

    // Hatchback: light, front drive, a quick lock, four gears. Pickup: heavy and tall, four-wheel drive, soft springs and stiff
    // bars, sure on its feet. Coupé: low, rear drive, the most pull and the longest legs, a lighter rear that steps out.
    public static Tuning TuningOf(CarStyle style) => style switch
    {
        CarStyle.Pickup => new Tuning(Mass: 1850f, CentreHeight: 0.62f, MaxEngineTorque: 265, TunedPower: 0, BrakeTorque: 380, DriveWheelsFR: 0.5f,
            MaxAngle: 24f, Gears: 4, Spring: 52000f, Damper: 6500f, SuspensionDistance: 0.26f, FrontGrip: 0.85f, RearSideGrip: 1.12f, LockedGrip: 0.7f,
            AntiRollFront: 11000f, AntiRollRear: 8000f),
        CarStyle.Coupe => new Tuning(Mass: 1350f, CentreHeight: 0.46f, MaxEngineTorque: 345, TunedPower: -115, BrakeTorque: 330, DriveWheelsFR: 1f,
            MaxAngle: 26f, Gears: 5, Spring: 46000f, Damper: 5200f, SuspensionDistance: 0.16f, FrontGrip: 1.15f, RearSideGrip: 0.97f, LockedGrip: 0.7f,
            AntiRollFront: 6000f, AntiRollRear: 9000f),
        _ => new Tuning(Mass: 1150f, CentreHeight: 0.52f, MaxEngineTorque: 125, TunedPower: 0, BrakeTorque: 300, DriveWheelsFR: 0f,
            MaxAngle: 34f, Gears: 4, Spring: 32000f, Damper: 3800f, SuspensionDistance: 0.2f, FrontGrip: 1.05f, RearSideGrip: 1.0f, LockedGrip: 0.7f,
            AntiRollFront: 5000f, AntiRollRear: 4000f),
    };

    /// <summary>How far the car's origin sits above its axles so that the centre of mass, which the car puts 0.3 m below the
    /// origin when it starts, lands at the tuning's height.</summary>
    public static float OriginAboveAxles(CarStyle style) => TuningOf(style).CentreHeight + Car.CentreOfMassDrop - CarParts.LayoutOf(style).wheelRadius;

    // A tyre grips a little harder along its roll than across it.
    private const float RollingGripShare = 1.12f;

    public static string NameOf(CarStyle style) => style switch
    {
        CarStyle.Pickup => PickupName,
        CarStyle.Coupe => CoupeName,
        _ => HatchbackName,
    };

    /// <summary>The name shown to the player.</summary>
    public static string DisplayNameOf(string carName) => carName switch
    {
        CoupeName => "Coupé",
        PickupName => "Pickup 4×4",
        _ => carName,
    };

    /// <summary>Hatchback, pickup and coupé, in the garage's display order.</summary>
    public static GameObject[] CreateAll() => [Create(CarStyle.Hatchback), Create(CarStyle.Pickup), Create(CarStyle.Coupe)];

    /// <summary>An inactive car template of <paramref name="style"/> with its own paint and rim materials.</summary>
    public static GameObject Create(CarStyle style)
    {
        CarParts.Layout layout = CarParts.LayoutOf(style);
        Tuning tuning = TuningOf(style);
        var paint = new Material(NameOf(style) + " paint") { color = new Rgba(0.7f, 0.1f, 0.08f) };
        var rims = new Material(NameOf(style) + " rims") { color = new Rgba(0.8f, 0.8f, 0.82f) };
        var glass = new Material("Glass") { color = new Rgba(0.16f, 0.22f, 0.27f) };
        glass.SetFloat(Material.GlossProperty, 0.9f);
        paint.SetFloat(Material.GlossProperty, 0.8f);
        rims.SetFloat(Material.GlossProperty, 1.2f);
        var trim = new Material("Trim") { color = Rgba.white };
        var tyre = new Material("Tyre") { color = Rgba.white };

        var root = new GameObject(NameOf(style));
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.mass = tuning.Mass;
        body.drag = 0.02f;
        body.angularDrag = 0.05f;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        AudioSource sound = root.AddComponent<AudioSource>();
        sound.loop = true;

        // The front end synthesises the engine note for clips of the "engine" kind; its pitch and volume follow the car.
        sound.clip = AudioClip.CreateGenerated(NameOf(style) + " engine", "engine", 2f);

        CarBodies.Parts parts = CarParts.Body(style);
        GameObject shell = Child(root.transform, "Body");
        BoxCollider box = shell.AddComponent<BoxCollider>();
        (box.center, box.size) = ShellBox(style);
        Show(Child(shell.transform, "Paint"), parts.paint, paint);
        Show(Child(shell.transform, "Glass"), parts.glass, glass);
        Show(Child(shell.transform, "Trim"), parts.trim, trim);
        Lamps lamps = CarLamps(shell.transform, parts);

        GameObject spoilerRoot = Child(root.transform, "Spoilers");
        var spoilers = new GameObject[3];
        for (int kind = 0; kind < spoilers.Length; kind++)
        {
            spoilers[kind] = Child(spoilerRoot.transform, "Spoiler" + kind);
            if (CarParts.Spoiler(style, kind) is Mesh spoiler)
            {
                Show(spoilers[kind], spoiler, paint);
            }

            spoilers[kind].SetActive(kind == 0);
        }

        Mesh tyreMesh = CarParts.Tyre(layout.wheelRadius, layout.tyreWidth);
        string[] names = ["FL", "FR", "RL", "RR"];
        var colliders = new WheelCollider[4];
        var wheels = new Transform[4];
        var rimParts = new GameObject[19];
        for (int w = 0; w < 4; w++)
        {
            float side = w % 2 == 0 ? -1f : 1f;
            float z = w < 2 ? layout.frontAxleZ : layout.rearAxleZ;
            (colliders[w], wheels[w]) = Wheel(root.transform, names[w], new Vec3(side * layout.trackHalf, 0f, z), layout, tuning, tyreMesh, tyre);
            for (int set = 0; set < 4; set++)
            {
                rimParts[set * 4 + w] = Rim(wheels[w], "Rim" + set, set, layout, side, rims);
            }
        }

        rimParts[16] = Rim(wheels[0], "Rim4", 4, layout, -1f, rims);
        rimParts[17] = Rim(wheels[1], "Rim4", 4, layout, 1f, rims);
        rimParts[18] = RearRimPair(root.transform, wheels[2], wheels[3], layout, rims);
        for (int i = 0; i < rimParts.Length; i++)
        {
            // Set 0 shows on a car that has read no stored choice yet, and after a stored set the car does not have.
            rimParts[i].SetActive(i < 4);
        }

        // Everything hangs below the origin by the same amount, so the centre of mass sits at its height over the road.
        float lift = OriginAboveAxles(style);
        for (int i = 0; i < root.transform.childCount; i++)
        {
            root.transform.GetChild(i).localPosition += new Vec3(0f, -lift, 0f);
        }

        AntiRollBar front = root.AddComponent<AntiRollBar>();
        (front.left, front.right, front.stiffness) = (colliders[0], colliders[1], tuning.AntiRollFront);
        AntiRollBar rear = root.AddComponent<AntiRollBar>();
        (rear.left, rear.right, rear.stiffness) = (colliders[2], colliders[3], tuning.AntiRollRear);

        Car car = root.AddComponent<Car>();
        car.MaxEngineTorque = tuning.MaxEngineTorque;
        car.TunedPower = tuning.TunedPower;
        car.BrakeTorque = tuning.BrakeTorque;
        car.DriveWheelsFR = tuning.DriveWheelsFR;
        car.MaxAngle = tuning.MaxAngle;
        car.Gears = new int[tuning.Gears];
        (car.FL, car.FR, car.RL, car.RR) = (colliders[0], colliders[1], colliders[2], colliders[3]);
        (car.FLWheel, car.FRWheel, car.RLWheel, car.RRWheel) = (wheels[0], wheels[1], wheels[2], wheels[3]);
        car.BodyMaterial = paint;
        car.wheels_colorMaterial = rims;
        car.Spoilers = spoilers;
        car.Wheels_Tuning = rimParts;
        root.AddComponent<WheelSuspensionVisuals>();
        CarLights lights = root.AddComponent<CarLights>();
        (lights.tailLights, lights.reverseLights) = (lamps.tail, lamps.reverse);

        root.SetActive(false);
        return root;
    }

    private readonly record struct Lamps(Material tail, Material reverse);

    /// <summary>Head-, tail- and reverse lamps, each with a material of its own that <see cref="CarLights"/> can light.</summary>
    private static Lamps CarLamps(Transform shell, CarBodies.Parts parts)
    {
        var head = new Material("Head lights") { color = Rgba.white };
        head.SetFloat(Material.EmissionProperty, 0.6f);
        head.SetFloat(Material.GlossProperty, 1f);
        var tail = new Material("Tail lights") { color = Rgba.white };
        tail.SetFloat(Material.EmissionProperty, CarLights.RunningGlow);
        var reverse = new Material("Reverse lights") { color = new Rgba(0.8f, 0.8f, 0.8f) };
        Show(Child(shell, "Head lights"), parts.headLights, head);
        Show(Child(shell, "Tail lights"), parts.tailLights, tail);
        Show(Child(shell, "Reverse lights"), parts.reverseLights, reverse);
        return new Lamps(tail, reverse);
    }

    private static (Vec3 center, Vec3 size) ShellBox(CarStyle style) => style switch
    {
        CarStyle.Pickup => (new Vec3(0f, 0.62f, 0.02f), new Vec3(1.86f, 1.3f, 5.0f)),
        CarStyle.Coupe => (new Vec3(0f, 0.36f, 0.02f), new Vec3(1.78f, 0.86f, 4.3f)),
        _ => (new Vec3(0f, 0.47f, 0.02f), new Vec3(1.74f, 1.1f, 3.9f)),
    };

    /// <summary>A wheel pivot at <paramref name="mount"/>: the wheel collider and the spinning "wheel" with its tyre.</summary>
    /// <remarks>The pivot sits half the travel above the axle, so the wheel rests on the axle height under the car's weight.</remarks>
    private static (WheelCollider, Transform) Wheel(Transform car, string name, Vec3 mount, CarParts.Layout layout, Tuning tuning, Mesh tyreMesh, Material tyre)
    {
        GameObject pivot = Child(car, name + " pivot");
        pivot.transform.localPosition = mount + new Vec3(0f, tuning.SuspensionDistance * 0.5f, 0f);

        WheelCollider collider = Child(pivot.transform, name).AddComponent<WheelCollider>();
        collider.radius = layout.wheelRadius;
        collider.suspensionDistance = tuning.SuspensionDistance;
        collider.suspensionSpring = new JointSpring(tuning.Spring, tuning.Damper, 0.5f);
        // Locked or spinning, a tyre keeps about 0.7 of its peak grip along its roll; sideways, past the peak, the same share.
        collider.forwardFriction = new WheelFrictionCurve(0.2f, 1f, 0.8f, tuning.LockedGrip, tuning.FrontGrip * RollingGripShare);
        collider.sidewaysFriction = new WheelFrictionCurve(0.2f, 1f, 0.5f, 0.8f, name[0] == 'R' ? tuning.FrontGrip * tuning.RearSideGrip : tuning.FrontGrip);

        GameObject wheel = Child(pivot.transform, "wheel");
        wheel.transform.localPosition = new Vec3(0f, -tuning.SuspensionDistance * 0.5f, 0f);
        Show(wheel, tyreMesh, tyre);
        return (collider, wheel.transform);
    }

    private static GameObject Rim(Transform wheel, string name, int style, CarParts.Layout layout, float side, Material rims)
    {
        GameObject rim = Child(wheel, name);
        Show(rim, CarParts.Rim(style, layout.wheelRadius, layout.tyreWidth, side), rims);
        return rim;
    }

    /// <summary>The rear rims of set 4 as one part: two children that copy the rear wheels' poses every frame.</summary>
    private static GameObject RearRimPair(Transform car, Transform rearLeft, Transform rearRight, CarParts.Layout layout, Material rims)
    {
        GameObject pair = Child(car, "Rim4 rear");
        foreach ((Transform wheel, float side, string label) in new[] { (rearLeft, -1f, "RL"), (rearRight, 1f, "RR") })
        {
            GameObject rim = Rim(pair.transform, "Rim4 " + label, 4, layout, side, rims);
            rim.transform.position = wheel.position;
            rim.AddComponent<PoseFollower>().target = wheel;
        }

        return pair;
    }

    private static GameObject Child(Transform parent, string name)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent, false);
        return child;
    }

    private static void Show(GameObject owner, Mesh mesh, Material material)
    {
        MeshRenderer renderer = owner.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = material;
    }
}
