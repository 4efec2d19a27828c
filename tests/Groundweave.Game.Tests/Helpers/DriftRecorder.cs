using Groundweave.Engine;

namespace Groundweave.Game.Tests;

/// <summary>A scoring object that records every drift it is told about.</summary>
internal sealed class DriftRecorder : global::Groundweave.Engine.Behaviour
{
    public readonly List<float> values = new();

    public static DriftRecorder Create()
    {
        var scoring = new GameObject("Scoring") { tag = "Scoring" };
        return scoring.AddComponent<DriftRecorder>();
    }

    public void Drifting(float sideways) => values.Add(sideways);
}
