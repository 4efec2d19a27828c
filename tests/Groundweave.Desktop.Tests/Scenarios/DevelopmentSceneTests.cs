/*
 * Drives the development scene from the StopWhen callback, first timing the frames in which tiles
 * stream in, then stepping the freed camera through a table of poses and saving a picture of each.
 * The callback runs in the window's thread and keeps its place in the captured pose and settle
 * counters. After the window thread has been joined, the test thread turns the collected times
 * into a text report and checks each picture for colour variety and visible ground. The timings
 * are only reported; no assert depends on them.
 */
using System.Diagnostics;
using Groundweave.Engine;
using Groundweave.Game;

namespace Groundweave.Desktop.Tests;

/// <summary>The development world in the real window, seen from three camera poses once its tiles are built, and timed.</summary>
[Collection("Window")]
[Trait("Category", "Window")]
public sealed class DevelopmentSceneTests
{
    /// <summary>
    /// Heights are measured from the ground, so the y of both offsets is overwritten in Place. The
    /// look offset counts from the eye, not from the world's origin: the second pose stands at x
    /// -300, z -300 and looks at x 100, z 200.
    /// </summary>
    private static readonly (string name, Vec3 offset, float height, Vec3 lookOffset, float lookHeight)[] Poses =
    [
        ("development-low.png", new Vec3(0f, 0f, 0f), 3f, new Vec3(40f, 0f, 120f), 1f),
        ("development-across.png", new Vec3(-300f, 0f, -300f), 60f, new Vec3(400f, 0f, 500f), 0f),
        ("development-above.png", new Vec3(-200f, 0f, -600f), 400f, new Vec3(150f, 0f, 300f), -100f),
    ];

    [Fact]
    public void DevelopmentScene_FromThreePoses_ShowsLitGroundUnderSky_AndIsTimed()
    {
        string settings = Path.Combine(Path.GetTempPath(), "groundweave-dev-" + Guid.NewGuid().ToString("N"), "settings.json");
        foreach ((string name, _, _, _, _) in Poses)
        {
            File.Delete(RepositoryRoot.Artifact(name));
        }

        var frameTimes = new List<double>();
        var streamingTimes = new List<double>();
        var clock = Stopwatch.StartNew();
        int pose = -1;
        int settle = 0;
        bool Stop()
        {
            Game.Groundweave? terrain = EngineObject.FindObjectOfType<Game.Groundweave>();
            bool built = terrain is not null && terrain.tileList.Count > 0
                && terrain.tileList.TrueForAll(t => t.updateStatus == TileUpdateStatus.Idle) && Game.Groundweave.GetUpdateStatusFactor() >= 1f;
            if (!built)
            {
                // Frames while the first pass streams the tiles in; the first few include start-up and shader builds.
                streamingTimes.Add(clock.Elapsed.TotalMilliseconds);
                // Restarting at every callback makes each reading the time from one callback to
                // the next.
                clock.Restart();
                return false;
            }

            Camera camera = Camera.main!;
            if (pose < 0)
            {
                // Free the camera from the flying player so the poses are exact.
                camera.transform.SetParent(null, true);
                // Leaving -1 happens only once the tiles are built, because Place needs terrain
                // heights to sample.
                pose = 0;
                settle = 0;
                Place(camera, Poses[0]);
                clock.Restart();
                return false;
            }

            // Each pose gets frames to upload what came into view before it is captured; the middle pose is timed.
            settle++;
            // Skips the first 30 frames after the move, so frames 31 to 330 of this pose give 300
            // samples.
            if (pose == 1 && settle > 30)
            {
                frameTimes.Add(clock.Elapsed.TotalMilliseconds);
            }

            clock.Restart();
            // The timed pose stays for 330 frames, the others for 90.
            if (settle < (pose == 1 ? 330 : 90))
            {
                return false;
            }

            // The capture comes before Place moves the camera on, so the picture belongs to the
            // pose it is named after.
            Assert.True(DesktopApp.SaveScreenshot(RepositoryRoot.Artifact(Poses[pose].name)));
            pose++;
            settle = 0;
            if (pose == Poses.Length)
            {
                return true;
            }

            Place(camera, Poses[pose]);
            return false;
        }

        int exitCode = -1;
        using (VirtualDisplay.Ensure())
        {
            var window = new Thread(() => exitCode = DesktopApp.Run(new DesktopRunOptions
            {
                Scene = GameScenes.DevelopmentIndex,
                MaxFrames = 30_000,
                StopWhen = Stop,
                SettingsPath = settings,
                VSync = false,
            }));
            window.Start();
            Assert.True(window.Join(TimeSpan.FromMinutes(6)), "The window did not finish within 6 minutes.");
        }

        frameTimes.Sort();
        // Valid only after the sort above: with 300 samples the median is entry 150 and the 99th
        // percentile entry 297.
        double median = frameTimes[frameTimes.Count / 2];
        double p99 = frameTimes[(int)(frameTimes.Count * 0.99)];
        // Skip has to come before Order, while the list is still in time order; after sorting it
        // would drop the five fastest frames instead of the first five.
        double[] streaming = streamingTimes.Skip(5).Order().ToArray();
        File.WriteAllText(RepositoryRoot.Artifact("development-frames.txt"),
            FormattableString.Invariant($"frames {frameTimes.Count}, median {median:F1} ms, p99 {p99:F1} ms, worst {frameTimes[^1]:F1} ms\n")
            + FormattableString.Invariant($"while streaming (after the first 5 frames): frames {streaming.Length}, median {Percentile(streaming, 0.5):F1} ms, p99 {Percentile(streaming, 0.99):F1} ms, worst {Percentile(streaming, 1):F1} ms, over 50 ms {streaming.Count(t => t > 50)}\n")
            + "slow streaming frames (index: ms): " + string.Join(", ", streamingTimes.Select((t, i) => (t, i)).Where(p => p.t > 50).Select(p => FormattableString.Invariant($"{p.i}: {p.t:F0}"))) + "\n");

        Assert.Equal(0, exitCode);
        foreach ((string name, _, _, _, _) in Poses)
        {
            Picture picture = Picture.Load(RepositoryRoot.Artifact(name));
            // A blank or flatly coloured picture has few distinct colours and fails here.
            Assert.True(picture.DistinctColors() > 1000, $"{name}: only {picture.DistinctColors()} colours.");
            (int land, _) = picture.Count(0, picture.Height * 2 / 3, picture.Width, picture.Height, c => c.G >= c.B || c.R >= c.B);
            // A pixel counts as ground unless blue is its strictly largest channel. The limit is a
            // tenth of the whole picture, which is about 30% of the lower third that was searched.
            Assert.True(land > picture.Width * picture.Height / 10, $"{name}: only {land} ground pixels in the lower third.");
        }
    }

    /// <summary>
    /// Takes the entry at floor(length × q), clamped to the last one, so q = 1 gives the worst time
    /// and 200 entries at 0.99 give entry 198. An empty array gives 0, which happens when streaming
    /// took five frames or fewer.
    /// </summary>
    private static double Percentile(double[] sorted, double q) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];

    private static void Place(Camera camera, (string name, Vec3 offset, float height, Vec3 lookOffset, float lookHeight) pose)
    {
        Vec3 eye = pose.offset;
        eye.y = Game.Groundweave.GetTerrainSample(eye).height + pose.height;
        Vec3 target = pose.offset + pose.lookOffset;
        target.y = Game.Groundweave.GetTerrainSample(target).height + pose.lookHeight;
        camera.transform.SetPositionAndRotation(eye, Quat.LookRotation(target - eye));
    }
}
