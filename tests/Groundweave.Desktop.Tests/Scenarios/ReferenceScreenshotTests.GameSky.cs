/*
 * Captures the game scene from behind the car and times frames for the sky while the scene stands
 * still. The shared Run calls Stop between frames, and Stop moves through waiting for the terrain,
 * settling, timing, restoring the sky and taking the picture. The timings and the picture are
 * written out and checked once the window has closed.
 */
using System.Diagnostics;
using Groundweave.Engine;
using Groundweave.Game;

namespace Groundweave.Desktop.Tests;

public sealed partial class ReferenceScreenshotTests
{
    [Fact]
    public void GameScene_BehindTheCar_IsCaptured_AndTheSkyIsTimed()
    {
        string name = "reference-game-chase.png";
        File.Delete(RepositoryRoot.Artifact(name));
        var timing = new SkyTiming();
        int settle = 0;
        var clock = Stopwatch.StartNew();
        bool Stop()
        {
            // Time since the previous call, so it covers one whole frame. The clock restarts on
            // each call, even while nothing is recorded.
            double elapsed = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            UIReferecnce.obj?.HideTutorial();
            Game.Groundweave? terrain = EngineObject.FindObjectOfType<Game.Groundweave>();
            bool built = terrain is not null && terrain.tileList.Count == QualitySettings.render.ViewTiles * QualitySettings.render.ViewTiles
                && terrain.tileList.TrueForAll(t => t.updateStatus == TileUpdateStatus.Idle) && Game.Groundweave.GetUpdateStatusFactor() >= 1f;
            // The short circuit means settle grows only on frames where the terrain is complete.
            // The first 59 of those are skipped.
            if (!built || ++settle < 60)
            {
                return false;
            }

            if (settle < 240)
            {
                // Runs for settle 60 to 239, which gives 180 recorded frames.
                timing.Record(elapsed);
                return false;
            }

            // Timing changes the sky's state, so it is restored at 240, one more frame is drawn,
            // and the picture is taken at 241.
            SkyTiming.Restore();
            if (settle == 240)
            {
                return false;
            }

            Assert.True(DesktopApp.SaveScreenshot(RepositoryRoot.Artifact(name)));
            return true;
        }

        try
        {
            Assert.Equal(0, Run(GameScenes.GameIndex, Stop, 20_000));
        }
        finally
        {
            // Restores the shared sky state even when the run fails, so later tests do not inherit
            // it.
            SkyTiming.Restore();
        }

        File.WriteAllLines(RepositoryRoot.Artifact("sky-frames-game.txt"), timing.Lines("Game scene, chase view"));
        Picture picture = Picture.Load(RepositoryRoot.Artifact(name));
        Assert.True(picture.DistinctColors() > 1000, $"{name}: only {picture.DistinctColors()} colours.");
        (int sky, _) = picture.Count(0, 0, picture.Width, picture.Height / 6, c => c.B > c.R + 20);
        // The count covers the top sixth of the picture and must exceed ten full rows' worth of
        // bluish pixels.
        Assert.True(sky > picture.Width * 10, $"{name}: only {sky} sky pixels at the top.");
    }
}
