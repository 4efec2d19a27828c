/*
 * Checks the static registries of renderers, cameras and lights, and the camera properties that
 * depend on shared state. Components enter a registry when added or copied and leave when
 * destroyed or when the engine is disposed. Camera.main and the aspect ratio are read live, so
 * they follow later changes to objects and screen.
 */
namespace Groundweave.Engine.Tests;

[Collection("Engine")]
public class RenderRegistryTests
{
    private static bool Registered(MeshRenderer renderer) => MeshRenderer.all.items.IndexOf(renderer) >= 0;

    /// <summary>
    /// Three renderers enter, counting the one made by Instantiate. Destroying the source
    /// afterwards removes only its own, which leaves 2 and shows that the copy has an entry of its
    /// own.
    /// </summary>
    [Fact]
    public void MeshRenderer_AddedCopiedAndDestroyed_EntersAndLeavesTheRegistry()
    {
        using HeadlessEngine host = HeadlessEngine.Start();
        var a = new GameObject("a");
        MeshRenderer first = a.AddComponent<MeshRenderer>();
        MeshRenderer second = new GameObject("b").AddComponent<MeshRenderer>();
        MeshRenderer copy = EngineObject.Instantiate(a).GetComponent<MeshRenderer>()!;

        EngineObject.DestroyImmediate(a);

        Assert.False(Registered(first));
        Assert.True(Registered(second));
        Assert.True(Registered(copy));
        Assert.Equal(2, MeshRenderer.all.count);
    }

    /// <summary>
    /// The counts are read after the using block has disposed the engine, because the registries
    /// are static and would carry leftovers into the next run.
    /// </summary>
    [Fact]
    public void Registries_AfterTheEngineQuits_AreEmpty()
    {
        using (HeadlessEngine.Start())
        {
            new GameObject("r").AddComponent<MeshRenderer>();
            new GameObject("c") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
            new GameObject("l").AddComponent<Light>();
        }

        Assert.Equal(0, MeshRenderer.all.count);
        Assert.Equal(0, Camera.all.count);
        Assert.Equal(0, Light.all.count);
    }

    /// <summary>
    /// The three cameras made first each miss one condition: the tag, an active object, or being
    /// enabled. The lookup must pass over them and give null until a camera meets all three.
    /// </summary>
    [Fact]
    public void CameraMain_IsTheFirstEnabledTaggedCameraOnAnActiveObject()
    {
        using HeadlessEngine host = HeadlessEngine.Start();
        new GameObject("untagged").AddComponent<Camera>();
        var inactive = new GameObject("inactive") { tag = Camera.MainCameraTag };
        inactive.AddComponent<Camera>();
        inactive.SetActive(false);
        Camera disabled = new GameObject("disabled") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        disabled.enabled = false;
        Assert.Null(Camera.main);

        Camera main = new GameObject("main") { tag = Camera.MainCameraTag }.AddComponent<Camera>();

        Assert.Same(main, Camera.main);
    }

    /// <summary>
    /// 1600 by 800 gives 2. Once set to 0.5, the aspect ignores the next resize, and ResetAspect
    /// returns it to the screen, now 1280 by 720.
    /// </summary>
    [Fact]
    public void CameraAspect_FollowsTheScreenUntilSet()
    {
        using HeadlessEngine host = HeadlessEngine.Start();
        Camera camera = new GameObject("c").AddComponent<Camera>();
        Screen.SetSize(1600, 800);
        Assert.Equal(2f, camera.aspect);

        camera.aspect = 0.5f;
        Screen.SetSize(1280, 720);
        Assert.Equal(0.5f, camera.aspect);

        camera.ResetAspect();
        Assert.Equal(1280f / 720f, camera.aspect, 5);
    }
}
