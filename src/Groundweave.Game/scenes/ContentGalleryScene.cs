/*
 * Builds a fixed display: a grass ground, a row of texture cubes, trees and rocks behind them,
 * three painted cars in front, then a light and the main camera. Build runs once from top to
 * bottom and keeps no state of its own. Models that arrive as finished objects go through Place,
 * which copies them into position, while bare meshes get their renderer from Add. Cars are put
 * together by ShowCar as a root with one child per part, and Build then moves the root.
 */
using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>A development scene that shows the procedural content side by side: ground textures, trees and rocks.</summary>
public static class ContentGalleryScene
{
    public const int Index = 9;
    public const string Name = "Gallery";

    public static void Build()
    {
        (Texture2D grass, _) = GroundTextures.Create(GroundTextures.Kind.Grass);
        var ground = new GameObject("Ground");
        Mesh plane = Primitives.Plane(120f, 24);
        Vec2[] uv = plane.uv;
        for (int i = 0; i < uv.Length; i++)
        {
            // A factor of 24 packs the texture coordinates tighter, so the grass repeats instead
            // of stretching once over the plane.
            uv[i] *= 24f;
        }

        // Assigning the array back makes the scaled coordinates reach the mesh even if the getter
        // handed out a copy.
        plane.uv = uv;
        Add(ground, plane, new Material("Ground") { mainTexture = grass });

        var kinds = Enum.GetValues<GroundTextures.Kind>();
        for (int i = 0; i < kinds.Length; i++)
        {
            (Texture2D albedo, _) = GroundTextures.Create(kinds[i]);
            var swatch = new GameObject("Swatch " + kinds[i]);
            // The row starts at x = -7.5 and grows rightwards by 3 per kind, so it is centred on
            // the view only with six kinds; a seventh would stand at 10.5.
            swatch.transform.position = new Vec3(-7.5f + i * 3f, 0.6f, 4f);
            Add(swatch, Primitives.Cube(2.2f), new Material(kinds[i].ToString()) { mainTexture = albedo });
        }

        var bark = new Material("Bark") { color = new Rgba(0.36f, 0.25f, 0.16f) };
        var leaves = new Material("Leaves") { color = new Rgba(0.24f, 0.45f, 0.14f) };
        var needles = new Material("Needles") { color = new Rgba(0.12f, 0.30f, 0.14f) };
        var stone = new Material("Stone") { color = new Rgba(0.52f, 0.50f, 0.47f) };
        Place(VegetationModels.BroadleafTree("Oak", 3u, bark, leaves), new Vec3(-6f, 0f, 14f));
        Place(VegetationModels.ConiferTree("Pine", bark, needles), new Vec3(6f, 0f, 14f));
        for (int i = 0; i < 3; i++)
        {
            // Each rock gets its own number (10, 11, 12) and size: scales 1, 1.4 and 1.8 at x =
            // -2, 0 and 2.
            Place(VegetationModels.Rock("Rock " + i, 10u + (uint)i, stone), new Vec3(-2f + i * 2f, 0f, 9f), 1f + i * 0.4f);
        }

        var glassMaterial = new Material("Glass") { color = new Rgba(0.12f, 0.16f, 0.2f) };
        var trimMaterial = new Material("Trim") { color = Rgba.white };
        var tyreMaterial = new Material("Tyre") { color = Rgba.white };
        var rimMaterial = new Material("Rims") { color = new Rgba(0.8f, 0.8f, 0.82f) };
        CarStyle[] styles = [CarStyle.Hatchback, CarStyle.Pickup, CarStyle.Coupe];
        // Paints pair with styles by index, so a style added without a paint would run past the
        // end of this array.
        Rgba[] paints = [new(0.75f, 0.1f, 0.08f), new(0.15f, 0.3f, 0.6f), new(0.95f, 0.7f, 0.1f)];
        for (int i = 0; i < styles.Length; i++)
        {
            var paint = new Material("Paint " + i) { color = paints[i] };
            GameObject car = ShowCar(styles[i], paint, glassMaterial, trimMaterial, tyreMaterial, rimMaterial, i + 1);
            // Wheel centres sit at the root's own height, so raising the root by the wheel radius
            // rests the tyres on the ground at y = 0.
            car.transform.position = new Vec3(-6.5f + i * 6.5f, CarParts.LayoutOf(styles[i]).wheelRadius, -2f);
            car.transform.rotation = Quat.Euler(0f, 140f + i * 20f, 0f);
        }

        var sun = new GameObject("Sun");
        sun.transform.rotation = Quat.Euler(45f, 35f, 0f);
        sun.AddComponent<Light>().intensity = 1.1f;

        var view = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        view.transform.position = new Vec3(0f, 5.5f, -15f);
        // Aim only after the position is set, since the direction is worked out from where the
        // camera stands.
        view.transform.LookAt(new Vec3(0f, 3f, 10f));
        Camera camera = view.AddComponent<Camera>();
        camera.backgroundColor = new Rgba(0.53f, 0.72f, 0.90f, 1f);
        camera.farClipPlane = 300f;
    }

