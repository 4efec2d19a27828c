namespace Groundweave.Desktop.Tests;

/// <summary>Frame times with the sky pass off, as a plain gradient, and in full, taking turns in short blocks of frames.</summary>
/// <remarks>
/// Short turns put the three states under the same load from other processes, which on a shared machine moves more than
/// the sky itself costs. A frame's measured time carries some of the frame before it, so the first frames of each turn are
/// left out. Call <see cref="Record"/> once per frame with the time of the frame just drawn.
/// </remarks>
internal sealed class SkyTiming
{
    private static readonly string[] Names = ["off", "gradient", "full"];
    private readonly List<double>[] times = [new(), new(), new()];
    private readonly List<double>[] passes = [new(), new(), new()];
    private const int Turn = 12;
    private const int Dropped = 3;
    private int frame = -1;

    public void Record(double frameMilliseconds)
    {
        int state = frame / Turn % 3;
        if (frame >= 0 && frame % Turn >= Dropped)
        {
            times[state].Add(frameMilliseconds);
            if (state > 0)
            {
                passes[state].Add(SkyRenderer.LastPassMilliseconds);
            }
        }

        frame++;
        state = frame / Turn % 3;
        SkyRenderer.Enabled = state > 0;
        SkyRenderer.Clouds = state > 1;
        SkyRenderer.MeasurePass = true;
    }

    /// <summary>Puts the sky back in full.</summary>
    public static void Restore()
    {
        SkyRenderer.Enabled = true;
        SkyRenderer.Clouds = true;
        SkyRenderer.MeasurePass = false;
    }

    public IEnumerable<string> Lines(string label)
    {
        for (int i = 0; i < 3; i++)
        {
            List<double> t = times[i].Order().ToList();
            if (t.Count > 0)
            {
                List<double> p = passes[i].Order().ToList();
                string pass = p.Count == 0 ? "" : FormattableString.Invariant($"; the sky pass alone median {p[p.Count / 2]:F2} ms, p99 {p[Math.Min(p.Count - 1, (int)(p.Count * 0.99))]:F2} ms");
                yield return FormattableString.Invariant(
                    $"{label} sky {Names[i]}: frames {t.Count}, median {t[t.Count / 2]:F1} ms, p99 {t[Math.Min(t.Count - 1, (int)(t.Count * 0.99))]:F1} ms{pass}");
            }
        }
    }
}
