/*
 * Drives the game and Explore scenes for a given simulated time and prints a line of counts every
 * 300 simulated seconds and at the end. Run picks the scenes; each gets its own engine and log
 * from Start, so they share no state. Each frame steps the engine, lets SoakCounts watch the
 * tiles, advances the simulated clock and then lets Pace hold the loop back. Both scenes throw the
 * body to a place chosen by Away, but only the game scene holds it there until GroundReady reports
 * finished ground.
 */
using System.Diagnostics;
using Groundweave.Engine;
using Groundweave.Game;
using Landscape = Groundweave.Game.Groundweave;

namespace Groundweave.Bench;

/// <summary>
/// Long headless runs of the real scenes: a factory car driving and thrown kilometres away every few seconds in the game
/// scene, and a flight knocking trees loose in Explore; prints the counts that must stay flat.
/// </summary>
internal static class SoakRun
{
    /// <summary>
    /// Used both as the engine's frame time and as the amount added to the simulated clock per
    /// step, so the two stay together.
    /// </summary>
    private const float Step = 0.02f;
    private const double ReportSeconds = 300.0;
    private const double DriveSecondsBetweenTeleports = 6.0;
    private const double FlightSecondsBetweenTeleports = 30.0;
    /// <summary>
    /// Limit for x and z separately, not for the straight distance.
    /// </summary>
    private const float FarthestFromOrigin = 80_000f;

    /// <summary>Simulated seconds per real second at most: headless frames outrun the tile workers, which work in real time.</summary>
    private const double MaxSpeedUp = 15.0;

    /// <summary>A wider reach than the player's own, so every knock finds trees.</summary>
    private const float KnockRadius = 40f;

    /// <summary>
    /// "both" matches each test and runs the scenes one after the other; a name that matches
    /// neither runs nothing and returns quietly.
    /// </summary>
    public static void Run(string which, double simulatedMinutes)
    {
        if (which is "game" or "both")
        {
            Game(simulatedMinutes);
        }

        if (which is "explore" or "both")
        {
            Explore(simulatedMinutes);
        }
    }

    private static HeadlessEngine Start(LineCounter log)
    {
        // A new GUID folder per start keeps settings left by an earlier run, or by the player,
        // from affecting this one.
        string settings = Path.Combine(Path.GetTempPath(), "groundweave-soak-" + Guid.NewGuid().ToString("N"), "settings.json");
        HeadlessEngine host = HeadlessEngine.Start(frameTime: Step, randomSeed: 7, settingsPath: settings, logBook: new LogBook(null, log));
        // Stored before any scene is loaded, so the game scene already finds the tutorial marked
        // as seen.
        StoredSettings.SetInt(GameScene.TutorialSeenKey, 1);
        GameScenes.Register(host.Engine);
        return host;
    }

