using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>A noise function: samples at a world point with a frequency in lattice cells per world unit.</summary>
public delegate NoiseSample NoiseMethod(Vec3 point, float frequency);
