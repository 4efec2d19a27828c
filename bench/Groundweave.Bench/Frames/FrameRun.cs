using System.Diagnostics;
using System.Runtime;
using Groundweave.Desktop;
using Groundweave.Engine;
using Groundweave.Game;
using Landscape = Groundweave.Game.Groundweave;

namespace Groundweave.Bench;

/// <summary>The real scenes in the window: a scripted route timed frame by frame, with where each frame's time went.</summary>
/// <remarks>
/// Usage: <c>--frames drive|explore|garage|poses [--seconds 60] [--split] [--aa auto|off|fxaa|msaa] [--resolution auto|full|adaptive] [--scale 0.8] [--slow 100] [--no-msaa] [--shots folder] [--seed 7] [--every-layer]
/// [--toggle shadows|ground [--off]] [--quality Low|Medium|High]</c>. <c>--quality</c> plays at that preset instead of the game's
/// default (High on a graphics card, Low on software rendering). On the poses route <c>--toggle</c> draws sun shadows or the ground's variation only on
/// every other timed frame (the "option on" column); on other routes <c>--off</c> leaves it off for the whole run. The route starts once the
/// landscape's first pass has finished (the loading phase, reported on its own). <c>--split</c> waits for the GPU after every
/// drawn part, so each part's time includes its pixels (slower frames; for finding the cost). <c>--shots</c> runs at a fixed
/// 1/30 s a frame and saves pictures at fixed route times, so two builds can be compared pose for pose.
/// </remarks>
internal static class FrameRun
{
    private const int MaxFrames = 40_000;
    private const int LoadingFrameLimit = 20_000;
    private static readonly double[] ShotTimes = [3.0, 12.0, 27.0, 40.0, 52.0];

