/*
 * Plays the landscape designer through real key and mouse events and checks both the regenerated
 * terrain and the screenshot. The game runs on its own thread and calls Probe.Observe, which moves
 * through numbered steps as it sees the game change. The test thread waits for a step, sends the
 * next input through xdotool, and waits again. The two threads share the probe alone: its volatile
 * step number tells the test when the values written before it may be read. The picture and exit
 * code are checked after the game thread has ended.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Groundweave.Engine;
using Groundweave.Game;
using Groundweave.Game.Tests;

namespace Groundweave.Desktop.Tests;

/// <summary>The landscape designer in the real window, operated like a player: F1, then two sliders dragged with the mouse.</summary>
[Collection("Window")]
[Trait("Category", "Window")]
public sealed class DesignerWindowTests
{
    [Fact]
    public void Designer_OpenedWithF1_OctavesAndMaxHeightSetWithTheMouse_RegeneratesTheLand_AndShowsThePanel()
    {
        string path = RepositoryRoot.Artifact("designer.png");
        File.Delete(path);
        string folder = Path.Combine(Path.GetTempPath(), "groundweave-designer-" + Guid.NewGuid().ToString("N"));
        var probe = new Probe();
        int exitCode = -1;
        using (VirtualDisplay.Ensure())
        {
            var window = new Thread(() => exitCode = DesktopApp.Run(new DesktopRunOptions
            {
                Scene = GameScenes.DevelopmentIndex,
                StopWhen = probe.Observe,
                MaxFrames = 20000,
                ScreenshotPath = path,
                SettingsPath = Path.Combine(folder, "settings.json"),
                VSync = false,
            }));
            window.Start();
            try
            {
                probe.WaitFor(1, "the first pass");
                // Parks the pointer to the right of the area where the panel is later looked for,
                // which ends near x = 440.
                MoveTo(new Vector2(700f, 400f));
                Press("keydown", "F1", "keyup", "F1");
                probe.WaitFor(2, "the panel");

                // The right end of the octaves slider, then a quarter of the way along the max height slider.
                Click(new Vector2(probe.octaves.max.X - 3f, (probe.octaves.min.Y + probe.octaves.max.Y) * 0.5f));
                probe.WaitFor(3, "the octaves change");
                Click(new Vector2(Lerp(probe.maxHeight.min.X, probe.maxHeight.max.X, 0.25f), (probe.maxHeight.min.Y + probe.maxHeight.max.Y) * 0.5f));
                // Step 4, the new max height, is passed on the way and needs no wait of its own.
                probe.WaitFor(5, "the pass after the changes");
            }
            finally
            {
                // Runs after a failed wait too: the next Observe returns true, so the game can end
                // before the display it draws on is disposed.
                probe.stop = true;
                Assert.True(window.Join(TimeSpan.FromMinutes(2)), "The window did not close.");
            }
        }

        Assert.Equal(0, exitCode);
        Assert.Equal(Game.Groundweave.MaxOctaves, probe.octavesOnTerrain);
        Assert.InRange(probe.maxHeightOnTerrain, 150f, 350f);
        // Hashes of the centre tile's heights, so a changed setting that never reached the land
        // fails here.
        Assert.NotEqual(probe.heightsBefore, probe.heightsAfter);

        // The panel's dark body fills the left of the picture; its blue title bar sits on top.
        Picture picture = Picture.Load(path);
        (int dark, _) = picture.Count(20, 60, 430, 600, c => c.R < 45 && c.G < 45 && c.B < 50);
        (int title, _) = picture.Count(14, 12, 440, 32, c => c.B > 100 && c.B > c.R + 50);
        // A third of the area, or 77400 pixels, since text and controls cover part of the body.
        Assert.True(dark > 430 * 540 / 3, $"Only {dark} pixels of the panel's body.");
        Assert.True(title > 2000, $"Only {title} pixels of the panel's title bar.");
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Rounded to whole pixels and written without culture-specific signs, as a command-line
    /// argument.
    /// </summary>
    private static string Number(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    // On the test's own display, without a window manager, the window sits at the top-left corner of the screen.
    private static void MoveTo(Vector2 at) => Xdo("mousemove", Number(at.X), Number(at.Y));

    private static void Click(Vector2 at)
    {
        MoveTo(at);
        // Gives the game time to see the pointer at its new place before the button goes down.
        Thread.Sleep(200);
        Press("mousedown", "1", "mouseup", "1");
    }

    // Held for a few frames, so the window cannot miss the press between two polls.
    private static void Press(string down, string what, string up, string again)
    {
        Xdo(down, what);
        Thread.Sleep(250);
        Xdo(up, again);
    }

    private static void Xdo(params string[] args)
    {
        // Arguments go in one by one without a shell, so none needs quoting.
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        using Process xdo = Process.Start(start) ?? throw new InvalidOperationException("xdotool could not be started; install the xdotool package.");
        Assert.True(xdo.WaitForExit(10000), "xdotool did not finish.");
        Assert.True(xdo.ExitCode == 0, xdo.StandardError.ReadToEnd());
    }

    /// <summary>Watches the game from the window's thread once per frame and tells the test where it stands.</summary>
    private sealed class Probe
    {
        /// <summary>
        /// Seconds for a single wait, not for the whole test.
        /// </summary>
        private const int Timeout = 180;

        /// <summary>
        /// Written by the game thread after the values that belong to a step. The volatile write
        /// and read make those values visible to a test thread that has seen the step.
        /// </summary>
        public volatile int phase;
        public volatile bool stop;
        public (Vector2 min, Vector2 max) octaves;
        public (Vector2 min, Vector2 max) maxHeight;
        public ulong heightsBefore;
        public ulong heightsAfter;
        public int octavesOnTerrain;
        public float maxHeightOnTerrain;
        private int startOctaves;
        private float startMaxHeight;

        /// <summary>
        /// Returning true ends the run, either after the last step or once the test sets stop. It
        /// advances at most one step per call.
        /// </summary>
        public bool Observe()
        {
            LandscapeDesigner? designer = LandscapeDesigner.Active;
            Game.Groundweave? terrain = designer?.terrain;
            if (terrain is null)
            {
                return stop;
            }

            // TrueForAll holds for an empty list, so the count check keeps a world without tiles
            // from looking settled.
            bool settled = terrain.tileList.Count > 0 && terrain.tileList.TrueForAll(t => t.updateStatus == TileUpdateStatus.Idle)
                && Game.Groundweave.GetUpdateStatusFactor() >= 1f;
            switch (phase)
            {
                case 0 when settled:
                    // The starting values are stored before the step changes, so later steps have
                    // something to compare with.
                    heightsBefore = CentreHeights(terrain);
                    startOctaves = terrain.heightmapNoiseSettings.octaves;
                    startMaxHeight = terrain.heightmapMaxHeight;
                    phase = 1;
                    break;
                // The panel must be open and both sliders must have reported their rectangles,
                // since the test clicks at positions taken from them.
                case 1 when designer!.open && DesignerPanel.ItemRects.TryGetValue("Octaves", out var o) && DesignerPanel.ItemRects.TryGetValue("Max height", out var m):
                    (octaves, maxHeight) = (o, m);
                    phase = 2;
                    break;
                case 2 when terrain.heightmapNoiseSettings.octaves != startOctaves:
                    phase = 3;
                    break;
                case 3 when terrain.heightmapMaxHeight != startMaxHeight:
                    phase = 4;
                    break;
                // Just after the drag the tiles may still be idle with the change waiting, so
                // applyPending must clear too; otherwise the old land could be hashed as the new.
                case 4 when settled && !designer!.applyPending:
                    heightsAfter = CentreHeights(terrain);
                    octavesOnTerrain = terrain.heightmapNoiseSettings.octaves;
                    maxHeightOnTerrain = terrain.heightmapMaxHeight;
                    phase = 5;
                    return true;
            }

            return stop;
        }

        public void WaitFor(int wanted, string what)
        {
            var clock = Stopwatch.StartNew();
            while (phase < wanted)
            {
                // Names the step reached, so a timeout shows how far the game got.
                Assert.True(clock.Elapsed.TotalSeconds < Timeout, $"Waited {Timeout} s for {what} (at step {phase}).");
                Thread.Sleep(50);
            }
        }

        private static ulong CentreHeights(Game.Groundweave terrain)
        {
            // The tile at grid (0, 0) is used both times, so the two hashes cover the same ground.
            // Its absence would throw here.
            Tile centre = terrain.tileList.Find(t => t.gridX == 0 && t.gridZ == 0)!;
            ulong hash = Fnv1a.Offset;
            foreach (float h in centre.terrainData!.HeightsSpan)
            {
                // Each height is mixed into the running hash in order, so one number stands for
                // the whole field and no copy has to be kept.
                hash = Fnv1a.MixWord(hash, h);
            }

            return hash;
        }
    }
}
