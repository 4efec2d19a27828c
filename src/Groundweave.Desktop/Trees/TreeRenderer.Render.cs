using System.Numerics;
using Groundweave.Engine;
using Raylib_cs;
using EngineCamera = Groundweave.Engine.Camera;

namespace Groundweave.Desktop;

internal sealed unsafe partial class TreeRenderer
{
    private int partTransform, partNormal, meshColor, impostorSize;
    private int shadowTransform;
    private int paintProjection, paintTransform, paintNormal, paintColor, paintMode;

    private void LocateUniforms()
    {
        partTransform = meshProgram.Location("partTransform");
        partNormal = meshProgram.Location("partNormal");
        meshColor = meshProgram.Location("colDiffuse");
        impostorSize = billboardProgram.Location("impostorSize");
        shadowTransform = shadowProgram.Location("partTransform");
        paintProjection = paintProgram.Location("projection");
        paintTransform = paintProgram.Location("partTransform");
        paintNormal = paintProgram.Location("partNormal");
        paintColor = paintProgram.Location("colDiffuse");
        paintMode = paintProgram.Location("mode");
        meshProgram.Begin();
        meshProgram.SetSampler("texture0", 0);
        billboardProgram.Begin();
        billboardProgram.SetSampler("albedoMap", 0);
        billboardProgram.SetSampler("normalMap", 1);
        paintProgram.Begin();
        paintProgram.SetSampler("texture0", 0);
        Rlgl.DisableShader();
    }

    /// <summary>One pass of meshes, then one of billboards, each one instanced call per part or kind.</summary>
    private void Render(Vec3 eye, in Matrix4x4 viewProjection, in SceneLight light)
    {
        Rlgl.DrawRenderBatchActive();
        var frame = new TreeFrame(viewProjection, anchor.EyeOffset(eye), light);

        bool begun = false;
        foreach (TreeModel model in models)
        {
            int count = model.near.uploaded;
            if (!model.ready || count == 0)
            {
                continue;
            }

            if (!begun)
            {
                begun = true;
                meshProgram.Begin();
                meshProgram.SetFrame(frame);
                Rlgl.ActiveTextureSlot(0);
            }

            foreach (TreePart part in model.parts)
            {
                if (!part.uploaded)
                {
                    continue;
                }

                SetPart(part, partTransform, partNormal, meshColor);
                Rlgl.EnableVertexArray(part.vao);
                Rlgl.DrawVertexArrayElementsInstanced(0, part.indexCount, null, count);
                stats.drawCalls++;
            }

            stats.meshInstances += count;
        }

        begun = false;
        foreach (TreeModel model in models)
        {
            int count = model.far.uploaded;
            if (!model.ready || count == 0 || model.impostor is not { } impostor)
            {
                continue;
            }

            if (!begun)
            {
                begun = true;
                billboardProgram.Begin();
                billboardProgram.SetFrame(frame);
                Rlgl.DisableBackfaceCulling();
            }

            TreeProgram.SetVec3(impostorSize, impostor.size);
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(impostor.normalTexture);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(impostor.albedoTexture);
            Rlgl.EnableVertexArray(model.billboardVao);
            Rlgl.DrawVertexArrayInstanced(0, 6, count);
            stats.drawCalls++;
            stats.billboardInstances += count;
        }

        if (begun)
        {
            Rlgl.EnableBackfaceCulling();
        }

        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>Draws the prepared mesh trees into the sun's shadow map, whose framebuffer is bound; billboards cast nothing.</summary>
    public void DrawShadowCasters(Vec3 eye, in Matrix4x4 clip)
    {
        if (!shadowsMatch)
        {
            return;
        }

        // Depth alone: the casters' shader reads no light.
        var frame = new TreeFrame(clip, anchor.EyeOffset(eye), default);
        bool begun = false;
        foreach (TreeModel model in models)
        {
            int count = model.near.uploaded;
            if (!model.ready || count == 0)
            {
                continue;
            }

            if (!begun)
            {
                begun = true;
                shadowProgram.Begin();
                shadowProgram.SetFrame(frame);
            }

            foreach (TreePart part in model.parts)
            {
                if (!part.uploaded)
                {
                    continue;
                }

                TreeProgram.SetMatrix(shadowTransform, part.pose);
                Rlgl.EnableVertexArray(part.vao);
                Rlgl.DrawVertexArrayElementsInstanced(0, part.indexCount, null, count);
            }
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    /// <summary>Paints one tree kind for its billboard pictures, inside the texture mode <see cref="TreeImpostor"/> opened.</summary>
    private void PaintParts(TreeModel model, int mode, Matrix4x4 projection)
    {
        paintProgram.Begin();
        TreeProgram.SetMatrix(paintProjection, projection);
        TreeProgram.SetInt(paintMode, mode);
        Rlgl.ActiveTextureSlot(0);
        foreach (TreePart part in model.parts)
        {
            if (!part.uploaded)
            {
                continue;
            }

            SetPart(part, paintTransform, paintNormal, paintColor);
            Rlgl.EnableVertexArray(part.vao);
            Rlgl.DrawVertexArrayElements(0, part.indexCount, null);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void SetPart(TreePart part, int transform, int normal, int color)
    {
        TreeProgram.SetMatrix(transform, part.pose);
        TreeProgram.SetMatrix(normal, part.normalPose);
        Rgba c = part.material?.color ?? Rgba.white;
        TreeProgram.SetVec4(color, new Vector4(c.r, c.g, c.b, c.a));
        uint texture = part.material?.mainTexture is { } t ? textures.Get(t, frameNumber).Id : Rlgl.GetTextureIdDefault();
        Rlgl.EnableTexture(texture);
    }
}
