/*
 * Runs the desktop application with the garage or the game scene and checks the screenshots by
 * counting pixels of expected colours. RunGame starts the application on its own thread, with
 * fresh settings and a time limit, and returns its exit code. The garage run simply ends at its
 * frame limit; the game run is steered by a stop callback that waits for the land, saves one
 * picture, pauses, and then ends the run.
 */
using Groundweave.Engine;
using Groundweave.Game;
using Raylib_cs;

namespace Groundweave.Desktop.Tests;

/// <summary>The game's own scenes in the real window: the garage, the landscape once it is built, and the pause menu over it.</summary>
[Collection("Window")]
[Trait("Category", "Window")]
public sealed class WindowSmokeTests
{
    private static int RunGame(int scene, string screenshot, Func<bool> stopWhen, int maxFrames)
    {
        // A new folder name per run means no saved settings from an earlier one are picked up,
        // which the red car of the first start depends on.
        string settings = Path.Combine(Path.GetTempPath(), "groundweave-smoke-" + Guid.NewGuid().ToString("N"), "settings.json");
        // Stays -1 unless Run returns, so a run cut short cannot pass as exit code 0.
        int exitCode = -1;
        using (VirtualDisplay.Ensure())
        {
            // A window that never returns must fail the test, not hang the run.
            var window = new Thread(() => exitCode = DesktopApp.Run(new DesktopRunOptions
            {
                Scene = scene,
                MaxFrames = maxFrames,
                StopWhen = stopWhen,
                ScreenshotPath = screenshot,
                SettingsPath = settings,
                VSync = false,
            }));
            window.Start();
            // The join stays inside the using block so that the display outlives the window.
            Assert.True(window.Join(TimeSpan.FromMinutes(4)), "The window did not finish within 4 minutes.");
        }

        return exitCode;
    }

    [Fact]
    public void Garage_InTheWindow_ShowsTheCarInTheShowroomWithItsMenus()
    {
        string path = RepositoryRoot.Artifact("garage.png");
        // Removes a picture from an earlier run, which could otherwise be checked in place of a
        // missing new one; a file that does not exist is no error.
        File.Delete(path);
        Assert.Equal(0, RunGame(GameScenes.GarageIndex, path, () => false, maxFrames: 90));

        Picture picture = Picture.Load(path);
        Assert.True(picture.DistinctColors() > 500, $"Only {picture.DistinctColors()} colours.");

        // The first start paints the car red; it stands in the middle of the picture.
        (int red, float redX) = picture.Count(picture.Width / 4, picture.Height / 4, picture.Width * 3 / 4, picture.Height * 3 / 4,
            c => c.R > 120 && c.R > 2 * c.G && c.R > 2 * c.B);
        Assert.True(red > 3000, $"Only {red} red car pixels.");
        Assert.InRange(redX, picture.Width * 0.3f, picture.Width * 0.7f);

        // The drive button's green sits bottom-left.
        (int green, _) = picture.Count(0, picture.Height / 2, picture.Width / 3, picture.Height, c => c.G > 140 && c.G > c.R + 60 && c.G > c.B + 40);
        Assert.True(green > 2000, $"Only {green} pixels of the drive button.");
    }

    [Fact]
    public void GameScene_OnceTheLandscapeIsBuilt_ShowsTheCarOnTheLand_AndThePauseMenuOverIt()
    {
        string gamePath = RepositoryRoot.Artifact("game-scene.png");
        string pausePath = RepositoryRoot.Artifact("pause-menu.png");
        File.Delete(gamePath);
        File.Delete(pausePath);
        int readyFrames = 0;
        int pausedFrames = 0;
        bool stop()
        {
            UIReferecnce.obj?.HideTutorial();
            Game.Groundweave? terrain = EngineObject.FindObjectOfType<Game.Groundweave>();
            bool built = terrain is not null && terrain.tileList.Count == QualitySettings.render.ViewTiles * QualitySettings.render.ViewTiles
                && terrain.tileList.TrueForAll(t => t.updateStatus == TileUpdateStatus.Idle) && Game.Groundweave.GetUpdateStatusFactor() >= 1f;
            // While the land is unfinished, the short circuit leaves readyFrames alone. Once it is
            // built, 60 more checks return false and the 61st goes on.
            if (!built || readyFrames++ < 60)
            {
                return false;
            }

            if (pausedFrames == 0)
            {
                // The picture must be saved before Pause, or the menu would cover the scene in it.
                Assert.True(DesktopApp.SaveScreenshot(gamePath));
                UIReferecnce.obj!.Pause();
            }

            // The fourth paused check returns true, which leaves the menu a few frames to appear
            // before the run ends.
            return ++pausedFrames > 3;
        }

        Assert.Equal(0, RunGame(GameScenes.GameIndex, pausePath, stop, maxFrames: 20_000));
        Assert.True(File.Exists(gamePath), "The landscape was never finished.");

        Picture game = Picture.Load(gamePath);
        Assert.True(game.DistinctColors() > 1000, $"Only {game.DistinctColors()} colours in the game scene.");
        (int sky, _) = game.Count(0, 0, game.Width, game.Height / 6, c => c.B > c.R + 20);
        (int land, _) = game.Count(0, game.Height / 2, game.Width, game.Height, c => c.G >= c.B);
        Assert.True(sky > game.Width * 10, $"Only {sky} sky pixels at the top.");
        // One eighth of the picture is a quarter of the lower half that was counted.
        Assert.True(land > game.Width * game.Height / 8, $"Only {land} land pixels in the lower half.");

        Picture pause = Picture.Load(pausePath);
        (int button, _) = pause.Count(pause.Width / 3, pause.Height / 4, pause.Width * 2 / 3, pause.Height * 3 / 4,
            c => c.G > 140 && c.G > c.R + 60 && c.G > c.B + 40);
        Assert.True(button > 1500, $"No resume button in the pause menu ({button} green pixels).");
    }
}
