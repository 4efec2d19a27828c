/*
 * Plays scripted keys and touches into the real game window and judges the result from live
 * objects, the settings file and saved pictures. Both tests go through Run, which starts the game
 * on its own thread and polls a stopWhen callback. The callback reads game state while the window
 * is alive and copies it into locals, and the test asserts on most of those after the thread has
 * ended. The quality test runs the game twice on one settings path, which is how the choice
 * reaches the second run.
 */
using Groundweave.Engine;
using Groundweave.Game;

namespace Groundweave.Desktop.Tests;

/// <summary>The options screen and the on-screen controls in the real window, played by scripted keys and touches.</summary>
[Collection("Window")]
[Trait("Category", "Window")]
public sealed class OptionsWindowTests
{
    private static int Run(int scene, string settings, ScriptedInput input, Func<bool> stopWhen, int maxFrames)
    {
        // Stays -1 unless DesktopApp.Run returns, so a run that never gave a result cannot pass
        // for exit code 0.
        int exitCode = -1;
        using (VirtualDisplay.Ensure())
        {
            // A window that never returns must fail the test, not hang the run.
            var window = new Thread(() => exitCode = DesktopApp.Run(new DesktopRunOptions
            {
                Scene = scene,
                MaxFrames = maxFrames,
                StopWhen = stopWhen,
                SettingsPath = settings,
                Input = input,
                VSync = false,
            }));
            window.Start();
            // The join sits inside the using block, so the display outlives the window thread in a
            // normal run.
            Assert.True(window.Join(TimeSpan.FromMinutes(3)), "The window did not finish within 3 minutes.");
        }

        return exitCode;
    }

    [Fact]
    public void LowQualityChosenByKeys_IsBackAndAppliedAfterARestart()
    {
        // The new GUID gives each test run its own settings, so no earlier choice can leak in.
        // Both starts below must share this path.
        string settings = Path.Combine(Path.GetTempPath(), "groundweave-options-" + Guid.NewGuid().ToString("N"), "settings.json");
        string optionsShot = RepositoryRoot.Artifact("options-quality.png");
        string hudShot = RepositoryRoot.Artifact("hud-low-quality.png");
        // Old pictures go first, so a picture left from an earlier run cannot satisfy the checks
        // at the end.
        File.Delete(optionsShot);
        File.Delete(hudShot);

        // Options, the Quality tab, its page, the Low button; then Esc leaves the screen.
        var keys = new ScriptedInput();
        // Taps land three frames apart, on frames 10, 13, 16, 19, 22 and 25, and frame ends at 28.
        // The order matters, as each key acts on what the one before it selected.
        int frame = 10;
        foreach (KeyCode key in new[] { KeyCode.O, KeyCode.DownArrow, KeyCode.RightArrow, KeyCode.Return, KeyCode.DownArrow, KeyCode.Return })
        {
            keys.TapKey(key, frame);
            frame += 3;
        }

        // With frame at 28 the picture is taken on frame 31 and Esc is tapped on frame 33, so the
        // screen is captured before it closes.
        int shotFrame = frame + 3;
        keys.TapKey(KeyCode.Escape, shotFrame + 2);
        bool wasOpen = false;
        bool closed = false;
        Assert.Equal(0, Run(GameScenes.GarageIndex, settings, keys, () =>
        {
            if (Time.frameCount == shotFrame)
            {
                wasOpen = EngineObject.FindObjectOfType<OptionsMenu>()!.isOpen;
                Assert.True(DesktopApp.SaveScreenshot(optionsShot));
            }

            // Counts only from frame 36 on, after the Esc tap on 33. Without the frame bound, the
            // run would stop at once, since the screen is also closed before it is first opened.
            closed = Time.frameCount > shotFrame + 4 && !EngineObject.FindObjectOfType<OptionsMenu>()!.isOpen;
            return closed;
        }, maxFrames: 200));
        Assert.True(wasOpen, "The options screen was not open.");
        Assert.True(closed, "Esc did not close the options screen.");
        Assert.Contains("\"Options.Quality\"", File.ReadAllText(settings));

        // A new start of the game reads the choice back: Low's limits, and its 3 × 3 landscape.
        string? quality = null;
        int tiles = 0;
        Assert.Equal(0, Run(GameScenes.GameIndex, settings, new ScriptedInput(), () =>
        {
            UIReferecnce.obj?.HideTutorial();
            // Waits until frame 40 before the tile list is read and the picture taken.
            if (Time.frameCount < 40)
            {
                return false;
            }

            quality = QualitySettings.render.Name;
            tiles = EngineObject.FindObjectOfType<Game.Groundweave>()!.tileList.Count;
            Assert.True(DesktopApp.SaveScreenshot(hudShot));
            return true;
        }, maxFrames: 400));
        Assert.Equal("Low", quality);
        Assert.Equal(9, tiles);

        Picture options = Picture.Load(optionsShot);
        (int accent, _) = options.Count(0, 0, options.Width, options.Height, c => c.R > 220 && c.G is > 130 and < 190 && c.B < 60);
        // Counts orange pixels over the whole picture, so the highlight must really be drawn and
        // not only be set in the menu's state.
        Assert.True(accent > 1500, $"Only {accent} pixels of the chosen tab and preset.");
    }

