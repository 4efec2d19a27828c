/*
 * Renders one scene of flat ground, trees and a box twice from a fixed camera, once with sun
 * shadows and once with them suppressed, and compares the two pictures pixel by pixel. Counts over
 * the lower half then decide: enough pixels must be darker with shadows, and almost none lighter.
 * The shadow switch is static state, so the test resets it whatever happens.
 */
using Groundweave.Engine;
using Raylib_cs;
using Xunit.Abstractions;

namespace Groundweave.Desktop.Tests;

[Collection("Window")]
[Trait("Category", "Window")]
public sealed class SunShadowWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void SunShadows_TreesAndABoxOverFlatGround_DarkenTheGroundBesideThemAndNothingElse()
    {
        using TerrainWindow window = TerrainWindow.Open(1280, 720);
        TreeTestScene scene = TreeTestScene.Build(900);
        var box = new GameObject("Box");
        box.transform.position = new Vec3(256f, 1f, 72f);
        box.transform.localScale = new Vec3(2f, 2f, 4f);
        MeshRenderer renderer = box.AddComponent<MeshRenderer>();
        renderer.mesh = Primitives.Cube();
        renderer.material = new Groundweave.Engine.Material("Box") { color = new Rgba(0.7f, 0.1f, 0.1f) };
        using var scenes = new SceneRenderer();
        window.Render = scenes.Draw;
        scene.Look(new Vec3(256f, 7f, 58f), new Vec3(256f, 0f, 85f));
        // Both pictures must show the same finished scene; trees arriving between them would count
        // as differences.
        Assert.True(
            window.StepUntil(() => scenes.TreeRenderer.Pending == 0 && scenes.TerrainRenderer.PendingTiles == 0, 600),
            "The trees were not ready within 600 frames.");

        try
        {
            Picture lit = Capture(window, "sun-shadows-on.png");
            ShadowSettings.Suppressed = true;
            Picture plain = Capture(window, "sun-shadows-off.png");

            // Pixels of the same frame markedly darker with shadows than without: the shade the box and the trees cast.
            int darker = 0, lighter = 0;
            for (int y = 360; y < lit.Height; y++)
            {
                for (int x = 0; x < lit.Width; x++)
                {
                    float on = Luma(lit[x, y]), off = Luma(plain[x, y]);
                    // Ground with an unshadowed luma of 100 counts as darker below 80 and as
                    // lighter above 107; the gap leaves small rendering differences out.
                    darker += on < off * 0.8f ? 1 : 0;
                    lighter += on > off * 1.05f + 2f ? 1 : 0;
                }
            }

            // At 1280 × 720 the area is 460,800 pixels: more than 9,216 must darken and fewer than
            // 460 may lighten.
            int area = lit.Width * (lit.Height - 360);
            output.WriteLine($"darker {darker}, lighter {lighter} of {area} pixels");
            Assert.True(darker > area / 50, $"Only {darker} of {area} pixels fall in shadow.");
            Assert.True(lighter < area / 1000, $"{lighter} pixels grew lighter with shadows on.");
        }
        finally
        {
            ShadowSettings.Suppressed = false;
        }
    }

    private static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    private static Picture Capture(TerrainWindow window, string name)
    {
        string path = RepositoryRoot.Artifact(name);
        // An unsaved frame is drawn first, so the picture comes from the second frame after a
        // change of setting.
        window.Step();
        window.Step(path);
        return Picture.Load(path);
    }
}
