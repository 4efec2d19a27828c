namespace Groundweave.Game;

/// <summary>One noise layer as a designer tunes it: which function, where, and how its octaves are summed.</summary>
/// <remarks>A shared reference: the terrain and the placement layers read the very object the terrain component edits.</remarks>
public sealed class NoiseSampleSettings
{
    public NoiseMethodType type = NoiseMethodType.Perlin3D;

    /// <summary>Shifts the pattern along world x where the user of the layer applies it.</summary>
    public float offsetX;

    /// <summary>The world y at which the layer samples the three-dimensional kinds.</summary>
    public float offsetY;

    /// <summary>Shifts the pattern along world z where the user of the layer applies it.</summary>
    public float offsetZ;

    /// <summary>Lattice cells per world unit of the first octave.</summary>
    public float frequency = 0.001f;

    public int octaves = 1;
    public float lacunarity = 2f;
    public float persistence = 0.5f;

    /// <summary>Noise level (0–1 scale) below which a placement layer gives nothing; the terrain height ignores it.</summary>
    public float threshold = 0.5f;

    /// <summary>Width of the ramp above <see cref="threshold"/>, as a fraction of what remains up to 1.</summary>
    public float falloff = 0.5f;
}