    [Fact]
    public void OnScreenPedals_StayHiddenUntilATouch_ThenShow()
    {
        // The touch memory is static and outlives a window, so it is cleared before the run and
        // again after it, to keep this test and later ones independent.
        TouchRule.Forget();
        string settings = Path.Combine(Path.GetTempPath(), "groundweave-touch-" + Guid.NewGuid().ToString("N"), "settings.json");
        string before = RepositoryRoot.Artifact("hud-before-touch.png");
        string after = RepositoryRoot.Artifact("hud-after-touch.png");
        var input = new ScriptedInput();
        // One short touch, down on frame 60 and up on 61, falls between the checks on frames 55
        // and 66. The second check therefore also shows that the controls stay after the finger
        // lifts.
        input.Touch(60, new Touch(3, TouchPhase.Began, new Vec2(640f, 400f)));
        input.Touch(61, new Touch(3, TouchPhase.Ended, new Vec2(640f, 400f)));
        bool hiddenBefore = false;
        bool shownAfter = false;
        Assert.Equal(0, Run(GameScenes.GameIndex, settings, input, () =>
        {
            UIReferecnce.obj?.HideTutorial();
            GameObject? controls = EngineObject.FindObjectOfType<TouchRule>()?.onScreenControls;
            if (Time.frameCount == 55)
            {
                // The pattern is false for null as well, so missing controls fail the test instead
                // of passing as hidden.
                hiddenBefore = controls is { activeSelf: false };
                Assert.True(DesktopApp.SaveScreenshot(before));
            }

            if (Time.frameCount == 66)
            {
                shownAfter = controls is { activeSelf: true };
                Assert.True(DesktopApp.SaveScreenshot(after));
                return true;
            }

            return false;
        }, maxFrames: 300));
        TouchRule.Forget();

        Assert.True(hiddenBefore, "The pedals showed before any touch.");
        Assert.True(shownAfter, "The pedals did not show after a touch.");

        // The gas pedal is green at the bottom right once shown, and nowhere before.
        static bool Pedal(Raylib_cs.Color c) => c.G > 150 && c.G > c.R + 40 && c.G > c.B + 40;
        Picture a = Picture.Load(before);
        Picture b = Picture.Load(after);
        (int greenBefore, _) = a.Count(a.Width * 4 / 5, a.Height * 2 / 3, a.Width, a.Height, Pedal);
        (int greenAfter, _) = b.Count(b.Width * 4 / 5, b.Height * 2 / 3, b.Width, b.Height, Pedal);
        // Both counts cover the right fifth and lower third of the picture. Comparing them lets
        // green scenery in that corner cancel out, up to a margin of 2000 pixels.
        Assert.True(greenAfter > greenBefore + 2000, $"Gas pedal pixels: {greenBefore} before the touch, {greenAfter} after.");
    }
}
