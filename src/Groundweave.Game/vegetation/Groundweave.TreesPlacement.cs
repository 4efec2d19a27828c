using Groundweave.Engine;

namespace Groundweave.Game;

public partial class Groundweave
{
    /// <summary>Computes the trees of one tile, clear of the tile's scattered objects.</summary>
    /// <remarks>
    /// Worker thread: reads the settings, the mirrors, <paramref name="splatmap"/> and <paramref name="gameObjectsToBePlacedOnTile"/>;
    /// writes only <paramref name="treeInstances"/> and <paramref name="treeInfoList"/>, which stay as given when the first kind
    /// has no tree. The generator is made afresh with a fixed seed, so the same tile always gets the same forest. The overlap
    /// tests scan every tree and object so far: the cost grows with the square of the count.
    /// </remarks>
    private partial void UpdateTiles_treesPlacementThread(ref TreeInstance[] treeInstances, float[,,] splatmap,
        List<GameObjectToBePlaced> gameObjectsToBePlacedOnTile, Vec3 tilePosition, Vec3 playerPosition, ref List<TreeInfo> treeInfoList,
        CancellationToken cancel) =>
        PlaceTrees(ref treeInstances, splatmap, gameObjectsToBePlacedOnTile, tilePosition, playerPosition, treeInfoList, cancel);

    /// <summary>The tree placement worker's body, filling the list it is given.</summary>
    internal void PlaceTrees(ref TreeInstance[] treeInstances, float[,,] splatmap, List<GameObjectToBePlaced> gameObjectsToBePlaced,
        Vec3 tilePosition, Vec3 playerPosition, List<TreeInfo> treeInfoList, CancellationToken cancel = default)
    {
        var instances = new List<TreeInstance>();
        var random = new RandomState(TreesPlacementSeed);
        KeyframeCurve noiseCurve = identityNoiseCurve;
        float tileSize = heightmapSize;
        float maxHeight = heightmapMaxHeight;
        int alphamapSize = alphamapResolution.resolutionInt;
        Vec3 corner = tilePosition;
        bool playerInside = PlayerInsideTile(corner, playerPosition);
        if (treesProperties.Count > 0 && !treesProperties[0].prototype)
        {
            return;
        }

        float freeRadius = playerStartupFreeRadius / tileSize;
        float freeRadiusSquared = freeRadius * freeRadius;
        int minX = (int)corner.x;
        int maxX = (int)(corner.x + tileSize);
        int minZ = (int)corner.z;
        int maxZ = (int)(corner.z + tileSize);

        for (int j = 0; j < treesProperties.Count; j++)
        {
            PropertiesTree kind = treesProperties[j];
            NoiseSampleSettings noise = kind.noiseSettings;
            if (kind.useNoiseLayer)
            {
                noiseCurve = NoiseCurve(noise);
            }

            NoiseMethod noiseMethod = NoiseGenerator.methods[(int)noise.type];
            bool[] layers = kind.applyToSplatTexture;
            int candidates = (int)(tileSize * tileSize * kind.density * 0.000001f);
            for (int candidate = 0; candidate < candidates; candidate++)
            {
                if (cancel.IsCancellationRequested)
                {
                    return;
                }

                float worldX = random.Range(minX, maxX);
                float worldZ = random.Range(minZ, maxZ);
                float u = (worldX - corner.x) / tileSize;
                float v = (worldZ - corner.z) / tileSize;
                int row = (int)(v * alphamapSize);
                int column = (int)(u * alphamapSize);

                for (int k = 0; k < layers.Length; k++)
                {
                    if (!layers[k])
                    {
                        continue;
                    }

                    float draw = DrawThousandths(random);
                    float layerWeight = SplatWeight(splatmap, row, column, k);
                    if (draw >= layerWeight)
                    {
                        continue;
                    }

                    float chance = 1f;
                    if (kind.useNoiseLayer)
                    {
                        float sum = NoiseGenerator.Sum(noiseMethod, new Vec3(worldX, noise.offsetY, worldZ), noise.frequency, noise.octaves,
                            noise.lacunarity, noise.persistence).value;
                        chance = noiseCurve.Evaluate((sum + 1f) * 0.5f);
                    }

                    if (draw >= chance)
                    {
                        continue;
                    }

                    float groundHeight = GetTerrainSample(new Vec3(worldX, 0f, worldZ)).height;

                    // Full size only where both the layer and the noise say so.
                    float scale = kind.minScale + DrawThousandths(random) * Math.Min(layerWeight, chance) * (kind.maxScale - kind.minScale);
                    Rgba32 colour = Rgba.LerpUnclamped(kind.color1, kind.color2, DrawThousandths(random)).ToRgba32();

                    float reach = scale * kind.minDistance;
                    if (worldX + reach > corner.x + tileSize || worldX - reach < corner.x || worldZ + reach > corner.z + tileSize || worldZ - reach < corner.z)
                    {
                        break;
                    }

                    float du = u - 0.5f;
                    float dv = v - 0.5f;
                    if (playerInside && du * du + dv * dv < freeRadiusSquared)
                    {
                        break;
                    }

                    var local = new Vec3(u, groundHeight / maxHeight, v);
                    if (kind.preventMeshOverlap)
                    {
                        // Both tests always run, so the cost of an attempt does not depend on which one finds an overlap.
                        bool nearTree = OverlapsPlacedTree(instances, local, reach, tileSize);
                        bool nearObject = OverlapsPlacedObject(gameObjectsToBePlaced, new Vec3(worldX, groundHeight, worldZ), reach);
                        if (nearTree || nearObject)
                        {
                            continue;
                        }
                    }

                    instances.Add(new TreeInstance
                    {
                        position = local,
                        widthScale = scale,
                        heightScale = scale,
                        rotation = 0f,
                        color = colour,
                        lightmapColor = colour,
                        prototypeIndex = j,
                    });
                    treeInfoList.Add(new TreeInfo
                    {
                        worldPosition = new Vec3(worldX, groundHeight, worldZ),
                        localPosition = local,
                        scale = new Vec3(scale, scale, scale),
                        prototypeIndex = j,
                        hasActiveCollider = false,
                    });
                    break;
                }
            }
        }

        treeInstances = instances.ToArray();
    }

    /// <summary>The spacing test between trees, in tile-normalised coordinates (y in units of the tile height).</summary>
    private bool OverlapsPlacedTree(List<TreeInstance> instances, Vec3 local, float radius, float tileSize)
    {
        foreach (TreeInstance t in instances)
        {
            float reach = (t.widthScale * treesProperties[t.prototypeIndex].minDistance + radius) / tileSize;
            if ((t.position - local).sqrMagnitude < reach * reach)
            {
                return true;
            }
        }

        return false;
    }
}