    private static GameObject ShowCar(CarStyle style, Material paint, Material glass, Material trim, Material tyre, Material rims, int rimStyle)
    {
        var root = new GameObject(style.ToString());
        CarBodies.Parts parts = CarParts.Body(style);
        AddChild(root, "Body", parts.paint, paint);
        AddChild(root, "Glass", parts.glass, glass);
        AddChild(root, "Trim", parts.trim, trim);
        AddChild(root, "Head lights", parts.headLights, trim);
        AddChild(root, "Tail lights", parts.tailLights, trim);
        AddChild(root, "Reverse lights", parts.reverseLights, trim);
        Mesh? spoiler = CarParts.Spoiler(style, 2);
        // A style may have no spoiler mesh, in which case the car simply lacks that child.
        if (spoiler is not null)
        {
            AddChild(root, "Spoiler", spoiler, paint);
        }

        CarParts.Layout l = CarParts.LayoutOf(style);
        Mesh tyreMesh = CarParts.Tyre(l.wheelRadius, l.tyreWidth);
        // Visits the four wheel corners, left and right on each axle. The tyre mesh is shared, but
        // a rim is made per wheel because it depends on the side: the sign of x is -1 on the left
        // and 1 on the right.
        foreach ((float x, float z) in new[] { (-l.trackHalf, l.frontAxleZ), (l.trackHalf, l.frontAxleZ), (-l.trackHalf, l.rearAxleZ), (l.trackHalf, l.rearAxleZ) })
        {
            GameObject wheel = AddChild(root, "wheel", tyreMesh, tyre);
            wheel.transform.localPosition = new Vec3(x, 0f, z);
            // Parenting the rim to the wheel gives it the corner's offset without setting a
            // position again.
            AddChild(wheel, "Rim", CarParts.Rim(rimStyle, l.wheelRadius, l.tyreWidth, MathF.Sign(x)), rims);
        }

        return root;
    }

    private static GameObject AddChild(GameObject parent, string name, Mesh mesh, Material material)
    {
        var child = new GameObject(name);
        // Attaching parts to the root lets the caller place and turn the assembled car through one
        // transform.
        child.transform.SetParent(parent.transform, false);
        Add(child, mesh, material);
        return child;
    }

    private static void Place(GameObject template, Vec3 position, float scale = 1f)
    {
        GameObject copy = EngineObject.Instantiate(template, position, Quat.identity);
        copy.transform.localScale = Vec3.one * scale;
        // The copy is switched on explicitly, so it shows even when the template was kept
        // inactive.
        copy.SetActive(true);
    }

    private static void Add(GameObject owner, Mesh mesh, Material material)
    {
        MeshRenderer renderer = owner.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = material;
    }
}
