using System.Globalization;

namespace Groundweave.Engine;

/// <summary>Lets the first exception from a place through in full and counts its repeats, to be summed up about once a second.</summary>
/// <remarks>
/// A place is the context, the exception type and the frame that threw. A behaviour failing every frame would otherwise
/// write its stack sixty times a second, burying everything else. Thread-safe.
/// </remarks>
internal sealed class ExceptionRepeats
{
    /// <summary>Places remembered at most; past it they are forgotten and start over in full.</summary>
    private const int MaxPlaces = 1024;

    private readonly object gate = new();
    private readonly Dictionary<string, Place> places = new(StringComparer.Ordinal);
    private readonly Func<long> milliseconds;
    private readonly long interval;

    public ExceptionRepeats(Func<long>? milliseconds = null, long intervalMilliseconds = 1000)
    {
        this.milliseconds = milliseconds ?? (() => Environment.TickCount64);
        interval = intervalMilliseconds;
    }

    /// <summary>True when the exception is the first from its place and is to be written in full.</summary>
    /// <param name="summary">Otherwise, when a second has passed since the last line about this place, the count to write; else null.</param>
    public bool Admit(Exception exception, string? context, out string? summary)
    {
        string key = $"{context}\n{exception.GetType().FullName}\n{ThrowingFrame(exception)}";
        long now = milliseconds();
        summary = null;
        lock (gate)
        {
            if (!places.TryGetValue(key, out Place? place))
            {
                if (places.Count >= MaxPlaces)
                {
                    places.Clear();
                }

                places.Add(key, new Place { lastLine = now, description = Describe(exception, context) });
                return true;
            }

            place.repeats++;
            if (now - place.lastLine >= interval)
            {
                summary = Summary(place);
                place.repeats = 0;
                place.lastLine = now;
            }

            return false;
        }
    }

    /// <summary>The counts not yet written, one line per place; they are cleared.</summary>
    public List<string> TakePending()
    {
        var lines = new List<string>();
        lock (gate)
        {
            foreach (Place place in places.Values)
            {
                if (place.repeats > 0)
                {
                    lines.Add(Summary(place));
                    place.repeats = 0;
                }
            }
        }

        return lines;
    }

    private static string Summary(Place place) =>
        $"{place.description}: the same error {place.repeats.ToString("N0", CultureInfo.InvariantCulture)} more time{(place.repeats == 1 ? "" : "s")}";

    private static string Describe(Exception e, string? context) =>
        context is null ? $"{e.GetType().Name}: {e.Message}" : $"{context}: {e.GetType().Name}: {e.Message}";

    private static string ThrowingFrame(Exception e)
    {
        string? stack = e.StackTrace;
        if (stack is null)
        {
            return "";
        }

        int end = stack.IndexOf('\n', StringComparison.Ordinal);
        return end < 0 ? stack : stack[..end];
    }

    private sealed class Place
    {
        public long repeats;
        public long lastLine;
        public required string description;
    }
}
