namespace Groundweave.Game;

/// <summary>The selectable noise kinds; the number is the entry of <see cref="NoiseGenerator.methods"/>.</summary>
/// <remarks>Entry 7 (<see cref="NoiseGenerator.Simplex3D"/>) has no name here and is reached by number only.</remarks>
public enum NoiseMethodType
{
    Value2D = 0,
    Value3D = 1,
    Perlin2D = 2,
    Perlin3D = 3,
    SimplexValue2D = 4,
    SimplexValue3D = 5,
    SimplexGradient2D = 6,
}
