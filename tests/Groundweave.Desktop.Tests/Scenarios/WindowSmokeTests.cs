using Raylib_cs;

namespace Groundweave.Desktop.Tests;

[Collection("Window")]
public sealed class WindowSmokeTests
{
    [Fact]
    public void PlaceholderScene_SixtyFramesInTheWindow_ShowsSkyGroundCubeAndMarkerOnTheRight()
    {
        string path = RepositoryRoot.Artifact("placeholder-scene.png");
        File.Delete(path);
        string settings = Path.Combine(Path.GetTempPath(), "groundweave-smoke-" + Guid.NewGuid().ToString("N"), "settings.json");
        int exitCode = -1;
        using (VirtualDisplay.Ensure())
        {
            // A window that never returns must fail the test, not hang the run.
            var window = new Thread(() => exitCode = DesktopApp.Run(new DesktopRunOptions
            {
                MaxFrames = 60,
                ScreenshotPath = path,
                SettingsPath = settings,
                VSync = false,
            }));
            window.Start();
            Assert.True(window.Join(TimeSpan.FromMinutes(2)), "The window did not finish 60 frames within 2 minutes.");
        }

        Assert.Equal(0, exitCode);
        Picture picture = Picture.Load(path);
        Assert.True(picture.DistinctColors() > 1, "The screenshot is a single colour.");

        Color sky = picture[picture.Width / 2, 40];
        Color ground = picture[picture.Width / 2, picture.Height - 10];
        Assert.True(sky.B > sky.R && sky.B > ground.B, $"No sky at the top: {sky}.");
        Assert.True(ground.G > ground.B, $"No ground at the bottom: {ground}.");

        // The sphere stands on +x of the orange cube and the camera looks along +z: a mirrored view puts it on the left.
        int belowHorizon = picture.Height * 2 / 5;
        (int cubePixels, float cubeX) = picture.Find(belowHorizon, c => c.R > c.G + 40 && c.G > c.B);
        (int markerPixels, float markerX) = picture.Find(belowHorizon, c => c.B > 2 * c.R && c.B > 60);
        Assert.True(cubePixels > 1000, $"The cube covers {cubePixels} pixels.");
        Assert.True(markerPixels > 1000, $"The marker covers {markerPixels} pixels.");
        Assert.True(markerX > cubeX + 100, $"The marker (mean column {markerX}) is not right of the cube ({cubeX}).");
    }
}
