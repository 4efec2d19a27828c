/*
 * Supplies the models, placement settings and surface weights for vegetation tests, and runs the
 * terrain's placement with them. A test usually builds a Landscape, adds kinds made by RockKind or
 * TreeKind to it, and calls PlaceObjects or PlaceTrees for one tile corner. The default weights
 * and the default kinds agree: the weights fill layer 0 and the kinds accept layer 0 only.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

/// <summary>Tree and object models, alphamaps and a hilly landscape for the vegetation tests.</summary>
internal static class Vegetation
{
    public const float TileSide = 1000f;

    /// <summary>Only surface layer 0 allowed.</summary>
    public static bool[] FirstLayer => [true, false, false, false, false, false, false, false];

    /// <summary>A model whose mesh is a cube of half-width <paramref name="halfWidth"/>, with a box collider and a nested sphere collider.</summary>
    public static GameObject Rock(string name = "Rock", float halfWidth = 2f)
    {
        var rock = new GameObject(name);
        rock.AddComponent<MeshRenderer>().mesh = Primitives.Cube(halfWidth * 2f);
        // Mesh and box share the edge length halfWidth · 2, 4 by default, and the nested sphere of
        // radius halfWidth just touches the box's faces.
        rock.AddComponent<BoxCollider>().size = new Vec3(halfWidth * 2f, halfWidth * 2f, halfWidth * 2f);
        var inner = new GameObject("Inner");
        inner.transform.SetParent(rock.transform);
        inner.AddComponent<SphereCollider>().radius = halfWidth;
        return rock;
    }

    /// <summary>A tree model: a capsule trunk standing on the foot, a nested sphere crown, a box at the root and convex mesh roots.</summary>
    public static GameObject Tree(string name = "Oak", float halfWidth = 1.5f)
    {
        // The four collider types sit at different depths of the hierarchy, so code that copies
        // colliders has to handle children, grandchildren and scaled transforms as well as the
        // root.
        var tree = new GameObject(name);
        tree.AddComponent<MeshRenderer>().mesh = Primitives.Cube(halfWidth * 2f);
        tree.AddComponent<BoxCollider>().size = new Vec3(0.4f, 0.4f, 0.4f);
        var trunk = new GameObject("Trunk");
        trunk.transform.SetParent(tree.transform);
        CapsuleCollider capsule = trunk.AddComponent<CapsuleCollider>();
        // Centre 2 and height 4 make the capsule reach from 0 to 4, its lower end on the tree's
        // origin.
        capsule.center = new Vec3(0f, 2f, 0f);
        capsule.height = 4f;
        capsule.radius = 0.3f;
        var crown = new GameObject("Crown");
        crown.transform.SetParent(trunk.transform);
        crown.transform.localPosition = new Vec3(0f, 4f, 0f);
        // The scale doubles the crown's radius of 0.8 to 1.6 in the tree's space, so ignoring the
        // transform gives a wrong size.
        crown.transform.localScale = new Vec3(2f, 2f, 2f);
        crown.AddComponent<SphereCollider>().radius = 0.8f;
        var roots = new GameObject("Roots");
        roots.transform.SetParent(tree.transform);
        MeshCollider mesh = roots.AddComponent<MeshCollider>();
        mesh.sharedMesh = Primitives.Cube(0.5f);
        mesh.convex = true;
        return tree;
    }

    /// <summary>
    /// Every layer gets the full weight and nothing is normalised: two layers at 1 sum to 2 in each
    /// cell.
    /// </summary>
    public static float[,,] Weights(int resolution, float weight = 1f, int layers = 1)
    {
        var map = new float[resolution, resolution, layers];
        for (int i = 0; i < resolution; i++)
        {
            for (int j = 0; j < resolution; j++)
            {
                for (int k = 0; k < layers; k++)
                {
                    map[i, j, k] = weight;
                }
            }
        }

        return map;
    }

    /// <summary>A landscape of 1000-unit tiles over rolling hills of up to 200 units, mirrors written.</summary>
    public static Groundweave Landscape(Action<Groundweave>? configure = null) => TerrainScene.Create(t =>
    {
        t.heightmapSize = TileSide;
        t.heightmapMaxHeight = 200f;
        t.heightmapNoiseSettings = new NoiseSampleSettings { type = NoiseMethodType.Perlin2D, frequency = 0.004f, octaves = 2 };
        // Comes last so that a test can replace the defaults before Create initialises the
        // component. TerrainProcessState.Reset is not called here; a test that needs clean static
        // values calls it itself.
        configure?.Invoke(t);
    });

    /// <summary>
    /// FirstLayer builds a new array at each read, so a test may edit one kind's layers without
    /// changing another's.
    /// </summary>
    public static PropertiesGameObject RockKind(GameObject rock, float minDistance = 2f) => new()
    {
        prototype = rock,
        applyToSplatTexture = FirstLayer,
        minDistance = minDistance,
        maxSteepness = 15f,
    };

    public static PropertiesTree TreeKind(GameObject tree, float minDistance = 1.5f) => new()
    {
        prototype = tree,
        applyToSplatTexture = FirstLayer,
        minDistance = minDistance,
        color1 = new Rgba(0.2f, 0.5f, 0.1f),
        color2 = new Rgba(0.6f, 0.9f, 0.3f),
    };

    public static List<GameObjectToBePlaced> PlaceObjects(Groundweave terrain, Vec3 corner, Vec3 player, float[,,]? weights = null)
    {
        var list = new List<GameObjectToBePlaced>();
        // Without given weights, the map takes the terrain's own alphamap resolution, with layer 0
        // at full weight everywhere.
        terrain.PlaceGameObjects(list, weights ?? Weights(terrain.alphamapResolution.resolutionInt), corner, player);
        return list;
    }

    public static (TreeInstance[] instances, List<TreeInfo> infos) PlaceTrees(Groundweave terrain, Vec3 corner, Vec3 player,
        List<GameObjectToBePlaced>? objects = null, float[,,]? weights = null)
    {
        // Passed by reference, so placement can swap this empty array for one of the size it
        // needs; the infos list is filled in place.
        TreeInstance[] instances = [];
        var infos = new List<TreeInfo>();
        // Null objects means an empty list, so no placed object can affect where the trees go.
        terrain.PlaceTrees(ref instances, weights ?? Weights(terrain.alphamapResolution.resolutionInt), objects ?? [], corner, player, infos);
        return (instances, infos);
    }

    /// <summary>Not inside any tile the tests use.</summary>
    public static Vec3 FarAway => new(1e7f, 0f, 1e7f);
}
