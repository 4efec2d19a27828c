using Groundweave.Engine;
using Groundweave.Game;

namespace Groundweave.Bench;

/// <summary>Fixed camera poses over the development world, held in turn: pictures and frame times that two builds can compare exactly.</summary>
internal sealed class PoseTour
{
    /// <summary>Frames a pose is held before it is timed, so grass and tree detail settle.</summary>
    public const int SettleFrames = 90;

    /// <summary>Frames timed at each pose; the picture is taken on the frame after them, which is not timed.</summary>
    public const int TimedFrames = 60;

    // x, z, height above the ground, yaw, pitch: three at a driver's height, one low flight, two views from above.
    private static readonly (float x, float z, float above, float yaw, float pitch)[] poses =
    [
        (0f, 0f, 1.7f, 0f, 4f),
        (140f, -90f, 2.5f, 60f, 6f),
        (-210f, 160f, 1.7f, 200f, 2f),
        (60f, 260f, 12f, 120f, 10f),
        (0f, 0f, 60f, 30f, 18f),
        (320f, 300f, 28f, 225f, 12f),
    ];

    private readonly List<double>[] times = poses.Select(_ => new List<double>(TimedFrames)).ToArray();
    private readonly List<double>[] alternate = poses.Select(_ => new List<double>(TimedFrames)).ToArray();
    private readonly Action<bool>? compare;
    private readonly double[] cpuPerFrame = new double[poses.Length];
    private readonly System.Diagnostics.Process process = System.Diagnostics.Process.GetCurrentProcess();
    private TimeSpan cpuAtStart;
    private int pose;
    private int frame;

    /// <param name="compare">Switches a renderer option on for every other timed frame, so both sides see the same load.</param>
    public PoseTour(Action<bool>? compare = null)
    {
        this.compare = compare;
    }

    public int count => poses.Length;

    public bool done => pose >= poses.Length;

    /// <summary>True on the frame whose picture stands for the current pose.</summary>
    public bool shotDue => !done && frame == SettleFrames + TimedFrames;

    public int current => pose;

    /// <summary>Records the frame just shown and places the player for the next one.</summary>
    public void AfterFrame(double milliseconds)
    {
        if (done)
        {
            return;
        }

        if (frame >= SettleFrames && frame < SettleFrames + TimedFrames)
        {
            (compare is not null && frame % 2 == 1 ? alternate : times)[pose].Add(milliseconds);
        }

        // The process's CPU time over the timed frames, every thread of the software rasteriser included: the work a frame
        // asks for, which other programs on the machine change far less than they change the wall clock.
        if (frame == SettleFrames - 1 || frame == SettleFrames + TimedFrames - 1)
        {
            process.Refresh();
            TimeSpan cpu = process.TotalProcessorTime;
            if (frame == SettleFrames - 1)
            {
                cpuAtStart = cpu;
            }
            else
            {
                cpuPerFrame[pose] = (cpu - cpuAtStart).TotalMilliseconds / TimedFrames;
            }
        }

        frame++;
        compare?.Invoke(frame >= SettleFrames && frame < SettleFrames + TimedFrames && frame % 2 == 1);
        if (frame > SettleFrames + TimedFrames)
        {
            frame = 0;
            pose++;
        }

        if (!done)
        {
            Place(poses[pose]);
        }
    }

    public void Report()
    {
        Console.WriteLine($"{"pose",-6} {"median",8} {"p99",8} {"worst",8} {"CPU ms per frame, all threads",30}");
        for (int i = 0; i < poses.Length; i++)
        {
            double[] sorted = times[i].Order().ToArray();
            if (sorted.Length == 0)
            {
                continue;
            }

            string line = $"{i,-6} {sorted[sorted.Length / 2],8:0.0} {sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))],8:0.0} {sorted[^1],8:0.0} {cpuPerFrame[i],30:0.0}";
            if (compare is not null && alternate[i].Count > 0)
            {
                double[] other = alternate[i].Order().ToArray();
                line += $"   with the option on: median {other[other.Length / 2]:0.0}, p99 {other[Math.Min(other.Length - 1, (int)(other.Length * 0.99))]:0.0}, ratio {other[other.Length / 2] / sorted[sorted.Length / 2]:0.00}";
            }

            Console.WriteLine(line);
        }
    }

    private static void Place((float x, float z, float above, float yaw, float pitch) p)
    {
        PlayerController? flight = EngineObject.FindObjectOfType<PlayerController>();
        if (flight is null)
        {
            return;
        }

        flight.enabled = false;
        if (flight.GetComponent<Rigidbody>() is { } body)
        {
            body.isKinematic = true;
            body.velocity = Vec3.zero;
        }

        float ground = 0f;
        var at = new Vec3(p.x, 0f, p.z);
        foreach (Terrain terrain in Terrain.activeTerrains)
        {
            Vec3 corner = terrain.GetPosition();
            Vec3 size = terrain.terrainData!.size;
            if (p.x >= corner.x && p.x <= corner.x + size.x && p.z >= corner.z && p.z <= corner.z + size.z)
            {
                ground = terrain.SampleHeight(at) + corner.y;
                break;
            }
        }

        flight.transform.position = new Vec3(p.x, ground + p.above, p.z);
        flight.transform.rotation = Quat.Euler(p.pitch, p.yaw, 0f);
    }
}
