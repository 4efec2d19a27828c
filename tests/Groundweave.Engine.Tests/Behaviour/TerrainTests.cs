/*
 * Checks how a terrain is created, listed, sampled and linked to neighbours, with each test
 * starting its own headless engine and disposing it at the end. The list of active terrains is
 * static, so the tests rely on a new engine beginning with none. Membership of the xUnit
 * collection "Engine" keeps them from running in parallel with the other tests in it, which use
 * the same static state.
 */
using Groundweave.Engine;

namespace Groundweave.Engine.Tests;

[Collection("Engine")]
public class TerrainTests
{
    [Fact]
    public void CreateTerrainGameObject_Data_WiresTerrainAndColliderAndRegisters()
    {
        using var h = HeadlessEngine.Start();
        var data = new TerrainData();

        GameObject go = Terrain.CreateTerrainGameObject(data);

        Terrain terrain = go.GetComponent<Terrain>()!;
        TerrainCollider collider = go.GetComponent<TerrainCollider>()!;
        Assert.Same(data, terrain.terrainData);
        Assert.Same(data, collider.terrainData);
        Assert.True(collider.enabled);
        Assert.Same(terrain, Terrain.activeTerrain);
    }

    [Fact]
    public void ActiveTerrains_DisabledOrDeactivated_AreLeftOut()
    {
        using var h = HeadlessEngine.Start();
        Terrain a = Terrain.CreateTerrainGameObject(new TerrainData()).GetComponent<Terrain>()!;
        Terrain b = Terrain.CreateTerrainGameObject(new TerrainData()).GetComponent<Terrain>()!;

        a.enabled = false;
        Assert.Equal([b], Terrain.activeTerrains);
        b.gameObject.SetActive(false);
        Assert.Empty(Terrain.activeTerrains);
        a.enabled = true;
        Assert.Equal([a], Terrain.activeTerrains);
    }

    [Fact]
    public void ActiveTerrains_NewEngine_StartsEmpty()
    {
        using (var first = HeadlessEngine.Start())
        {
            // The terrain is still registered when this engine is disposed, so an entry that
            // outlived the engine would show up in the second one.
            Terrain.CreateTerrainGameObject(new TerrainData());
        }

        using var second = HeadlessEngine.Start();
        Assert.Empty(Terrain.activeTerrains);
    }

    [Fact]
    public void SampleHeight_WorldPoint_UsesTransformAsCorner()
    {
        using var h = HeadlessEngine.Start();
        var data = new TerrainData { heightmapResolution = 33, size = new Vec3(100f, 10f, 100f) };
        var heights = new float[33, 33];
        // Index 32 is the last of 33 samples, so only the far corner is raised, and 1 means the
        // full size.y of 10.
        heights[32, 32] = 1f;
        data.SetHeights(0, 0, heights);
        GameObject go = Terrain.CreateTerrainGameObject(data);
        go.transform.position = new Vec3(-100f, 0f, 200f);
        Terrain terrain = go.GetComponent<Terrain>()!;

        // Subtracting the position (-100, 0, 200) gives local (100, 100), the raised corner. The
        // point's own y of 55 plays no part.
        Assert.Equal(10f, terrain.SampleHeight(new Vec3(0f, 55f, 300f)), 4);
        Assert.Equal(0f, terrain.SampleHeight(new Vec3(-50f, 0f, 250f)), 4);
        // Local (600, 700) lies far outside the 100 by 100 tile and is clamped to the same corner.
        Assert.Equal(10f, terrain.SampleHeight(new Vec3(500f, 0f, 900f)), 4);
    }

    [Fact]
    public void FlushAndSetNeighbors_BumpVersionsAndStoreLinks()
    {
        using var h = HeadlessEngine.Start();
        Terrain a = Terrain.CreateTerrainGameObject(new TerrainData()).GetComponent<Terrain>()!;
        Terrain b = Terrain.CreateTerrainGameObject(new TerrainData()).GetComponent<Terrain>()!;

        // The arguments run left, top, right, bottom.
        a.SetNeighbors(b, null, null, b);
        a.Flush();

        Assert.Same(b, a.leftNeighbor);
        Assert.Null(a.topNeighbor);
        Assert.Same(b, a.bottomNeighbor);
        Assert.Equal(1, a.flushVersion);
        Assert.Equal(1, a.neighborsVersion);
    }
}
