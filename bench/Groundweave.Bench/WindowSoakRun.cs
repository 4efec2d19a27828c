/*
 * Flies the real desktop window over a long straight course and prints a table that shows whether
 * memory keeps growing. Run gives DesktopApp.Run two callbacks: one registers the scenes and adds
 * the flight component to the player, the other counts its calls as frames, prints a sample when
 * due and ends the run once the time is up. The clock and frame count are locals that the second
 * callback shares with the closing sample.
 */
using System.Diagnostics;
using Groundweave.Desktop;
using Groundweave.Engine;
using Groundweave.Game;

namespace Groundweave.Bench;

/// <summary>The real window over Explore, flying straight on at full boost for some minutes, printing the memory curve.</summary>
/// <remarks>Run under a display (xvfb-run on a server). The managed figure is taken after a full collection: what is kept, not what waits.</remarks>
internal static class WindowSoakRun
{
    private const float FlightSpeed = 150f;
    private const double SampleSeconds = 10.0;

    public static void Run(double minutes)
    {
        // A new GUID folder gives each run its own settings path, so nothing saved by an earlier
        // run is picked up.
        string settings = Path.Combine(Path.GetTempPath(), "groundweave-soak-" + Guid.NewGuid().ToString("N"), "settings.json");
        var clock = Stopwatch.StartNew();
        double nextSample = 0.0;
        long frames = 0;
        Console.WriteLine($"Window soak: Explore, {FlightSpeed} m/s straight on for {minutes} min");
        Console.WriteLine("seconds  frames  managed MB  resident MB  tiles regenerated");
        int exitCode = DesktopApp.Run(new DesktopRunOptions
        {
            Scene = GameScenes.ExploreIndex,
            SettingsPath = settings,
            VSync = false,
            RegisterScenes = engine =>
            {
                GameScenes.Register(engine);
                engine.RegisterScene(GameScenes.ExploreIndex, ExploreScene.Name, () =>
                {
                    ExploreScene.Build();
                    SoakFlight flight = GameObject.Find("Player")!.AddComponent<SoakFlight>();
                    flight.speed = FlightSpeed;
                    flight.terrain = GameObject.Find("Landscape")!.GetComponent<Groundweave.Game.Groundweave>();
                });
            },
            StopWhen = () =>
            {
                frames++;
                double now = clock.Elapsed.TotalSeconds;
                if (now >= nextSample)
                {
                    // Stepped from the planned time, not from now, so a sample taken at 10.4 s
                    // still leaves the next due at 20 s.
                    nextSample += SampleSeconds;
                    Print(now, frames);
                }

                return now >= minutes * 60.0;
            },
        });
        Print(clock.Elapsed.TotalSeconds, frames);
        Console.WriteLine($"Window closed with exit code {exitCode}.");
    }

    private static void Print(double seconds, long frames)
    {
        // Collecting first means the resident figure below is read after it too.
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        using Process self = Process.GetCurrentProcess();
        Console.WriteLine($"{seconds,7:0}  {frames,6}  {managed / 1048576.0,10:0.0}  {self.WorkingSet64 / 1048576.0,11:0.0}  {SoakFlight.regenerated,6}");
    }
}
