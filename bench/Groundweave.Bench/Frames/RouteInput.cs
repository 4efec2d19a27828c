using Groundweave.Engine;

namespace Groundweave.Bench;

/// <summary>Keys and mouse moves by route time, so a scripted drive or flight holds the same controls whatever the frame rate.</summary>
/// <remarks>Nothing is held before <see cref="Start"/>; the route then loops over its length.</remarks>
internal sealed class RouteInput : IInputBackend
{
    private readonly List<(double from, double to, KeyCode[] keys, float mouseXPerSecond)> legs = new();
    private readonly Func<double> clock;
    private double startedAt = double.NaN;
    private double lastPoll = double.NaN;

    /// <param name="clock">Seconds from any fixed point: the wall clock, or the frames' own fixed time.</param>
    public RouteInput(Func<double> clock)
    {
        this.clock = clock;
    }

    /// <summary>Seconds from the first to the last leg's end.</summary>
    public double length { get; private set; }

    public bool started => !double.IsNaN(startedAt);

    /// <summary>Route seconds since <see cref="Start"/>, or 0 before.</summary>
    public double time => started ? clock() - startedAt : 0.0;

    /// <summary>Holds <paramref name="keys"/> from <paramref name="from"/> to <paramref name="to"/> route seconds, turning the mouse at the given pixels a second.</summary>
    public RouteInput Leg(double from, double to, float mouseXPerSecond, params KeyCode[] keys)
    {
        legs.Add((from, to, keys, mouseXPerSecond));
        length = Math.Max(length, to);
        return this;
    }

    public void Start() => startedAt = clock();

    public void Poll(InputFrame frame)
    {
        double now = clock();
        double delta = double.IsNaN(lastPoll) ? 0.0 : now - lastPoll;
        lastPoll = now;
        foreach ((double _, double _, KeyCode[] keys, float _) in legs)
        {
            foreach (KeyCode key in keys)
            {
                frame.SetKey(key, false);
            }
        }

        if (!started || length <= 0.0)
        {
            return;
        }

        double t = time % length;
        foreach ((double from, double to, KeyCode[] keys, float mouseX) in legs)
        {
            if (t >= from && t < to)
            {
                foreach (KeyCode key in keys)
                {
                    frame.SetKey(key, true);
                }

                frame.mouseDelta = new Vec2(mouseX * (float)delta, 0f);
            }
        }
    }
}
