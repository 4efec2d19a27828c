namespace Groundweave.Engine;

/// <summary>Whether a renderer picks up reflections from its surroundings.</summary>
public enum ReflectionProbeUsage
{
    Off = 0,
    BlendProbes = 1,
}
