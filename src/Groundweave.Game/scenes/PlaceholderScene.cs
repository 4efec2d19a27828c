using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>A stand-in first scene: a lit ground, a cube with a sphere on its right, a sun and a camera.</summary>
public static class PlaceholderScene
{
    public static readonly Rgba SkyColor = new(0.53f, 0.72f, 0.90f, 1f);

    public static void Build()
    {
        var ground = new GameObject("Ground");
        AddRenderer(ground, Primitives.Plane(200f, 20), new Rgba(0.42f, 0.47f, 0.25f, 1f));

        var cube = new GameObject("Cube");
        cube.transform.position = new Vec3(0f, 1f, 0f);
        cube.transform.rotation = Quat.Euler(0f, 30f, 0f);
        AddRenderer(cube, Primitives.Cube(2f), new Rgba(0.85f, 0.45f, 0.15f, 1f));

        // On +x: the camera looks along +z, so it must appear right of the cube.
        var marker = new GameObject("Marker");
        marker.transform.position = new Vec3(3f, 0.75f, 0f);
        AddRenderer(marker, Primitives.Sphere(0.75f), new Rgba(0.20f, 0.35f, 0.85f, 1f));

        var sun = new GameObject("Sun");
        sun.transform.rotation = Quat.Euler(50f, 30f, 0f);
        Light light = sun.AddComponent<Light>();
        light.intensity = 1.1f;

        var view = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        view.transform.position = new Vec3(0f, 3f, -8f);
        view.transform.LookAt(new Vec3(0f, 1f, 0f));
        Camera camera = view.AddComponent<Camera>();
        camera.backgroundColor = SkyColor;
        camera.farClipPlane = 400f;
    }

    private static void AddRenderer(GameObject owner, Mesh mesh, Rgba color)
    {
        MeshRenderer renderer = owner.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = new Material(owner.name) { color = color };
    }
}
