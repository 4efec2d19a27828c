/*
 * Tests edge smoothing and render scale by drawing one glowing white square on black and counting
 * pixels by brightness. BuildScene sets the anti-aliasing mode and creates the square and its
 * camera, WindowRun.Capture turns that into a picture, and the tests compare pixel counts with
 * fixed limits. A separate test checks how driver names are sorted into software and hardware
 * renderers.
 */
using Groundweave.Engine;
using Material = Groundweave.Engine.Material;

namespace Groundweave.Desktop.Tests;

[Collection("Window")]
[Trait("Category", "Window")]
public sealed class EdgeSmoothingTests
{
    [Fact]
    public void DesktopDrivers_AreToldApartFromSoftwareOnes()
    {
        Assert.True(DesktopApp.IsSoftwareRenderer("llvmpipe (LLVM 15.0.6, 256 bits)"));
        Assert.True(DesktopApp.IsSoftwareRenderer("Microsoft Basic Render Driver"));
        Assert.False(DesktopApp.IsSoftwareRenderer("NVIDIA GeForce RTX 3060/PCIe/SSE2"));
        // This hardware driver names LLVM too, so a match on "LLVM" alone would wrongly call it
        // software.
        Assert.False(DesktopApp.IsSoftwareRenderer("AMD Radeon Graphics (radeonsi, renoir, LLVM 15.0.7, DRM 3.49)"));
    }

    /// <summary>A white square turned 20° on black: without smoothing its edges are stairs of pure white and black.</summary>
    [Theory]
    [InlineData(AntiAliasing.Off, false)]
    [InlineData(AntiAliasing.Fxaa, true)]
    [InlineData(AntiAliasing.Multisample4x, true)]
    public void SmoothedModes_BlendTheEdges_AndKeepTheScene(AntiAliasing mode, bool smoothed)
    {
        Picture picture = WindowRun.Capture($"edges-{mode}.png", 640, 360, 8, () => BuildScene(mode));

        (int inside, _) = picture.Count(300, 160, 340, 200, c => c.R > 200 && c.G > 200 && c.B > 200);
        // The sampled block is 40 by 40, or 1600 pixels, so fewer than 100 may be anything but
        // white.
        Assert.True(inside > 1500, $"The square is not drawn ({inside} white pixels at its middle).");
        (int between, _) = picture.Count(0, 0, 640, 360, c => c.G is > 40 and < 200);
        // Blended pixels are those with green from 41 to 199, counted over the whole window. The
        // gap between the two limits, over 300 and under 60, keeps the modes clearly apart.
        if (smoothed)
        {
            Assert.True(between > 300, $"{mode} left only {between} blended pixels along the edges.");
        }
        else
        {
            Assert.True(between < 60, $"Without smoothing {between} pixels are neither black nor white.");
        }
    }

    /// <summary>At half the pixels the scene is stretched over the whole window: the square stays where and as large as it was.</summary>
    [Theory]
    [InlineData(AntiAliasing.Off, 0.5f)]
    [InlineData(AntiAliasing.Fxaa, 0.5f)]
    [InlineData(AntiAliasing.Multisample4x, 1f)]
    public void FewerPixels_StretchTheSceneOverTheWindow_ButMultisamplingDrawsThemAll(AntiAliasing mode, float drawnAt)
    {
        Picture full = WindowRun.Capture($"scale-{mode}-full.png", 640, 360, 8, () => BuildScene(mode));
        Picture half = WindowRun.Capture($"scale-{mode}-half.png", 640, 360, 8, () => BuildScene(mode), renderScale: 0.5f);

        // Reads the shared setting left by the second capture, which asked for 0.5; with
        // multisampling it must still be 1.
        Assert.Equal(drawnAt, QualitySettings.renderScale);
        (int whiteFull, _) = full.Count(0, 0, 640, 360, c => c.G > 127);
        (int whiteHalf, _) = half.Count(0, 0, 640, 360, c => c.G > 127);
        // Allows a difference of under 2% of the full-size area. The cut at 127 splits blended
        // edge pixels about evenly, so softer edges hardly change the count.
        Assert.True(Math.Abs(whiteHalf - whiteFull) < whiteFull / 50, $"The square covers {whiteHalf} pixels at half size, {whiteFull} at full.");
        (int inside, _) = half.Count(300, 160, 340, 200, c => c.R > 200 && c.G > 200 && c.B > 200);
        Assert.True(inside > 1500, $"The stretched square is not drawn at the middle ({inside} white pixels).");
        (int corners, _) = half.Count(0, 0, 40, 40, c => c.G > 40);
        // The top left corner must stay background, so a square that is shifted or enlarged into
        // it fails.
        Assert.Equal(0, corners);
    }

    /// <summary>
    /// The -90° turn makes the flat plane face the camera at z = -6, and the 20° turn slants its
    /// edges across the pixel rows, so that they show stairs when not smoothed.
    /// </summary>
    private static void BuildScene(AntiAliasing mode)
    {
        QualitySettings.antiAliasing = mode;
        var square = new GameObject("Square");
        square.transform.rotation = Quat.Euler(-90f, 0f, 20f);
        MeshRenderer renderer = square.AddComponent<MeshRenderer>();
        renderer.mesh = Primitives.Plane(4f);
        renderer.material = new Material("Square") { color = Rgba.white };
        // Full emission keeps the square white, as the scene adds no light of its own.
        renderer.material.SetFloat(Material.EmissionProperty, 1f);

        var view = new GameObject("Main Camera") { tag = Engine.Camera.MainCameraTag };
        view.transform.position = new Vec3(0f, 0f, -6f);
        view.transform.LookAt(Vec3.zero);
        view.AddComponent<Engine.Camera>().backgroundColor = Rgba.black;
    }
}
