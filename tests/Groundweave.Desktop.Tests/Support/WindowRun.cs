using Groundweave.Engine;

namespace Groundweave.Desktop.Tests;

/// <summary>Runs the real window on a virtual display for a few frames with a scene of the test's own, and keeps the last frame.</summary>
internal static class WindowRun
{
    public static Picture Capture(string artifactName, int width, int height, int frames, Action buildScene, float? renderScale = null)
    {
        string path = RepositoryRoot.Artifact(artifactName);
        File.Delete(path);
        string settings = Path.Combine(Path.GetTempPath(), "groundweave-window-" + Guid.NewGuid().ToString("N"), "settings.json");
        int exitCode = -1;
        using (VirtualDisplay.Ensure())
        {
            // A window that never returns must fail the test, not hang the run.
            var window = new Thread(() => exitCode = DesktopApp.Run(new DesktopRunOptions
            {
                Width = width,
                Height = height,
                MaxFrames = frames,
                ScreenshotPath = path,
                SettingsPath = settings,
                VSync = false,
                RenderScale = renderScale,
                RegisterScenes = engine => engine.RegisterScene(0, "Test", buildScene),
            }));
            window.Start();
            Assert.True(window.Join(TimeSpan.FromMinutes(2)), $"The window did not finish {frames} frames within 2 minutes.");
        }

        Assert.Equal(0, exitCode);
        return Picture.Load(path);
    }
}
