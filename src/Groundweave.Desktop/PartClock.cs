using System.Runtime.InteropServices;
using Groundweave.Engine;
using Raylib_cs;

namespace Groundweave.Desktop;

/// <summary>Times the parts of a drawn frame into <see cref="FrameTimings"/>, and on request on the GPU too.</summary>
/// <remarks>
/// Main thread, with the window's GL context current. A software rasteriser draws a part's pixels long after its calls
/// return, so the CPU time of a part is only its submission; with <see cref="FinishEachPart"/> every part waits for its
/// pixels, which slows the frame but tells where the pixel time goes. GPU timer queries, when the driver offers them,
/// measure each part without waiting and are read three frames later.
/// </remarks>
internal static unsafe partial class PartClock
{
    private const int GlTimeElapsed = 0x88BF;
    private const int GlQueryResult = 0x8866;
    private const int GlQueryResultAvailable = 0x8867;
    private const int FramesInFlight = 4;

    private static readonly int costCount = Enum.GetValues<FrameCost>().Length;
    private static readonly double[] gpuMilliseconds = new double[costCount];
    private static uint[] queries = [];
    private static bool[] issued = [];
    private static int ring;
    private static FrameCost? open;
    private static delegate* unmanaged<int, uint*, void> genQueries;
    private static delegate* unmanaged<int, uint, void> beginQuery;
    private static delegate* unmanaged<int, void> endQuery;
    private static delegate* unmanaged<uint, int, ulong*, void> getQueryResult;
    private static delegate* unmanaged<uint, int, int*, void> getQueryInt;

    /// <summary>Waits for the GPU after every part; for measurements only.</summary>
    public static bool FinishEachPart;

    /// <summary>True once <see cref="EnableGpuQueries"/> found timer queries in the driver.</summary>
    public static bool GpuQueries { get; private set; }

    /// <summary>Looks the timer-query entry points up in the GL driver; false when they are missing.</summary>
    public static bool EnableGpuQueries()
    {
        try
        {
            genQueries = (delegate* unmanaged<int, uint*, void>)Proc("glGenQueries");
            beginQuery = (delegate* unmanaged<int, uint, void>)Proc("glBeginQuery");
            endQuery = (delegate* unmanaged<int, void>)Proc("glEndQuery");
            getQueryResult = (delegate* unmanaged<uint, int, ulong*, void>)Proc("glGetQueryObjectui64v");
            getQueryInt = (delegate* unmanaged<uint, int, int*, void>)Proc("glGetQueryObjectiv");
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }

        if (genQueries == null || beginQuery == null || endQuery == null || getQueryResult == null || getQueryInt == null)
        {
            return false;
        }

        queries = new uint[FramesInFlight * costCount];
        issued = new bool[queries.Length];
        fixed (uint* q = queries)
        {
            genQueries(queries.Length, q);
        }

        GpuQueries = true;
        return true;
    }

    /// <summary>GPU milliseconds of <paramref name="cost"/> in the newest frame whose queries have come back.</summary>
    public static double GpuMilliseconds(FrameCost cost) => gpuMilliseconds[(int)cost];

    /// <summary>Starts a part; hand the timestamp to <see cref="End"/>.</summary>
    public static long Begin(FrameCost cost)
    {
        if (GpuQueries && open is null)
        {
            Rlgl.DrawRenderBatchActive();
            int slot = ring * costCount + (int)cost;
            beginQuery(GlTimeElapsed, queries[slot]);
            issued[slot] = true;
            open = cost;
        }

        return FrameTimings.Begin();
    }

    public static void End(FrameCost cost, long start)
    {
        if (FinishEachPart || (GpuQueries && open == cost))
        {
            Rlgl.DrawRenderBatchActive();
        }

        if (FinishEachPart)
        {
            glFinish();
        }

        if (GpuQueries && open == cost)
        {
            endQuery(GlTimeElapsed);
            open = null;
        }

        FrameTimings.End(cost, start);
    }

    /// <summary>Moves the queries on to the next frame and collects the oldest frame's results; call once per frame, after presenting.</summary>
    public static void EndFrame()
    {
        if (!GpuQueries)
        {
            return;
        }

        ring = (ring + 1) % FramesInFlight;
        Array.Clear(gpuMilliseconds);
        for (int c = 0; c < costCount; c++)
        {
            int slot = ring * costCount + c;
            if (!issued[slot])
            {
                continue;
            }

            int ready = 0;
            getQueryInt(queries[slot], GlQueryResultAvailable, &ready);
            ulong nanoseconds = 0;
            if (ready != 0)
            {
                getQueryResult(queries[slot], GlQueryResult, &nanoseconds);
            }
            else
            {
                // Three frames on the result should be there; waiting for it keeps the slot's next use valid.
                getQueryResult(queries[slot], GlQueryResult, &nanoseconds);
            }

            gpuMilliseconds[c] = nanoseconds / 1e6;
            issued[slot] = false;
        }
    }

    private static nint Proc(string name)
    {
        nint address = glXGetProcAddressARB(name);
        return address;
    }

    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint glXGetProcAddressARB(string name);

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();
}
