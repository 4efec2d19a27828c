namespace Groundweave.Desktop;

/// <summary>What the engine sound follows: one running engine's pitch and volume.</summary>
internal interface IEngineSoundSource
{
    bool isPlaying { get; }

    float pitch { get; }

    float volume { get; }
}
