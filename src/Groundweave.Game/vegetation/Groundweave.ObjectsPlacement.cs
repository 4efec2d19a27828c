/*
 * Fills the list of scattered objects for one tile by rejection sampling. Each kind with a
 * prototype gets a number of random candidate points, and a point must pass the layer weight,
 * noise, slope, border, start area and overlap tests before it is added. The spacing radius these
 * tests use is the one PrepareGameObjectKind stores in the kind, so that has to run first.
 * PlaceGameObjectsOnTile later turns such entries into objects, finding the template by the stored
 * kind index.
 */
using Groundweave.Engine;

namespace Groundweave.Game;

public partial class Groundweave
{
    private const float DegreesToRadians = 0.017453292f;

    /// <summary>Computes where the scattered objects of one tile go.</summary>
    /// <remarks>
    /// Worker thread: reads the settings, the mirrors and <paramref name="splatmap"/>, writes only
    /// <paramref name="gameObjectsToBePlacedOnTile"/>. The generator is made afresh with a fixed seed, so the same tile
    /// always gets the same list. The overlap test scans every placement so far: the cost grows with the square of the count.
    /// </remarks>
    private partial void UpdateTiles_gameObjectsPlacementThread(ref List<GameObjectToBePlaced> gameObjectsToBePlacedOnTile, float[,,] splatmap,
        Vec3 tilePosition, Vec3 playerPosition, CancellationToken cancel) =>
        PlaceGameObjects(gameObjectsToBePlacedOnTile, splatmap, tilePosition, playerPosition, cancel);

    /// <summary>The object placement worker's body, filling the list it is given.</summary>
    internal void PlaceGameObjects(List<GameObjectToBePlaced> gameObjectsToBePlacedOnTile, float[,,] splatmap, Vec3 tilePosition,
        Vec3 playerPosition, CancellationToken cancel = default)
    {
        List<GameObjectToBePlaced> placed = gameObjectsToBePlacedOnTile;
        placed.Clear();
        var random = new RandomState(GameObjectsPlacementSeed);
        KeyframeCurve noiseCurve = identityNoiseCurve;
        float S = heightmapSize;
        int R = alphamapResolution.resolutionInt;
        Vec3 T = tilePosition;
        bool playerInside = PlayerInsideTile(T, playerPosition);
        float freeRadiusSqr = playerStartupFreeRadius * playerStartupFreeRadius;
        int minX = (int)T.x;
        int maxX = (int)(T.x + S);
        int minZ = (int)T.z;
        int maxZ = (int)(T.z + S);

        // Kinds share one generator and one list, so earlier kinds claim space first, and changing
        // one kind's settings can move the objects of every kind after it.
        for (int j = 0; j < gameObjectsProperties.Count; j++)
        {
            PropertiesGameObject kind = gameObjectsProperties[j];
            if (!kind.prototype)
            {
                continue;
            }

            NoiseSampleSettings noise = kind.noiseSettings;
            if (kind.useNoiseLayer)
            {
                noiseCurve = NoiseCurve(noise);
            }

            NoiseMethod noiseMethod = NoiseGenerator.methods[(int)noise.type];
            bool[] layers = kind.applyToSplatTexture;
            // An upper limit, as a candidate yields at most one object: S = 500 and density 210
            // give 250000 * 210 * 0.000001 = 52.5, cut to 52.
            int n = (int)(S * S * kind.density * 0.000001f);
            for (int candidate = 0; candidate < n; candidate++)
            {
                // Cancelling leaves the list partly filled.
                if (cancel.IsCancellationRequested)
                {
                    return;
                }

                float X = random.Range(minX, maxX);
                float Z = random.Range(minZ, maxZ);
                // Rows follow z and columns follow x: with S = 500 and R = 512, a point 250 from
                // the corner falls in cell 256.
                int row = (int)((Z - T.z) / S * R);
                int column = (int)((X - T.x) / S * R);

                // In this loop `continue` gives the candidate another try on the next layer, while
                // `break` gives it up.
                for (int k = 0; k < layers.Length; k++)
                {
                    if (!layers[k])
                    {
                        continue;
                    }

                    // One draw serves both the weight and the noise test, so the smaller limit
                    // decides: weight 0.6 with chance 0.3 passes about 30% of draws, not 18%.
                    float p = DrawThousandths(random);
                    if (p >= SplatWeight(splatmap, row, column, k))
                    {
                        continue;
                    }

                    float chance = 1f;
                    if (kind.useNoiseLayer)
                    {
                        float sum = NoiseGenerator.Sum(noiseMethod, new Vec3(X, noise.offsetY, Z), noise.frequency, 1, 1f, 1f).value;
                        chance = noiseCurve.Evaluate((sum + 1f) * 0.5f);
                    }

                    if (p >= chance)
                    {
                        continue;
                    }

                    TerrainSample ground = GetTerrainSample(new Vec3(X, 0f, Z));
                    float g = ground.steepness;
                    if (g >= kind.maxSteepness)
                    {
                        continue;
                    }

                    // Drawn before the rotation although used after it; reordering the draws would
                    // change every later placement.
                    int r1 = random.Range(0, 1000);
                    float y;
                    Quat rotation;
                    if (kind.forceHorizontalPlacement)
                    {
                        // Sunk by the rise of the slope over one unscaled spacing radius, so the upright object has no gap below it.
                        y = ground.height - kind.minDistance * MathF.Tan(g * DegreesToRadians);
                        rotation = Quat.AngleAxis(random.Range(0, 359), Vec3.up);
                    }
                    else
                    {
                        Quat tilt = Quat.FromToRotation(Vec3.up, ground.normal);
                        // The spin about the object's own up axis applies first, then the tilt
                        // onto the slope.
                        rotation = tilt * Quat.AngleAxis(random.Range(0, 359), Vec3.up);
                        y = ground.height;
                    }

                    // With scales 0.8 to 1.2, r1 = 500 gives 1.0.
                    float s = kind.minScale + r1 * 0.001f * (kind.maxScale - kind.minScale);
                    float r = s * kind.minDistance;
                    // The whole spacing circle must fit in the tile, so neighbouring tiles need no
                    // overlap check against each other.
                    if (X + r > T.x + S || X - r < T.x || Z + r > T.z + S || Z - r < T.z)
                    {
                        break;
                    }

                    if (playerInside && X * X + Z * Z < freeRadiusSqr)
                    {
                        break;
                    }

                    var position = new Vec3(X, y, Z);
                    // Another layer may still succeed here, since it draws a new scale and thus a
                    // new radius.
                    if (kind.preventMeshOverlap && OverlapsPlacedObject(placed, position, r))
                    {
                        continue;
                    }

                    placed.Add(new GameObjectToBePlaced
                    {
                        gameObjectsPropertiesID = j,
                        position = position,
                        rotation = rotation,
                        scale = s,
                        minDistance = kind.minDistance,
                    });
                    break;
                }
            }
        }
    }

    private static bool OverlapsPlacedObject(List<GameObjectToBePlaced> placed, Vec3 position, float radius)
    {
        foreach (GameObjectToBePlaced o in placed)
        {
            // Radii 2 and 1.5 give a reach of 3.5; the distance includes height, and exactly
            // touching circles pass.
            float reach = radius + o.scale * o.minDistance;
            if ((o.position - position).sqrMagnitude < reach * reach)
            {
                return true;
            }
        }

        return false;
    }
}
