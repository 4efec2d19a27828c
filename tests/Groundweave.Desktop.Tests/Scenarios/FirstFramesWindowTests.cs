/*
 * Plays the game scene in a real window and saves each of the first frames after the loading cover
 * lifts, once for the first drive and once after a restart. The StopWhen callback waits for the
 * cover, takes the shots and triggers the restart itself. When the window has closed, the test
 * thread looks through the saved pictures for sky-coloured pixels in two strips beside the car,
 * where ground should be.
 */
using Groundweave.Engine;
using Groundweave.Game;
using Raylib_cs;

namespace Groundweave.Desktop.Tests;

/// <summary>The frames right after the loading cover lifts, on the first drive and after a restart: the ground is there under the car.</summary>
[Collection("Window")]
[Trait("Category", "Window")]
public sealed class FirstFramesWindowTests
{
    private const int FramesAfterLift = 40;

    /// <summary>
    /// Blue must be bright and lead both other channels: (120, 170, 220) counts as sky, while a
    /// pale (200, 205, 230) does not, since blue leads red by only 30.
    /// </summary>
    private static bool SkyLike(Color c) => c.B > 170 && c.B > c.R + 40 && c.B > c.G + 15;

    [Fact]
    public void DriveAndRestart_EveryFrameAfterTheCoverLifts_HasGroundBelowTheHorizonUnderTheCar()
    {
        string folder = RepositoryRoot.Artifact("first-frames");
        if (Directory.Exists(folder))
        {
            // Clears pictures of an earlier run, so the folder holds only this run's frames.
            Directory.Delete(folder, recursive: true);
        }

        Directory.CreateDirectory(folder);
        var shots = new List<string>();
        int run = 0;
        int after = 0;
        bool restarted = false;
        LoadingCover? cover = null;
        bool stop()
        {
            cover ??= EngineObject.FindObjectOfType<LoadingCover>();
            if (cover is null || cover.isCovering)
            {
                return false;
            }

            string path = Path.Combine(folder, $"{(run == 0 ? "drive" : "restart")}-{after:D2}.png");
            Assert.True(DesktopApp.SaveScreenshot(path));
            shots.Add(path);
            // The count goes up after the shot is named, so each run saves numbers 00 to 39.
            if (++after < FramesAfterLift)
            {
                return false;
            }

            if (restarted)
            {
                return true;
            }

            restarted = true;
            run = 1;
            after = 0;
            // Dropping the reference makes the next call look the cover up afresh, not read the
            // one from before the restart.
            cover = null;
            UIReferecnce.obj!.Restart();
            return false;
        }

        string settings = Path.Combine(Path.GetTempPath(), "groundweave-first-" + Guid.NewGuid().ToString("N"), "settings.json");
        int exitCode = -1;
        using (VirtualDisplay.Ensure())
        {
            var window = new Thread(() => exitCode = DesktopApp.Run(new DesktopRunOptions
            {
                Scene = GameScenes.GameIndex,
                MaxFrames = 20_000,
                StopWhen = stop,
                SettingsPath = settings,
                VSync = false,
            }));
            window.Start();
            Assert.True(window.Join(TimeSpan.FromMinutes(4)), "The window did not finish within 4 minutes.");
        }

        Assert.Equal(0, exitCode);
        // A run cut short by MaxFrames would save fewer than 80 pictures and fail here.
        Assert.Equal(2 * FramesAfterLift, shots.Count);
        foreach (string shot in shots)
        {
            Picture p = Picture.Load(shot);

            // Beside and just under the car, below the horizon and clear of the pedals, the dashboard and the tutorial.
            int top = p.Height * 73 / 100;
            int bottom = p.Height * 79 / 100;
            (int left, _) = p.Count(p.Width / 4, top, p.Width * 2 / 5, bottom, SkyLike);
            (int right, _) = p.Count(p.Width * 3 / 5, top, p.Width * 3 / 4, bottom, SkyLike);
            // Both strips are equally wide, hence the factor 2. In a 1280 by 720 picture each is
            // 192 by 43, giving 16512 pixels in total, of which fewer than 825 may look like sky.
            int area = 2 * (p.Width * 3 / 4 - p.Width * 3 / 5) * (bottom - top);
            Assert.True(left + right < area / 20, $"{Path.GetFileName(shot)} shows sky under the car ({left + right} of {area} pixels).");
        }
    }
}
