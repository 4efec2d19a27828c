using System.Globalization;
using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>A small readout of the frame time and rate, shown when the options ask for it; it changes four times a second.</summary>
public class FrameTimeReadout : Behaviour
{
    private const float Interval = 0.25f;

    public Text? text;

    /// <summary>A readout on <paramref name="host"/>, its line in the top-left corner of <paramref name="parent"/> at <paramref name="position"/>.</summary>
    public static FrameTimeReadout Add(GameObject host, Transform parent, Vec2 position)
    {
        FrameTimeReadout readout = host.AddComponent<FrameTimeReadout>();
        readout.text = WidgetKit.Label(parent, "Frame time", "", WidgetKit.TopLeft, position, new Vec2(320f, 24f), 16f,
            color: new Rgba(0.9f, 0.92f, 0.95f, 0.85f));
        return readout;
    }

    private float sum;
    private int frames;
    private float since;

    protected override void Update()
    {
        if (text is null || !text)
        {
            return;
        }

        bool shown = GameOptions.frameTime;
        if (text.enabled != shown)
        {
            text.enabled = shown;
        }

        if (!shown)
        {
            return;
        }

        sum += Time.unscaledDeltaTime;
        frames++;
        since += Time.unscaledDeltaTime;
        if (since < Interval)
        {
            return;
        }

        float ms = sum / frames * 1000f;
        text.text = ms.ToString("0.0", CultureInfo.InvariantCulture) + " ms  (" + (1000f / MathF.Max(ms, 0.01f)).ToString("0", CultureInfo.InvariantCulture) + " fps)";
        if (QualitySettings.renderScale < 1f)
        {
            // A player judging the picture should know the scene is drawn at fewer pixels than the window has.
            text.text += "  " + (QualitySettings.renderScale * 100f).ToString("0", CultureInfo.InvariantCulture) +  " % resolution";
        }
        sum = 0f;
        frames = 0;
        since = 0f;
    }
}
