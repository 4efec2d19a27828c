/*
 * Switches a running window from landscape to portrait and back through Screen.orientation and
 * checks the size at each stage. The game runs on its own thread and calls Stop, which works as a
 * small timeline: it sets the orientation at one step and reads the size some steps later. The
 * sizes are asserted only after the thread has been joined.
 */
using Groundweave.Engine;
using Groundweave.Game;

namespace Groundweave.Desktop.Tests;

[Collection("Window")]
[Trait("Category", "Window")]
public sealed class OrientationWindowTests
{
    [Fact]
    public void PortraitOrientation_TurnsTheWindowToPortraitProportions_AndLandscapeBringsItBack()
    {
        string settings = Path.Combine(Path.GetTempPath(), "groundweave-orientation-" + Guid.NewGuid().ToString("N"), "settings.json");
        // Counts calls to Stop, and the cases below are numbered by it.
        int frame = 0;
        (int w, int h) before = default, portrait = default, after = default;
        bool Stop()
        {
            frame++;
            switch (frame)
            {
                case 5:
                    before = (Screen.width, Screen.height);
                    // The starting size is read before this change, and the new size only 15 calls
                    // later, which gives the window time to resize.
                    Screen.orientation = ScreenOrientation.Portrait;
                    break;
                case 20:
                    portrait = (Screen.width, Screen.height);
                    Screen.orientation = ScreenOrientation.LandscapeLeft;
                    break;
                case 35:
                    after = (Screen.width, Screen.height);
                    // Ends the run. If this step were never reached, after would stay (0, 0) and
                    // the last assertion would fail.
                    return true;
            }

            return false;
        }

        int exitCode = -1;
        using (VirtualDisplay.Ensure())
        {
            var window = new Thread(() => exitCode = DesktopApp.Run(new DesktopRunOptions
            {
                Scene = ContentGalleryScene.Index,
                MaxFrames = 200,
                StopWhen = Stop,
                SettingsPath = settings,
                VSync = false,
            }));
            window.Start();
            Assert.True(window.Join(TimeSpan.FromMinutes(2)), "The window did not finish within 2 minutes.");
        }

        Assert.Equal(0, exitCode);
        Assert.True(before.w > before.h, $"The window started at {before}.");
        Assert.True(portrait.h > portrait.w, $"In portrait the window is {portrait}.");
        // Landscape must restore the exact starting size, not just a shape wider than it is high.
        Assert.Equal(before, after);
    }
}
