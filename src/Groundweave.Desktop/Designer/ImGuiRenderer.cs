using System.Numerics;
using ImGuiNET;
using Raylib_cs;

namespace Groundweave.Desktop;

/// <summary>Draws Dear ImGui's draw lists with Raylib's low-level layer: the font atlas as a texture, triangles with scissor rectangles.</summary>
/// <remarks>Main thread, with the window open, inside a drawn frame after everything else. Nothing here allocates per frame.</remarks>
internal sealed class ImGuiRenderer : IDisposable
{
    private Texture2D fontAtlas;

    /// <summary>Builds the font atlas and hands its texture to ImGui; the context must be current.</summary>
    public unsafe void CreateFontTexture()
    {
        ImGuiIOPtr io = ImGui.GetIO();
        io.Fonts.AddFontDefault();
        io.Fonts.GetTexDataAsRGBA32(out IntPtr pixels, out int width, out int height, out _);
        var image = new Image
        {
            Data = (void*)pixels,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        fontAtlas = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(fontAtlas, TextureFilter.Bilinear);
        io.Fonts.SetTexID((IntPtr)fontAtlas.Id);
        io.Fonts.ClearTexData();
    }

    /// <summary>Draws what ImGui.Render produced this frame.</summary>
    public unsafe void Draw(ImDrawDataPtr data)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Vector2 offset = data.DisplayPos;
        for (int n = 0; n < data.CmdListsCount; n++)
        {
            ImDrawListPtr list = data.CmdLists[n];
            var vertices = (ImDrawVert*)list.VtxBuffer.Data;
            var indices = (ushort*)list.IdxBuffer.Data;
            for (int c = 0; c < list.CmdBuffer.Size; c++)
            {
                ImDrawCmdPtr cmd = list.CmdBuffer[c];
                if (cmd.UserCallback != IntPtr.Zero || cmd.ElemCount == 0)
                {
                    continue;
                }

                Vector4 clip = cmd.ClipRect;
                int x = (int)(clip.X - offset.X);
                int y = (int)(clip.Y - offset.Y);
                int w = (int)(clip.Z - clip.X);
                int h = (int)(clip.W - clip.Y);
                if (w <= 0 || h <= 0)
                {
                    continue;
                }

                Raylib.BeginScissorMode(x, y, w, h);
                Triangles(vertices + cmd.VtxOffset, indices + cmd.IdxOffset, (int)cmd.ElemCount, (uint)cmd.TextureId, offset);
                Raylib.EndScissorMode();
            }
        }

        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (fontAtlas.Id != 0)
        {
            Raylib.UnloadTexture(fontAtlas);
            fontAtlas = default;
        }
    }

    private static unsafe void Triangles(ImDrawVert* vertices, ushort* indices, int count, uint texture, Vector2 offset)
    {
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture);
        for (int i = 0; i + 2 < count; i += 3)
        {
            // The batch flushes itself when full, keeping the mode and texture.
            Rlgl.CheckRenderBatchLimit(3);
            Vertex(vertices[indices[i]], offset);
            Vertex(vertices[indices[i + 1]], offset);
            Vertex(vertices[indices[i + 2]], offset);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    private static void Vertex(in ImDrawVert v, Vector2 offset)
    {
        // ImGui packs colours as 0xAABBGGRR.
        uint c = v.col;
        Rlgl.Color4ub((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
        Rlgl.Vertex2f(v.pos.X - offset.X, v.pos.Y - offset.Y);
    }
}
