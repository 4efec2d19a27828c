/*
 * Tests what terrain generation prepares from the configured tree and object kinds before anything
 * is placed. For trees it makes the prototype list, an inactive collider template per kind under
 * treeCollidersRoot, and a spacing radius. For objects it sets the radius and switches off the
 * prototype's colliders. The tests set up the kinds, call GenerateTerrainTiles and read the
 * results from the same kinds.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public class TreePrototypeTests
{
    [Fact]
    public void Generation_TreeKinds_MakeDescriptionsNamedFlatColliderTemplatesAndSpacingRadii()
    {
        using var h = HeadlessEngine.Start();
        GameObject oak = Vegetation.Tree("Oak", halfWidth: 1.5f);
        GameObject pine = Vegetation.Tree("Pine");
        Groundweave terrain = TerrainScene.Create(t =>
        {
            t.treeColliderLayer = 7;
            t.treesProperties.Add(new PropertiesTree { prototype = oak, bendFactor = 0.3f });
            // Has no prototype of its own. Generation fills in that of the first kind, which is
            // why oak is expected twice below.
            t.treesProperties.Add(new PropertiesTree { preventMeshOverlap = false });
            t.treesProperties.Add(new PropertiesTree { prototype = pine });
        });

        terrain.GenerateTerrainTiles();

        Assert.Equal([oak, oak, pine], terrain.treePrototypes.Select(p => p.prefab));
        Assert.Equal(0.3f, terrain.treePrototypes[0].bendFactor);
        Assert.Same(oak, terrain.treesProperties[1].prototype);
        Assert.Equal(["TreeColliderPrefab_0_(Oak)", "TreeColliderPrefab_1_(Oak)", "TreeColliderPrefab_2_(Pine)"],
            terrain.treesProperties.Select(k => k.colliderPrefab!.name));
        // With overlap prevention on, the spacing is the half width of the mesh, 1.5.
        Assert.Equal(1.5f, terrain.treesProperties[0].minDistance);
        // With it off, the mesh plays no part: the spacing is 100 / √500, about 4.472, although
        // this kind uses the same oak.
        Assert.Equal(100f / MathF.Sqrt(500f), terrain.treesProperties[1].minDistance, 5);

        GameObject template = terrain.treesProperties[0].colliderPrefab!;
        Assert.Same(terrain.treeCollidersRoot, template.transform.parent);
        Assert.False(template.activeSelf);
        Assert.Equal(7, template.layer);
        // The children are named after their collider type and not after their source: the oak's
        // "Roots" becomes "Mesh".
        Assert.Equal(["Capsule", "Sphere", "Box", "Mesh"], template.transform.Cast<Transform>().Select(c => c.name));
        Assert.All(template.transform.Cast<Transform>(), c => Assert.Equal(0, c.childCount));
        Assert.All(template.GetComponentsInChildren<Collider>(true), c => Assert.True(c.enabled));
        // Generation turns the colliders off on the prototype itself, while those of the template
        // stay on.
        Assert.All(oak.GetComponentsInChildren<Collider>(true), c => Assert.False(c.enabled));

        Transform crown = template.transform.Find("Sphere")!;
        Assert.Equal(new Vec3(0f, 4f, 0f), crown.localPosition);
        // The crown's scale stays on the transform and the radius of 0.8 is left unscaled, so the
        // sphere is 1.6 units in radius in effect.
        Assert.Equal(new Vec3(2f, 2f, 2f), crown.localScale);
        Assert.Equal(0.8f, crown.GetComponent<SphereCollider>()!.radius);
        CapsuleCollider trunk = template.transform.Find("Capsule")!.GetComponent<CapsuleCollider>()!;
        Assert.Equal((new Vec3(0f, 2f, 0f), 4f, 0.3f), (trunk.center, trunk.height, trunk.radius));
        MeshCollider roots = template.transform.Find("Mesh")!.GetComponent<MeshCollider>()!;
        Assert.True(roots.convex);
        Assert.Same(oak.transform.Find("Roots")!.GetComponent<MeshCollider>()!.sharedMesh, roots.sharedMesh);
    }

    [Fact]
    public void Generation_FirstKindWithoutTree_MakesNothing()
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = TerrainScene.Create(t =>
        {
            // A first kind without a tree stops the preparation for all kinds. The valid second
            // one gets no template either and keeps its spacing of 1.
            t.treesProperties.Add(new PropertiesTree());
            t.treesProperties.Add(new PropertiesTree { prototype = Vegetation.Tree() });
        });

        terrain.GenerateTerrainTiles();

        Assert.Empty(terrain.treePrototypes);
        Assert.All(terrain.treesProperties, k => Assert.Null(k.colliderPrefab));
        Assert.Equal(1f, terrain.treesProperties[1].minDistance);
        Assert.Equal(0, terrain.treeCollidersRoot!.childCount);
    }

    [Fact]
    public void Generation_ObjectKinds_TemplatesLoseTheirCollidersAndGetMeshRadius()
    {
        using var h = HeadlessEngine.Start();
        GameObject rock = Vegetation.Rock("Rock", halfWidth: 2.5f);
        GameObject bush = Vegetation.Rock("Bush");
        Groundweave terrain = TerrainScene.Create(t =>
        {
            t.gameObjectsProperties.Add(new PropertiesGameObject { prototype = rock });
            t.gameObjectsProperties.Add(new PropertiesGameObject { prototype = bush, preventMeshOverlap = false, minDistance = 9f });
            t.gameObjectsProperties.Add(new PropertiesGameObject { minDistance = 9f });
        });

        terrain.GenerateTerrainTiles();

        // The rock takes its mesh half width of 2.5. The bush does not prevent overlap, so its 9
        // is replaced by 1, while the kind without a prototype keeps its 9.
        Assert.Equal([2.5f, 1f, 9f], terrain.gameObjectsProperties.Select(k => k.minDistance));
        Assert.All(rock.GetComponentsInChildren<Collider>(true), c => Assert.False(c.enabled));
        Assert.All(bush.GetComponentsInChildren<Collider>(true), c => Assert.False(c.enabled));
    }
}
