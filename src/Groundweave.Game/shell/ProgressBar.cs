using System.Globalization;
using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>The terrain's generation progress and its time on a slider and a text line; hides its canvas a while after completion.</summary>
/// <remarks>Unscaled time drives the hiding, so a paused game does not keep the panel up.</remarks>
public class ProgressBar : Behaviour
{
    /// <summary>The progress slider; left empty, the first slider below the panel.</summary>
    public Slider? progressBar;

    /// <summary>The text line; left empty, the first text widget below the panel.</summary>
    public Text? progressText;

    /// <summary>Seconds of unscaled time the panel stays visible once the progress reaches 100.</summary>
    public float fadeOutTime = 5f;

    private float prevTime;
    private Canvas? canvas;

    private float shownPercent = float.NaN;
    private float shownSeconds = float.NaN;

    protected override void OnEnable()
    {
        progressBar ??= GetComponentInChildren<Slider>(includeInactive: true)
            ?? throw new InvalidOperationException($"ProgressBar on \"{name}\" has no slider.");
        progressBar.minValue = 0f;
        progressBar.maxValue = 100f;
        progressText ??= GetComponentInChildren<Text>(includeInactive: true)
            ?? throw new InvalidOperationException($"ProgressBar on \"{name}\" has no text.");
        canvas = GetComponent<Canvas>() ?? throw new InvalidOperationException($"ProgressBar on \"{name}\" has no canvas.");
        prevTime = Time.unscaledTime;
        shownPercent = float.NaN;
    }

    protected override void Update()
    {
        float p = Groundweave.GetUpdateStatusPercentage();
        Slider slider = progressBar!;
        slider.value = p;
        ShowText(slider.value, Groundweave.GetStopwatchElapsedSeconds());

        if (p >= 100f && Application.isPlaying)
        {
            if (Time.unscaledTime - prevTime > fadeOutTime)
            {
                canvas!.enabled = false;
            }
        }
        else
        {
            prevTime = Time.unscaledTime;
            canvas!.enabled = true;
        }
    }

    // A new string only when the shown figures change: once the pass is done the panel costs nothing per frame.
    private void ShowText(float percent, float seconds)
    {
        if (percent == shownPercent && seconds == shownSeconds)
        {
            return;
        }

        shownPercent = percent;
        shownSeconds = seconds;
        progressText!.text = string.Format(CultureInfo.InvariantCulture, "{0:F0}% ({1:F2} s)", percent, seconds);
    }
}
