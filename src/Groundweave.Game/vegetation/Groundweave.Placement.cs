using Groundweave.Engine;

namespace Groundweave.Game;

public partial class Groundweave
{
    /// <summary>Seed of every object placement run, so a tile gets the same objects wherever and whenever it is generated.</summary>
    private const int GameObjectsPlacementSeed = 100000;

    /// <summary>Seed of every tree placement run.</summary>
    private const int TreesPlacementSeed = 0;

    /// <summary>The curve that maps a noise value to a placement chance: the identity when a kind uses no noise.</summary>
    private static readonly KeyframeCurve identityNoiseCurve = KeyframeCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Nothing below the threshold, a ramp over the falloff fraction of what remains, then everything.</summary>
    private static KeyframeCurve NoiseCurve(NoiseSampleSettings noise)
    {
        float t = noise.threshold;
        float c = Math.Clamp(noise.falloff, 0f, 1f);
        return new KeyframeCurve(new Keyframe(0f, 0f), new Keyframe(t, 0f), new Keyframe(t + (1f - t) * c, 1f), new Keyframe(1f, 1f));
    }

    /// <summary>A draw in thousandths: a whole number in [0, 1000) times 0.001, so it lies in [0, 0.999].</summary>
    /// <remarks>Built from the integer draw rather than a float draw so that every placement consumes the generator identically.</remarks>
    private static float DrawThousandths(RandomState random) => random.Range(0, 1000) * 0.001f;

    /// <summary>The player counts as inside a tile only strictly within its square.</summary>
    private bool PlayerInsideTile(Vec3 tilePosition, Vec3 playerPosition)
    {
        float s = heightmapSize;
        return playerPosition.x > tilePosition.x && playerPosition.z > tilePosition.z
            && playerPosition.x < tilePosition.x + s && playerPosition.z < tilePosition.z + s;
    }

    /// <summary>The weight of one surface layer at an alphamap cell; a layer the map does not have weighs nothing.</summary>
    /// <remarks>
    /// A tile corner with a fractional x or z lets the first draw fall just below the corner, which would read row or
    /// column −1 on a fine alphamap; such a candidate is dropped by the border test anyway, so the cell is clamped.
    /// </remarks>
    private static float SplatWeight(float[,,] splatmap, int row, int column, int layer)
    {
        if (layer >= splatmap.GetLength(2))
        {
            return 0f;
        }

        row = Math.Clamp(row, 0, splatmap.GetLength(0) - 1);
        column = Math.Clamp(column, 0, splatmap.GetLength(1) - 1);
        return splatmap[row, column, layer];
    }
}
