using System.Numerics;
using Raylib_cs;

namespace Groundweave.Desktop;

/// <summary>The two pictures a tree kind's billboards are drawn from: its colour and its normals, seen from the side.</summary>
/// <remarks>
/// Painted once per kind into render textures with transparent backgrounds, viewed along +z with an orthographic box
/// that just holds the tree, then mipmapped so that far billboards do not shimmer. Main thread, with the window open.
/// </remarks>
internal sealed class TreeImpostor : IDisposable
{
    public const int PictureHeight = 256;

    private RenderTexture2D albedo;
    private RenderTexture2D normal;

    private TreeImpostor(RenderTexture2D albedo, RenderTexture2D normal, Vector3 size)
    {
        this.albedo = albedo;
        this.normal = normal;
        Size = size;
    }

    public uint AlbedoTexture => albedo.Texture.Id;

    public uint NormalTexture => normal.Texture.Id;

    /// <summary>Half the width, the height and the bottom above the foot of the quad the pictures cover, at scale 1.</summary>
    public Vector3 Size { get; }

    /// <summary>The picture's width for a tree of <paramref name="extent"/>, keeping texels square.</summary>
    public static int PictureWidth(TreeExtent extent) =>
        Math.Clamp((int)MathF.Round(PictureHeight * 2f * extent.Radius / MathF.Max(extent.Height, 0.001f) / 4f) * 4, 16, 512);

    /// <summary>Clip space of the painting: x ∈ [−r, r] and y ∈ [bottom, bottom + height] fill the picture; nearer z is shallower.</summary>
    public static Matrix4x4 Projection(Vector3 size) => new(
        1f / size.X, 0f, 0f, 0f,
        0f, 2f / size.Y, 0f, -1f - 2f * size.Z / size.Y,
        0f, 0f, 1f / MathF.Max(size.X, 0.001f), 0f,
        0f, 0f, 0f, 1f);

    /// <param name="drawParts">Draws every part of the tree in the given mode (0 colour, 1 normals) through the given projection.</param>
    /// <param name="background">Colour of the empty texels, so that filtering at the silhouette does not darken it.</param>
    public static TreeImpostor Paint(TreeExtent extent, Color background, Action<int, Matrix4x4> drawParts)
    {
        // A little room round the tree so that filtering never clips a leaf.
        var size = new Vector3(extent.Radius * 1.04f, extent.Height * 1.04f, extent.Bottom - extent.Height * 0.02f);
        int width = PictureWidth(extent);
        Matrix4x4 projection = Projection(size);
        RenderTexture2D colour = PaintOne(width, background, drawParts, 0, projection);
        RenderTexture2D normals = PaintOne(width, new Color(128, 128, 255, 0), drawParts, 1, projection);
        return new TreeImpostor(colour, normals, size);
    }

    public void Dispose()
    {
        Raylib.UnloadRenderTexture(albedo);
        Raylib.UnloadRenderTexture(normal);
        albedo = default;
        normal = default;
    }

    private static RenderTexture2D PaintOne(int width, Color background, Action<int, Matrix4x4> drawParts, int mode, in Matrix4x4 projection)
    {
        RenderTexture2D target = Raylib.LoadRenderTexture(width, PictureHeight);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(background);
        Rlgl.EnableDepthTest();
        drawParts(mode, projection);
        Raylib.EndTextureMode();
        SceneTarget.Rebind();
        Texture2D texture = target.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        target.Texture = texture;
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return target;
    }
}
