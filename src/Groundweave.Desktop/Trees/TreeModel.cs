using System.Numerics;
using Groundweave.Engine;
using Raylib_cs;
using Transform = Groundweave.Engine.Transform;

namespace Groundweave.Desktop;

/// <summary>One tree kind on the GPU: its parts, its billboard pictures and the persistent instance buffers of its near and far trees.</summary>
/// <remarks>Main thread. The parts are read from the prefab at once; uploading and painting wait for <see cref="Prepare"/>.</remarks>
internal sealed unsafe class TreeModel : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    public TreeModel(GameObject prefab)
    {
        Prefab = prefab;
        var list = new List<TreePart>();
        foreach (MeshRenderer renderer in prefab.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (renderer.enabled && renderer.mesh is { } mesh)
            {
                list.Add(new TreePart(mesh, renderer.material, PoseInTree(renderer.transform, prefab.transform)));
            }
        }

        Parts = list.ToArray();
        float radius = 0f, bottom = float.MaxValue, top = float.MinValue;
        foreach (TreePart part in Parts)
        {
            part.Reach(ref radius, ref bottom, ref top);
        }

        Extent = top > bottom ? new TreeExtent(MathF.Max(radius, 0.01f), bottom, top) : null;
    }

    public GameObject Prefab { get; }

    public TreePart[] Parts { get; }

    /// <summary>Null when the kind has nothing to draw.</summary>
    public TreeExtent? Extent { get; }

    public TreeInstanceBuffer Near { get; } = new(TreePlacement.MeshFloats);

    public TreeInstanceBuffer Far { get; } = new(TreePlacement.BillboardFloats);

    public TreeImpostor? Impostor { get; private set; }

    public uint BillboardVao { get; private set; }

    /// <summary>Uploaded and painted: its trees can be drawn.</summary>
    public bool Ready { get; private set; }

    public int LastFrame { get; set; }

    public bool Stale
    {
        get
        {
            foreach (TreePart part in Parts)
            {
                if (part.Stale)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Uploads the parts, paints the billboard pictures and lays out the billboard vertex array.</summary>
    public void Prepare(Action<TreeModel, int, Matrix4x4> paintParts, uint quadVbo, in TreeAttributes attributes)
    {
        foreach (TreePart part in Parts)
        {
            part.Upload();
        }

        if (Extent is { } e)
        {
            Impostor = TreeImpostor.Paint(e, Background(), (mode, projection) => paintParts(this, mode, projection));
        }

        BillboardVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(BillboardVao);
        Rlgl.EnableVertexBuffer(quadVbo);
        Rlgl.SetVertexAttribute(TreePart.PositionLocation, 2, GlFloat, false, 2 * sizeof(float), 0);
        Rlgl.EnableVertexAttribute(TreePart.PositionLocation);
        Rlgl.DisableVertexArray();
        Ready = true;
        AttachNear(attributes);
        AttachFar(attributes);
    }

    /// <summary>Sends the gathered records to the GPU, pointing the vertex arrays at a buffer that had to grow.</summary>
    public void Upload(in TreeAttributes attributes)
    {
        if (Near.Upload() && Ready)
        {
            AttachNear(attributes);
        }

        if (Far.Upload() && Ready)
        {
            AttachFar(attributes);
        }
    }

    public void Dispose()
    {
        foreach (TreePart part in Parts)
        {
            part.Dispose();
        }

        Impostor?.Dispose();
        Near.Dispose();
        Far.Dispose();
        if (BillboardVao != 0)
        {
            Rlgl.UnloadVertexArray(BillboardVao);
            BillboardVao = 0;
        }

        Ready = false;
    }

    private void AttachNear(in TreeAttributes a)
    {
        if (Near.Vbo == 0)
        {
            return;
        }

        int stride = Near.Stride;
        foreach (TreePart part in Parts)
        {
            if (!part.Uploaded)
            {
                continue;
            }

            Rlgl.EnableVertexArray(part.Vao);
            Rlgl.EnableVertexBuffer(Near.Vbo);
            for (int column = 0; column < 4; column++)
            {
                Instanced(a.MeshTransform < 0 ? -1 : a.MeshTransform + column, 4, GlFloat, false, stride, column * 4 * sizeof(float));
            }

            Instanced(a.MeshColor, 4, GlUnsignedByte, true, stride, 16 * sizeof(float));
            Instanced(a.MeshLod, 3, GlFloat, false, stride, 17 * sizeof(float));
            Rlgl.DisableVertexArray();
        }
    }

    private void AttachFar(in TreeAttributes a)
    {
        if (Far.Vbo == 0 || BillboardVao == 0)
        {
            return;
        }

        int stride = Far.Stride;
        Rlgl.EnableVertexArray(BillboardVao);
        Rlgl.EnableVertexBuffer(Far.Vbo);
        Instanced(a.BillboardPosition, 3, GlFloat, false, stride, 0);
        Instanced(a.BillboardScale, 2, GlFloat, false, stride, 3 * sizeof(float));
        Instanced(a.BillboardColor, 4, GlUnsignedByte, true, stride, 5 * sizeof(float));
        Instanced(a.BillboardLod, 3, GlFloat, false, stride, 6 * sizeof(float));
        Rlgl.DisableVertexArray();
    }

    private static void Instanced(int location, int components, int type, bool normalized, int stride, int offset)
    {
        if (location < 0)
        {
            return;
        }

        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
        Rlgl.SetVertexAttributeDivisor((uint)location, 1);
    }

    /// <summary>The mean colour of the parts' materials, for the billboard pictures' empty texels.</summary>
    private Color Background()
    {
        Rgba sum = Rgba.black;
        foreach (TreePart part in Parts)
        {
            sum += part.Material?.color ?? Rgba.white;
        }

        Rgba mean = Parts.Length > 0 ? sum * (1f / Parts.Length) : Rgba.white;
        Rgba32 c = mean.ToRgba32();
        return new Color(c.r, c.g, c.b, (byte)0);
    }

    /// <summary>From a renderer's transform to the tree's foot: every local pose below the prefab root, under the root's turn and scale.</summary>
    /// <remarks>The root's own position is left out: an instance's position is where the tree's foot stands.</remarks>
    private static Matrix4x4 PoseInTree(Transform node, Transform root)
    {
        Matrix4x4 pose = Matrix4x4.Identity;
        for (Transform? t = node; t is not null && t != root; t = t.parent)
        {
            pose = RenderMatrices.Model(t.localPosition, t.localRotation, t.localScale) * pose;
        }

        return RenderMatrices.Model(Vec3.zero, root.localRotation, root.localScale) * pose;
    }
}