    private static void Game(double minutes)
    {
        var log = new LineCounter();
        using HeadlessEngine host = Start(log);
        host.Engine.LoadSceneNow(GameScenes.GameIndex);
        Landscape terrain = EngineObject.FindObjectOfType<Landscape>()!;
        SpawnedCarLink link = EngineObject.FindObjectOfType<SpawnedCarLink>()!;
        var counts = new SoakCounts();
        var wall = Stopwatch.StartNew();
        double time = 0.0;
        // The car is looked up only after this wait. The waiting time counts toward the requested
        // minutes, and tiles are watched from the first frame so their first updates are counted
        // too.
        while (link.isWaitingForGround)
        {
            host.Step();
            counts.Watch(terrain);
            time += Step;
            Pace(time, wall);
        }

        Rigidbody body = EngineObject.FindObjectOfType<Garage>()!.car!.GetComponent<Rigidbody>()!;
        host.Input.SetKey(KeyCode.W, true);
        var random = new Random(11);
        // notFinite counts frames, not incidents: a position that stays broken for ten frames adds
        // ten.
        long teleports = 0, falls = 0, notFinite = 0;
        double driven = 0.0, nextReport = 0.0;
        bool held = false, fallen = false;
        Console.WriteLine($"Soak, game scene: a factory car driving, thrown 2–6 km every {DriveSecondsBetweenTeleports} s of driving, {minutes} simulated min");
        Console.WriteLine(SoakCounts.Header);
        while (time < minutes * 60.0)
        {
            // nextReport starts at zero, so the first line appears at once and serves as the
            // baseline for the later ones.
            if (time >= nextReport)
            {
                nextReport += ReportSeconds;
                Console.WriteLine(counts.Line(time, wall.Elapsed.TotalSeconds, terrain, log, $"teleports {teleports}, fell through {falls}, not finite {notFinite}"));
            }

            host.Step();
            counts.Watch(terrain);
            time += Step;
            Pace(time, wall);
            Vec3 p = body.position;
            if (!float.IsFinite(p.x) || !float.IsFinite(p.y) || !float.IsFinite(p.z))
            {
                notFinite++;
                // The origin stands in for a broken position, so the terrain sample, the tile
                // search and the next throw below all work with finite numbers.
                p = Vec3.zero;
            }

            if (held)
            {
                // Held still where the ground is not built yet, as the game holds a new car.
                if (GroundReady(terrain, p))
                {
                    body.isKinematic = false;
                    held = false;
                }

                // Held frames skip the rest of the loop, so driven counts free driving only and a
                // slow tile build does not use up the six seconds.
                continue;
            }

            driven += Step;
            // Three units of margin under the sampled height separate a real fall from a wheel or
            // body dipping slightly. With ground at 50, the car counts as fallen below 47.
            bool below = p.y < Landscape.GetTerrainSample(p).height - 3f;
            // Counts only the change from above to below, so one fall adds one however long the
            // car stays under the ground.
            if (below && !fallen)
            {
                falls++;
            }

            fallen = below;
            // && binds tighter than ||, so there are three separate reasons to throw. The last
            // reads body.position again because p has already been replaced by the origin.
            if (driven >= DriveSecondsBetweenTeleports || below || notFinite > 0 && !float.IsFinite(body.position.x))
            {
                driven = 0.0;
                teleports++;
                Vec3 to = Away(random, p, 2000f, 6000f);
                // Made kinematic before the move so that it does not drop through ground still
                // being built; GroundReady ends this state. Clearing both velocities keeps the old
                // motion from carrying over.
                body.isKinematic = true;
                body.position = new Vec3(to.x, Landscape.GetTerrainSample(to).height + 1.2f, to.z);
                body.rotation = Quat.Euler(0f, (float)random.NextDouble() * 360f, 0f);
                body.velocity = Vec3.zero;
                body.angularVelocity = Vec3.zero;
                held = true;
            }
        }

        Console.WriteLine(counts.Line(time, wall.Elapsed.TotalSeconds, terrain, log, $"teleports {teleports}, fell through {falls}, not finite {notFinite}"));
        PrintErrors(log);
    }

    private static void Explore(double minutes)
    {
        var log = new LineCounter();
        using HeadlessEngine host = Start(log);
        host.Engine.LoadSceneNow(GameScenes.ExploreIndex);
        Landscape terrain = EngineObject.FindObjectOfType<Landscape>()!;
        Rigidbody body = GameObject.Find("Player")!.GetComponent<Rigidbody>()!;
        Transform free = GameObject.Find("Free trees")!.transform;
        body.GetComponent<DetachTrees>()!.radius = KnockRadius;
        var counts = new SoakCounts();
        var wall = Stopwatch.StartNew();
        var random = new Random(13);
        double time = 0.0, nextReport = 0.0, nextKnock = 1.0, nextTeleport = FlightSecondsBetweenTeleports;
        long made = 0, teleports = 0, notFinite = 0;
        int freeBefore = 0;
        host.Input.SetKey(KeyCode.W, true);
        Console.WriteLine($"Soak, Explore: flying on, Space (reach {KnockRadius} m) every second, thrown 2–6 km every {FlightSecondsBetweenTeleports} s, {minutes} simulated min");
        Console.WriteLine(SoakCounts.Header);
        while (time < minutes * 60.0)
        {
            if (time >= nextReport)
            {
                nextReport += ReportSeconds;
                Console.WriteLine(counts.Line(time, wall.Elapsed.TotalSeconds, terrain, log, FreeTreeText(free, made, teleports, notFinite)));
            }

            // True for a single frame about once per simulated second. The key is released in the
            // frames between, so every knock is a fresh press rather than one long hold.
            bool knock = time >= nextKnock;
            if (knock)
            {
                nextKnock += 1.0;
            }

            host.Input.SetKey(KeyCode.Space, knock);
            host.Step();
            counts.Watch(terrain);
            time += Step;
            Pace(time, wall);
            // Adds only net growth per frame, since trees may also leave: three new and one
            // removed in the same frame count as two. Shrinking adds nothing.
            made += Math.Max(0, free.childCount - freeBefore);
            freeBefore = free.childCount;
            Vec3 p = body.position;
            if (!float.IsFinite(p.x) || !float.IsFinite(p.y) || !float.IsFinite(p.z))
            {
                notFinite++;
            }

            if (time >= nextTeleport)
            {
                nextTeleport += FlightSecondsBetweenTeleports;
                teleports++;
                // Throws follow the simulated clock here, and the body flies on at once from 3
                // units above the sampled ground instead of waiting for its tile.
                Vec3 to = Away(random, float.IsFinite(p.x) ? p : Vec3.zero, 2000f, 6000f);
                body.position = new Vec3(to.x, Landscape.GetTerrainSample(to).height + 3f, to.z);
                body.velocity = Vec3.zero;
            }
        }

        Console.WriteLine(counts.Line(time, wall.Elapsed.TotalSeconds, terrain, log, FreeTreeText(free, made, teleports, notFinite)));
        PrintErrors(log);
    }

