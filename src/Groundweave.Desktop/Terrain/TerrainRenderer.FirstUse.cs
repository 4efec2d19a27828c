using Groundweave.Engine;
using Raylib_cs;

namespace Groundweave.Desktop;

// Kept ready for the draws: every shader variant built by the driver at once, and the GPU copies of the layers in view.
internal sealed partial class TerrainRenderer
{
    /// <summary>Compiles every shader a tile of this layer count can ask for, and has the driver build each for the real draw state, in one go.</summary>
    /// <remarks>
    /// A software driver builds a shader's code at its first draw, which made a hitch of tens of milliseconds each time a patch
    /// first showed a new set of layers. Done for the first tile of each layer count, so it falls in the first pass of a scene,
    /// while the loading cover is still up. A zero view-projection collapses every vertex, so these draws show nothing.
    /// </remarks>
    private void WarmVariants(TileRenderState state, in FrameLighting frame)
    {
        TerrainLayer[] layers = state.Data!.terrainLayers;
        int count = Math.Min(layers.Length, SurfaceSnapshot.MaxLayers);
        bool normalMaps = false;
        for (int i = 0; i < count; i++)
        {
            normalMaps |= layers[i].normalMapTexture is not null;
        }

        if (state.Buffers is not { Length: > 0 } buffers || !warmed.Add(count * 2 + (normalMaps ? 1 : 0)))
        {
            return;
        }

        FrameLighting hidden = frame with { ViewProjection = default };
        PatchIndexSet indices = IndexSet(state.Mesh!.Layout);
        Rlgl.EnableVertexArray(buffers[0].Vao);
        for (int slots = 0; slots <= Math.Max(count, 1); slots++)
        {
            for (int withNormals = 0; withNormals <= (normalMaps && slots > 0 ? 1 : 0); withNormals++)
            {
                TerrainShader shader = slots == 0 ? Shader(0, false, false) : Shader(slots, withNormals == 1, count > 4);
                shader.Begin();
                hidden.Apply(shader);
                shader.FrameApplied = -1;
                BindTile(shader, state);
                if (slots > 0)
                {
                    BindLayers(shader, layers, count, (1 << slots) - 1, ShownCorner(state));
                }

                indices.Draw(state.Mesh!.Layout.LevelCount - 1, 0);
            }
        }

        Rlgl.DisableShader();
    }

    /// <summary>Keeps the GPU copies of every layer a drawn tile has, shown by a patch this frame or not.</summary>
    /// <remarks>
    /// A layer no patch in view showed for a while was released and, when it came back into view, uploaded again with its
    /// mipmaps: 20–25 ms of one frame on software GL. A tile's handful of layers is worth keeping while the tile is drawn.
    /// Tiles share their layers' textures, so each is looked up once a frame.
    /// </remarks>
    private void KeepLayers(TileRenderState state)
    {
        TerrainLayer[] layers = state.Data!.terrainLayers;
        int count = Math.Min(layers.Length, SurfaceSnapshot.MaxLayers);
        for (int i = 0; i < count; i++)
        {
            Keep(layers[i].diffuseTexture);
            Keep(layers[i].normalMapTexture);
        }
    }

    private void Keep(Groundweave.Engine.Texture2D? texture)
    {
        if (texture is null)
        {
            return;
        }

        // A handful of shared textures: a scan by reference beats hashing each tile's.
        foreach (Groundweave.Engine.Texture2D kept in keptLayers)
        {
            if (ReferenceEquals(kept, texture))
            {
                return;
            }
        }

        keptLayers.Add(texture);
        layerTextures.Get(texture, frameNumber);
    }
}
