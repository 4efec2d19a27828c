/*
 * Places objects and trees on one fixed tile twice in a headless engine, then compares the two
 * runs with each other and with stored hashes. Objects come first in each run, because their list
 * is an input to the tree placement. The Fingerprint overloads fold the placements in list order
 * through the Mix helpers, so a changed value, a changed order or a changed count shows up as a
 * different hash.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

/// <summary>The placements of a fixed tile, fingerprinted: they must not change across machines, runtimes or refactorings.</summary>
[Collection("Engine")]
public class PlacementFingerprintTests
{
    /// <summary>
    /// These hold for the exact scene, weights, corner and player set up in the test, and for the
    /// order in which Fingerprint mixes the fields; changing any of these calls for new values.
    /// </summary>
    private const ulong ObjectsFingerprint = 13968775373846339124UL;
    private const ulong TreesFingerprint = 8012813146470065233UL;

    [Fact]
    public void Workers_SameTileTwice_GiveTheSamePlacementsAndTheStoredFingerprints()
    {
        // Keeps the engine running until the test returns; the variable is there only to be
        // disposed.
        using var h = HeadlessEngine.Start();
        Groundweave terrain = Vegetation.Landscape(t =>
        {
            t.alphamapResolution.resolution = ResolutionEnum._65;
            t.gameObjectsProperties.Add(Vegetation.RockKind(Vegetation.Rock("Rock"), minDistance: 5f));
            // Unlike the first rock, this kind sets a slope limit, a noise layer and
            // non-horizontal placement, so those settings feed the hash too.
            PropertiesGameObject bush = Vegetation.RockKind(Vegetation.Rock("Bush"), minDistance: 2f);
            bush.forceHorizontalPlacement = false;
            bush.maxSteepness = 30f;
            bush.useNoiseLayer = true;
            bush.noiseSettings.offsetY = 12f;
            t.gameObjectsProperties.Add(bush);
            t.treesProperties.Add(Vegetation.TreeKind(Vegetation.Tree("Oak"), minDistance: 4f));
            PropertiesTree birch = Vegetation.TreeKind(Vegetation.Tree("Birch"), minDistance: 2f);
            birch.useNoiseLayer = true;
            birch.noiseSettings = new NoiseSampleSettings { type = NoiseMethodType.SimplexValue3D, frequency = 0.01f, octaves = 2, offsetY = 3f };
            t.treesProperties.Add(birch);
        });
        // The size matches the 65 set as the alphamap resolution above.
        float[,,] weights = Gradient(65);
        var corner = new Vec3(1500f, 0f, -500f);
        var player = new Vec3(1800f, 0f, 100f);

        List<GameObjectToBePlaced> objects = Vegetation.PlaceObjects(terrain, corner, player, weights);
        (TreeInstance[] trees, List<TreeInfo> infos) = Vegetation.PlaceTrees(terrain, corner, player, objects, weights);
        // The second tree run gets the second object list, so the repeat goes through both steps
        // from the start.
        List<GameObjectToBePlaced> objectsAgain = Vegetation.PlaceObjects(terrain, corner, player, weights);
        (TreeInstance[] treesAgain, List<TreeInfo> infosAgain) = Vegetation.PlaceTrees(terrain, corner, player, objectsAgain, weights);

        Assert.Equal(objects, objectsAgain);
        Assert.Equal(trees, treesAgain);
        // Compares the infos by these four members as value tuples; they are not part of the
        // stored tree hash.
        Assert.Equal(infos.Select(i => (i.worldPosition, i.localPosition, i.scale, i.prototypeIndex)),
            infosAgain.Select(i => (i.worldPosition, i.localPosition, i.scale, i.prototypeIndex)));
        Assert.Equal(ObjectsFingerprint, Fingerprint(objects));
        Assert.Equal(TreesFingerprint, Fingerprint(trees));
    }

    /// <summary>Layer weights rising from 0 at the tile's −x edge to 1 at its +x edge, so the layer test matters.</summary>
    private static float[,,] Gradient(int resolution)
    {
        var map = new float[resolution, resolution, 1];
        for (int i = 0; i < resolution; i++)
        {
            for (int j = 0; j < resolution; j++)
            {
                // Only j matters, so the weight rises along x: at resolution 65, j = 32 gives 0.5
                // and j = 64 gives 1. A resolution of 1 would divide zero by zero.
                map[i, j, 0] = j / (resolution - 1f);
            }
        }

        return map;
    }

    private static ulong Fingerprint(List<GameObjectToBePlaced> objects)
    {
        ulong hash = Offset;
        foreach (GameObjectToBePlaced o in objects)
        {
            hash = Mix(hash, o.gameObjectsPropertiesID);
            hash = Mix(hash, o.position.x, o.position.y, o.position.z);
            hash = Mix(hash, o.rotation.x, o.rotation.y, o.rotation.z);
            // The groups of three only suit the Mix helper; what counts for the hash is the order
            // of the values.
            hash = Mix(hash, o.rotation.w, o.scale, o.minDistance);
        }

        // The count goes in last, so an empty list still mixes in a zero.
        return Mix(hash, objects.Count);
    }

    private static ulong Fingerprint(TreeInstance[] trees)
    {
        ulong hash = Offset;
        foreach (TreeInstance t in trees)
        {
            hash = Mix(hash, t.prototypeIndex);
            hash = Mix(hash, t.position.x, t.position.y, t.position.z);
            hash = Mix(hash, t.widthScale, t.heightScale, t.rotation);
            // Packs the four channels into one int, red lowest: 1, 2, 3, 4 becomes 0x04030201.
            hash = Mix(hash, t.color.r | (t.color.g << 8) | (t.color.b << 16) | (t.color.a << 24));
        }

        return Mix(hash, trees.Length);
    }

    private const ulong Offset = Fnv1a.Offset;

    private static ulong Mix(ulong hash, float a, float b, float c) =>
        Fnv1a.MixBytes(Fnv1a.MixBytes(Fnv1a.MixBytes(hash, a), b), c);

    private static ulong Mix(ulong hash, int value) => Fnv1a.MixBytes(hash, value);
}
