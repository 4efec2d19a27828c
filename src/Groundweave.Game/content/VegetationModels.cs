/*
 * Builds trees and a boulder from code: MeshBuilder gathers tubes, blobs and hand-placed
 * triangles, and ToMesh turns them into meshes for MeshRenderer objects. Both tree methods finish
 * in Assemble, which hangs one child per material under a bare root, while Rock has a single
 * material and carries its renderer itself. Seeds feed the TileableNoise hashes and the lobe
 * angles, so a seed repeats its shape; the conifer takes none.
 */
using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Trees and rocks made in code: templates with a mesh per material, kept inactive until copied.</summary>
public static class VegetationModels
{
    /// <summary>A broad-leaved tree about 8 m tall: a tapered trunk and a lumpy crown.</summary>
    public static GameObject BroadleafTree(string name, uint seed, Material bark, Material leaves)
    {
        var trunk = new MeshBuilder();
        trunk.AddTube(Vec3.zero, new Vec3(0f, 4.2f, 0f), 0.32f, 0.18f, 8, Rgba.white, capTop: false);
        trunk.AddTube(new Vec3(0f, 3.2f, 0f), new Vec3(0.9f, 5.0f, 0.3f), 0.12f, 0.05f, 6, Rgba.white, capTop: true);

        var crown = new MeshBuilder();
        for (int i = 0; i < 5; i++)
        {
            float a = i * 2.4f + seed * 0.37f;
            float r = i == 0 ? 0f : 1.3f;
            // Lobe 0 sits on the axis at 6.2 m; lobes 1 to 4 stand 1.3 m out, the odd ones at 6.3
            // m and the even ones at 5.6 m.
            var centre = new Vec3(MathF.Sin(a) * r, 5.6f + (i == 0 ? 0.6f : (i % 2) * 0.7f), MathF.Cos(a) * r);
            float size = i == 0 ? 2.4f : 1.7f;
            // The factor 31 exceeds the five lobes, so neighbouring trees share no lobe seed: seed
            // 1 uses 31 to 35, seed 2 uses 62 to 66.
            uint lobeSeed = seed * 31u + (uint)i;
            crown.AddBlob(centre, new Vec3(size, size * 0.8f, size), 2,
                p => 0.85f + 0.3f * TileableNoise.Hash01((int)(p.x * 7f), (int)(p.z * 7f + p.y * 3f), lobeSeed),
                p => Rgba.LerpUnclamped(new Rgba(0.55f, 0.7f, 0.45f), Rgba.white, 0.5f + 0.5f * p.y));
        }

        return Assemble(name, trunk.ToMesh(name + " trunk", true), bark, crown.ToMesh(name + " crown", true), leaves);
    }

    /// <summary>A conifer about 10 m tall: a thin trunk under stacked cones.</summary>
    public static GameObject ConiferTree(string name, Material bark, Material needles)
    {
        var trunk = new MeshBuilder();
        // The top can stay open because it ends at 3 m, inside the lowest cone, which spans 1.8 to
        // 5 m.
        trunk.AddTube(Vec3.zero, new Vec3(0f, 3f, 0f), 0.25f, 0.15f, 7, Rgba.white, capTop: false);

        var crown = new MeshBuilder();
        for (int i = 0; i < 4; i++)
        {
            // Cones start 1.9 m apart but are 3.2 m tall, so each overlaps the next by 1.3 m; the
            // last runs from 7.5 to 10.7 m.
            float baseY = 1.8f + i * 1.9f;
            float radius = 2.4f - i * 0.5f;
            var shade = Rgba.LerpUnclamped(new Rgba(0.6f, 0.75f, 0.6f), Rgba.white, i / 3f);
            crown.AddTube(new Vec3(0f, baseY, 0f), new Vec3(0f, baseY + 3.2f, 0f), radius, 0f, 10, shade, capTop: false);

            // Close the skirt underneath so the cone reads as solid from below.
            int centre = crown.AddVertex(new Vec3(0f, baseY, 0f), Vec3.down, new Vec2(0.5f, 0.5f), shade);
            // Read after the centre vertex is added, so it is the index of the first rim vertex.
            int first = crown.VertexCount;
            // Eleven rim vertices serve ten triangles: the last repeats the first position, so
            // first + s + 1 needs no wrap.
            for (int s = 0; s <= 10; s++)
            {
                float a = 2f * MathF.PI * s / 10;
                crown.AddVertex(new Vec3(MathF.Sin(a) * radius, baseY, MathF.Cos(a) * radius), Vec3.down, new Vec2(0f, 0f), shade);
            }

            for (int s = 0; s < 10; s++)
            {
                crown.AddTriangle(centre, first + s, first + s + 1, Vec3.down);
            }
        }

        return Assemble(name, trunk.ToMesh(name + " trunk", true), bark, crown.ToMesh(name + " crown", true), needles);
    }

    /// <summary>A weathered boulder about 1 m across, flattened where it sits.</summary>
    public static GameObject Rock(string name, uint seed, Material stone)
    {
        var rock = new MeshBuilder();
        rock.AddBlob(new Vec3(0f, 0.35f, 0f), new Vec3(0.6f, 0.45f, 0.5f), 3,
            p => 0.8f + 0.35f * TileableNoise.Fbm(0.5f + p.x * 0.25f, 0.5f + p.z * 0.25f + p.y * 0.1f, 4, 3, seed),
            p => Rgba.LerpUnclamped(new Rgba(0.7f, 0.7f, 0.68f), Rgba.white, 0.5f + 0.5f * p.y));
        for (int i = 0; i < rock.VertexCount; i++)
        {
            Vec3 v = rock.GetVertex(i);
            // Only vertices below -0.1 move, up to that level: -0.2 becomes -0.1, while 0.02
            // passes the test unchanged. This must happen before ToMesh reads the vertices.
            if (v.y < 0.05f)
            {
                rock.SetVertex(i, new Vec3(v.x, MathF.Max(v.y, -0.1f), v.z));
            }
        }

        var go = new GameObject(name);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = rock.ToMesh(name, true);
        renderer.material = stone;
        go.SetActive(false);
        return go;
    }

    private static GameObject Assemble(string name, Mesh trunkMesh, Material bark, Mesh crownMesh, Material leaves)
    {
        var root = new GameObject(name);
        AddPart(root, "Trunk", trunkMesh, bark);
        AddPart(root, "Crown", crownMesh, leaves);
        root.SetActive(false);
        return root;
    }

    private static void AddPart(GameObject root, string name, Mesh mesh, Material material)
    {
        var part = new GameObject(name);
        part.transform.SetParent(root.transform, false);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.material = material;
    }
}