    /// <summary>A point some kilometres from <paramref name="from"/> in a random direction, turned back toward the origin past the limit.</summary>
    private static Vec3 Away(Random random, Vec3 from, float near, float far)
    {
        float angle = (float)(random.NextDouble() * Math.PI * 2.0);
        float distance = near + (float)random.NextDouble() * (far - near);
        var to = new Vec3(from.x + MathF.Cos(angle) * distance, 0f, from.z + MathF.Sin(angle) * distance);
        // From x = 79,000 a throw of 3,000 along x would reach 82,000, so the result is x =
        // 39,500, half the starting position. Such a jump can be longer than far.
        if (MathF.Abs(to.x) > FarthestFromOrigin || MathF.Abs(to.z) > FarthestFromOrigin)
        {
            to = new Vec3(from.x * 0.5f, 0f, from.z * 0.5f);
        }

        return to;
    }

    /// <summary>
    /// The tile's position is its corner, hence the added half size: a 1000-unit tile at -500
    /// covers -500 to 500. The first tile containing the point decides, and a point outside all
    /// tiles is not ready.
    /// </summary>
    private static bool GroundReady(Landscape terrain, Vec3 p)
    {
        float half = terrain.heightmapSize * 0.5f;
        foreach (Tile tile in terrain.tileList)
        {
            if (tile.gameObject is null)
            {
                continue;
            }

            Vec3 centre = tile.gameObject.transform.position + new Vec3(half, 0f, half);
            if (MathF.Abs(p.x - centre.x) <= half && MathF.Abs(p.z - centre.z) <= half)
            {
                return tile.updateStatus == TileUpdateStatus.Idle;
            }
        }

        return false;
    }

    /// <summary>The free trees come and go with the keeper, so the counts beside them are given too.</summary>
    private static string FreeTreeText(Transform free, long made, long teleports, long notFinite)
    {
        // What the free trees own is taken off the engine's totals, so growth elsewhere shows even
        // while their number swings: 900 objects with 60 in trees prints 840.
        int objects = 0;
        int bodies = 0;
        foreach (Transform tree in free)
        {
            objects += tree.GetComponentsInChildren<Transform>(true).Length;
            bodies += tree.GetComponentsInChildren<Rigidbody>(true).Length;
        }

        GameEngine engine = GameEngine.Current!;
        int allBodies = engine.FindSubsystem<Groundweave.Engine.PhysicsWorld>()?.BodyCount ?? 0;
        return $"free trees {free.childCount} (made {made}), objects beside them {engine.ObjectCount - objects}, bodies beside them {allBodies - bodies}, " +
            $"teleports {teleports}, not finite {notFinite}";
    }

    private static void Pace(double simulated, Stopwatch wall)
    {
        // At a limit of 15, 30 simulated seconds need at least 2 real ones. The loop sleeps until
        // the wall clock has caught up, which gives the tile workers time to finish.
        while (simulated > wall.Elapsed.TotalSeconds * MaxSpeedUp)
        {
            Thread.Sleep(1);
        }
    }

    private static void PrintErrors(LineCounter log)
    {
        foreach (string line in log.firstErrors)
        {
            // Only the text before the first line break is printed, which leaves out any stack
            // trace below it.
            Console.WriteLine("  first errors: " + line.Split('\n')[0]);
        }
    }
}
