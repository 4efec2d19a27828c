/*
 * Runs the gallery scene for 20 frames on a thread of its own and judges the screenshot by its
 * colours. The test waits for the window before the virtual display is disposed, then checks the
 * exit code and the picture.
 */
using Groundweave.Game;
using Raylib_cs;

namespace Groundweave.Desktop.Tests;

[Collection("Window")]
[Trait("Category", "Window")]
public sealed class ContentGalleryTests
{
    [Fact]
    public void Gallery_DrawnInTheWindow_ShowsTexturedGroundTreesAndRocks()
    {
        string path = RepositoryRoot.Artifact("content-gallery.png");
        // A picture left from an earlier run must not pass for this one's.
        File.Delete(path);
        // A new folder per run, so saved settings cannot change the scene.
        string settings = Path.Combine(Path.GetTempPath(), "groundweave-gallery-" + Guid.NewGuid().ToString("N"), "settings.json");
        // Stays −1 unless Run returns, so 0 proves a normal end.
        int exitCode = -1;
        using (VirtualDisplay.Ensure())
        {
            var window = new Thread(() => exitCode = DesktopApp.Run(new DesktopRunOptions
            {
                Scene = ContentGalleryScene.Index,
                MaxFrames = 20,
                ScreenshotPath = path,
                SettingsPath = settings,
                VSync = false,
            }));
            window.Start();
            Assert.True(window.Join(TimeSpan.FromMinutes(2)), "The window did not finish within 2 minutes.");
        }

        Assert.Equal(0, exitCode);
        Picture picture = Picture.Load(path);

        // Textured ground and foliage give many shades of green; a flat or missing texture gives a handful.
        (int greenPixels, _) = picture.Find(picture.Height / 3, c => c.G > c.R && c.G > c.B);
        Assert.True(greenPixels > 50_000, $"Only {greenPixels} green pixels.");
        Assert.True(picture.DistinctColors() > 2000, $"Only {picture.DistinctColors()} colours: textures missing?");
    }
}
