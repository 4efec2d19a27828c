using System.Numerics;
using Groundweave.Engine;
using EngineTexture = Groundweave.Engine.Texture2D;

namespace Groundweave.Desktop;

/// <summary>How one grass kind is drawn.</summary>
internal enum GrassShape
{
    /// <summary>One quad turned to the camera about the vertical.</summary>
    Billboard,

    /// <summary>Two upright quads crossed at a right angle, turned at random.</summary>
    Crossed,

    /// <summary>The kind's own mesh, turned at random.</summary>
    Mesh,
}

/// <summary>A copy of one grass description that a worker can read while the game edits the original.</summary>
internal sealed class GrassKind
{
    public GrassShape Shape;
    public float MinWidth, MaxWidth, MinHeight, MaxHeight;
    public float NoiseSpread;
    public float bendFactor;
    public Rgba Dry, Healthy;
    public EngineTexture? Texture;

    // The mesh of a mesh kind, in its own coordinates (width scales x and z, height scales y).
    public Vector3[] MeshVertices = [];
    public Vector2[] MeshUvs = [];
    public Rgba[] MeshColors = [];
    public int[] MeshIndices = [];

    /// <summary>Quads per instance, as the budget counts them (a mesh counts as its triangles ÷ 2).</summary>
    public int QuadsPerInstance => Shape switch
    {
        GrassShape.Billboard => 1,
        GrassShape.Crossed => 2,
        _ => Math.Max(1, MeshIndices.Length / 6),
    };

    public int VerticesPerInstance => Shape switch
    {
        GrassShape.Billboard => 4,
        GrassShape.Crossed => 8,
        _ => MeshVertices.Length,
    };

    public int IndicesPerInstance => Shape == GrassShape.Mesh ? MeshIndices.Length : QuadsPerInstance * 6;

    /// <summary>The kind drawn from <paramref name="prototype"/>; a mesh kind whose object has no mesh falls back to quads.</summary>
    public static GrassKind From(DetailPrototype prototype)
    {
        var kind = new GrassKind
        {
            MinWidth = Positive(prototype.minWidth),
            MaxWidth = Positive(prototype.maxWidth),
            MinHeight = Positive(prototype.minHeight),
            MaxHeight = Positive(prototype.maxHeight),
            NoiseSpread = Positive(prototype.noiseSpread),
            bendFactor = float.IsFinite(prototype.bendFactor) ? prototype.bendFactor : 0f,
            Dry = prototype.dryColor,
            Healthy = prototype.healthyColor,
            Texture = prototype.prototypeTexture,
            Shape = prototype.renderMode == DetailRenderMode.GrassBillboard ? GrassShape.Billboard : GrassShape.Crossed,
        };

        MeshRenderer? renderer = prototype.usePrototypeMesh && prototype.prototype ? prototype.prototype!.GetComponentInChildren<MeshRenderer>(true) : null;
        if (renderer?.mesh is { vertexCount: > 0 and <= MeshCache.MaxVertices } mesh && mesh.triangles.Length > 0)
        {
            kind.Shape = GrassShape.Mesh;
            kind.Texture = renderer.material?.mainTexture ?? prototype.prototypeTexture;
            Vec3[] vertices = mesh.vertices;
            kind.MeshVertices = new Vector3[vertices.Length];
            for (int i = 0; i < vertices.Length; i++)
            {
                kind.MeshVertices[i] = vertices[i].ToNumerics();
            }

            Vec2[] uv = mesh.uv;
            kind.MeshUvs = new Vector2[vertices.Length];
            for (int i = 0; i < uv.Length && i < vertices.Length; i++)
            {
                kind.MeshUvs[i] = new Vector2(uv[i].x, uv[i].y);
            }

            Rgba tint = renderer.material?.color ?? Rgba.white;
            Rgba[] colors = mesh.colors;
            kind.MeshColors = new Rgba[vertices.Length];
            for (int i = 0; i < vertices.Length; i++)
            {
                kind.MeshColors[i] = i < colors.Length ? colors[i] * tint : tint;
            }

            kind.MeshIndices = (int[])mesh.triangles.Clone();
        }

        return kind;
    }

    private static float Positive(float value) => float.IsFinite(value) ? MathF.Max(value, 0f) : 0f;
}
