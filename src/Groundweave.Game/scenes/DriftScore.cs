using System.Globalization;
using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Scores drifts: the car reports each sliding physics step with its sideways speed; a slide banks once it ends.</summary>
/// <remarks>Sits on the object tagged "Scoring", where the car sends "Drifting".</remarks>
public class DriftScore : Behaviour
{
    public const string ScoringTag = "Scoring";

    /// <summary>Seconds without a report after which the running drift is banked.</summary>
    public float bankAfter = 1f;

    public Text? totalText;
    public Text? driftText;

    /// <summary>Points banked so far.</summary>
    public int total;

    /// <summary>Points of the drift in progress.</summary>
    public float current;

    private float lastReport = float.NegativeInfinity;
    private int shownTotal = -1;
    private int shownCurrent = -1;

    /// <summary>One sliding step at <paramref name="sidewaysSpeed"/> metres per second.</summary>
    public void Drifting(float sidewaysSpeed)
    {
        current += sidewaysSpeed * Time.fixedDeltaTime * 10f;
        lastReport = Time.time;
    }

    protected override void Update()
    {
        if (current > 0f && Time.time - lastReport > bankAfter)
        {
            total += (int)current;
            current = 0f;
        }

        int shown = (int)current;
        if (driftText is not null && shown != shownCurrent)
        {
            shownCurrent = shown;
            driftText.text = shown > 0 ? "DRIFT +" + shown.ToString(CultureInfo.InvariantCulture) : "";
        }

        if (totalText is not null && total != shownTotal)
        {
            shownTotal = total;
            totalText.text = "SCORE " + total.ToString(CultureInfo.InvariantCulture);
        }
    }
}