    public static void Run(string[] args)
    {
        string route = args.Length > 1 ? args[1] : "drive";
        double seconds = Option(args, "--seconds", 60.0);
        bool split = args.Contains("--split");
        AntiAliasing? antiAliasing = args.Contains("--no-msaa") ? AntiAliasing.Off : OptionText(args, "--aa") switch
        {
            "auto" => AntiAliasing.Auto,
            "off" => AntiAliasing.Off,
            "fxaa" => AntiAliasing.Fxaa,
            "msaa" => AntiAliasing.Multisample4x,
            _ => null,
        };
        string? shots = OptionText(args, "--shots");

        // Pictures are compared pixel for pixel, so they are taken at full size unless asked otherwise.
        RenderResolution? resolution = OptionText(args, "--resolution") switch
        {
            "auto" => RenderResolution.Auto,
            "full" => RenderResolution.Full,
            "adaptive" => RenderResolution.Adaptive,
            _ => shots is null && route != "poses" ? null : RenderResolution.Full,
        };
        var framesAtScale = new int[11];
        int scaleChanges = 0;
        var afterChange = new FrameRecord(4096);
        bool changed = false;
        float lastScale = 1f;
        int seed = (int)Option(args, "--seed", 7.0);
        float? frameTime = shots is null && route != "poses" ? null : 1f / 30f;

        var wall = Stopwatch.StartNew();
        double fixedClock = 0.0;
        Func<double> clock = frameTime is float step ? () => fixedClock : () => wall.Elapsed.TotalSeconds;
        var input = new RouteInput(clock);
        FrameRoutes.Script(route, input);
        var record = new FrameRecord(MaxFrames);
        // --every-layer: every other timed frame draws every terrain layer in every patch, as before the per-patch layer sets.
        string? toggle = OptionText(args, "--toggle");
        Action<bool>? compare = toggle switch
        {
            "shadows" => on => ShadowSettings.Suppressed = !on,
            "ground" => on => GroundDetail.Enabled = on,
            _ => null,
        };
        if (args.Contains("--off"))
        {
            compare?.Invoke(false);
        }

        PoseTour? tour = route != "poses" ? null
            : args.Contains("--every-layer") ? new PoseTour(on => Groundweave.Desktop.TerrainRenderer.EveryLayer = on)
            : compare is not null ? new PoseTour(compare) : new PoseTour();
        var loading = new FrameRecord(LoadingFrameLimit);
        int scene = FrameRoutes.Scene(route);
        int nextShot = 0;
        long frameStart = Stopwatch.GetTimestamp();
        int framesSinceLoad = 0;
        bool done = false;
        string settings = Path.Combine(Path.GetTempPath(), "groundweave-frames-" + Guid.NewGuid().ToString("N"), "settings.json");
        string load = Load();
        Console.WriteLine($"Frame run \"{route}\", {seconds:0} s of route, {(split ? "parts finished one by one" : "free-running")}{(antiAliasing is { } aa ? ", edges " + aa : "")}{(OptionText(args, "--quality") is { } q ? ", quality " + q : "")}, load average {load}");

        PartClock.FinishEachPart = split;
        TimeSpan cpuAtStart = TimeSpan.Zero;
        TimeSpan lastPause = GC.GetTotalPauseDuration();

        // Methods compiled on the main thread stall its frame; the route should find its code compiled already.
        TimeSpan jitAtStart = TimeSpan.Zero;
        TimeSpan lastJit = TimeSpan.Zero;
        long jitMethodsAtStart = 0;
        int framesWithJit = 0;
        double worstJit = 0.0;
        int lastFullCollections = GC.CollectionCount(2);
        int exit = DesktopApp.Run(new DesktopRunOptions
        {
            Width = 1280,
            Height = 720,
            VSync = false,
            AntiAliasing = antiAliasing,
            RenderResolution = resolution,
            RenderScale = args.Contains("--scale") ? (float)Option(args, "--scale", 1.0) : null,
            SettingsPath = settings,
            Scene = scene,
            Input = input,
            RandomSeed = seed,
            FrameTime = frameTime,
            RegisterScenes = engine =>
            {
                GameScenes.Register(engine);
                StoredSettings.SetInt(GameScene.TutorialSeenKey, 1);
                if (OptionText(args, "--quality") is { } name)
                {
                    GameOptions.qualityPreset = RenderQuality.Presets.ToList().FindIndex(p => p.Name == name) is int i and >= 0
                        ? i
                        : throw new ArgumentException($"No quality preset is called \"{name}\"; Low, Medium and High are.");
                }

                PartClock.EnableGpuQueries();
            },
            StopWhen = () => done,
            ScreenshotNow = () =>
            {
                if (tour is not null)
                {
                    return shots is not null && input.started && tour.shotDue ? Path.Combine(shots, $"pose-{tour.current}.png") : null;
                }

                if (shots is null || !input.started || nextShot >= ShotTimes.Length || input.time < ShotTimes[nextShot])
                {
                    return null;
                }

                return Path.Combine(shots, $"{route}-{ShotTimes[nextShot++]:00}s.png");
            },
            AfterFrame = () =>
            {
                long now = Stopwatch.GetTimestamp();
                double frame = Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds;
                frameStart = now;
                if (frameTime is float step)
                {
                    fixedClock += step;
                }

                framesSinceLoad++;
                TimeSpan pause = GC.GetTotalPauseDuration();
                int fullCollections = GC.CollectionCount(2);
                if (input.started && frame > 100)
                {
                    // A slow frame's share of collector pauses tells a collection from a wait on the driver. The
                    // monotonic clock at its end lines it up with a profiler's samples (perf record -k CLOCK_MONOTONIC).
                    Console.WriteLine($"  slow frame {record.count}: {frame:0.0} ms, ended at {now / (double)Stopwatch.Frequency:0.000} s monotonic, collector paused {(pause - lastPause).TotalMilliseconds:0.0} ms, full collections {fullCollections - lastFullCollections}");
                }

                lastPause = pause;
                lastFullCollections = fullCollections;
                TimeSpan jit = JitInfo.GetCompilationTime(currentThread: true);
                double frameJit = (jit - lastJit).TotalMilliseconds;
                lastJit = jit;
                if (input.started && frameJit > 2.0)
                {
                    framesWithJit++;
                    worstJit = Math.Max(worstJit, frameJit);
                }

                if (!input.started)
                {
                    loading.Add(frame);
                    if (Ready(framesSinceLoad) || loading.count >= LoadingFrameLimit)
                    {
                        input.Start();
                        cpuAtStart = CpuTime();
                        jitAtStart = JitInfo.GetCompilationTime(currentThread: true);
                        jitMethodsAtStart = JitInfo.GetCompiledMethodCount(currentThread: true);
                        Console.WriteLine($"Route starts: {Renderers()}; quality {QualitySettings.render.Name}, edges {QualitySettings.antiAliasing}, resolution {resolution?.ToString() ?? QualitySettings.renderResolution.ToString()}, drawn by \"{SystemInfo.graphicsDeviceName}\"");
                    }
                }
                else if (tour is not null)
                {
                    record.Add(frame);
                    tour.AfterFrame(frame);
                    done = tour.done;
                }
                else
                {
                    record.Add(frame);
                    framesAtScale[(int)MathF.Round(QualitySettings.renderScale * 10f)]++;
                    if (changed)
                    {
                        afterChange.Add(frame);
                    }

                    // The frame drawn at a new scale pays for its buffers.
                    changed = QualitySettings.renderScale != lastScale;
                    if (changed)
                    {
                        afterChange.Add(frame);
                        scaleChanges++;
                        lastScale = QualitySettings.renderScale;
                    }
                    done = input.time >= seconds || record.count >= MaxFrames;
                }

                FrameTimings.Reset();
            },
        });

        if (exit != 0)
        {
            Console.WriteLine("The window could not be opened.");
            return;
        }

        Console.WriteLine($"Loading: {loading.count} frames, {loading.Sum() / 1000:0.00} s, worst {loading.Worst():0.0} ms, " +
            $"frames over 50 ms {loading.Over(50)}");
        loading.ListSlow(50);
        record.Report(route, PartClock.GpuQueries);
        Console.WriteLine("Scene drawn at (share of the window's width and height: share of route frames): " + string.Join(", ",
            Enumerable.Range(0, framesAtScale.Length).Reverse().Where(i => framesAtScale[i] > 0)
                .Select(i => $"{i * 10} %: {100.0 * framesAtScale[i] / Math.Max(record.count, 1):0.0} %")) + $"; {scaleChanges} changes" +
            (afterChange.count > 0 ? $", the frames of and after a change: median {afterChange.Median():0.0} ms, worst {afterChange.Worst():0.0} ms" : ""));
        double slow = Option(args, "--slow", 100.0);
        Console.WriteLine($"Route frames over {slow:0} ms:");
        record.ListSlow(slow);
        Console.WriteLine($"Collections during the run: {GC.CollectionCount(0)} / {GC.CollectionCount(1)} / {GC.CollectionCount(2)} (gen 0 / 1 / 2), paused {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms in all");
        Console.WriteLine($"Compiled on the main thread during the route: {JitInfo.GetCompiledMethodCount(currentThread: true) - jitMethodsAtStart} methods, " +
            $"{(JitInfo.GetCompilationTime(currentThread: true) - jitAtStart).TotalMilliseconds:0.0} ms; frames with over 2 ms of it: {framesWithJit}, worst {worstJit:0.0} ms");
        Console.WriteLine($"Process CPU time per route frame, every thread: {(CpuTime() - cpuAtStart).TotalMilliseconds / Math.Max(record.count, 1):0.0} ms");
        tour?.Report();
        Console.WriteLine($"At the end: {Renderers()}");
        Console.WriteLine($"Load average at the end: {Load()}");
    }

