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
            uv[i] *= 24f;
        }

        plane.uv = uv;
        Add(ground, plane, new Material("Ground") { mainTexture = grass });

        var kinds = Enum.GetValues<GroundTextures.Kind>();
        for (int i = 0; i < kinds.Length; i++)
        {
            (Texture2D albedo, _) = GroundTextures.Create(kinds[i]);
            var swatch = new GameObject("Swatch " + kinds[i]);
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
            Place(VegetationModels.Rock("Rock " + i, 10u + (uint)i, stone), new Vec3(-2f + i * 2f, 0f, 9f), 1f + i * 0.4f);
        }

        var sun = new GameObject("Sun");
        sun.transform.rotation = Quat.Euler(45f, 35f, 0f);
        sun.AddComponent<Light>().intensity = 1.1f;

        var view = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        view.transform.position = new Vec3(0f, 5f, -8f);
        view.transform.LookAt(new Vec3(0f, 3f, 10f));
        Camera camera = view.AddComponent<Camera>();
        camera.backgroundColor = PlaceholderScene.SkyColor;
        camera.farClipPlane = 300f;
    }

    private static void Place(GameObject template, Vec3 position, float scale = 1f)
    {
        GameObject copy = EngineObject.Instantiate(template, position, Quat.identity);
        copy.transform.localScale = Vec3.one * scale;
        copy.SetActive(true);
    }

    private static void Add(GameObject owner, Mesh mesh, Material material)
    {
        MeshRenderer renderer = owner.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = material;
    }
}