    /// <summary>The landscape's first pass is over (every tile built and shown), or, without a landscape, the scene has run a second.</summary>
    private static bool Ready(int frames)
    {
        Landscape? landscape = EngineObject.FindObjectOfType<Landscape>();
        if (landscape is null)
        {
            return frames > 60;
        }

        return frames > 2 && Landscape._updateStatus >= 1f && landscape.tileList.Count > 0
            && landscape.tileList.TrueForAll(t => t.updateStatus == TileUpdateStatus.Idle);
    }

    /// <summary>How many mesh renderers the scene holds and how many are drawn: the scene part's share of the frame follows them.</summary>
    private static string Renderers()
    {
        int all = 0;
        int drawn = 0;
        int triangles = 0;
        foreach (MeshRenderer renderer in MeshRenderer.all.items)
        {
            all++;
            if (renderer.isActiveAndEnabled && renderer.mesh is { } mesh)
            {
                drawn++;
                triangles += mesh.triangles.Length / 3;
            }
        }

        return $"{all} mesh renderers, {drawn} active with a mesh, {triangles} triangles";
    }

    private static TimeSpan CpuTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    private static string Load() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";

    private static double Option(string[] args, string name, double fallback)
    {
        string? text = OptionText(args, name);
        return text is null ? fallback : double.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string? OptionText(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
