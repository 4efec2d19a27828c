/*
 * Turns what the last gather uploaded into GPU draw calls. Control comes in three ways: Render
 * draws the near sets as instanced meshes and then the far sets as billboards, DrawShadowCasters
 * draws the near sets again for the sun, and PaintParts draws one kind without instances for its
 * pictures. The first two share the anchor that Gather set, because the instance buffers hold
 * positions relative to it. LocateUniforms has to run before them all, since they write uniforms
 * through the locations it stores.
 */
using System.Numerics;
using Groundweave.Engine;
using Raylib_cs;
using EngineCamera = Groundweave.Engine.Camera;

namespace Groundweave.Desktop;

internal sealed unsafe partial class TreeRenderer
{
    /// <summary>
    /// Each program numbers its uniforms when it is linked, so a location is only good for the
    /// program it was asked from.
    /// </summary>
    private int partTransform, partNormal, meshColor, impostorSize;
    private int shadowTransform;
    private int paintProjection, paintTransform, paintNormal, paintColor, paintMode;

    /// <summary>
    /// Called once by the constructor, after the programs exist. Sampler units are set here and not
    /// per frame because a program keeps its uniform values; each Begin comes first because a
    /// uniform is written to the program in use.
    /// </summary>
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
        // Raylib queues its own geometry, so what is waiting must be drawn before the shader,
        // textures and culling change under it.
        Rlgl.DrawRenderBatchActive();
        // Between gathers the instance data stays as it is and only this eye offset and the matrix
        // follow the camera.
        var frame = new TreeFrame(viewProjection, anchor.EyeOffset(eye), light);

        bool begun = false;
        foreach (TreeModel model in models)
        {
            int count = model.Near.Uploaded;
            if (!model.Ready || count == 0)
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

            foreach (TreePart part in model.Parts)
            {
                if (!part.Uploaded)
                {
                    continue;
                }

                SetPart(part, partTransform, partNormal, meshColor);
                Rlgl.EnableVertexArray(part.Vao);
                Rlgl.DrawVertexArrayElementsInstanced(0, part.IndexCount, null, count);
                stats.DrawCalls++;
            }

            // Added once per kind, outside the loop over parts: 300 near trees of a kind with two
            // uploaded parts make two draw calls but 300 mesh instances.
            stats.MeshInstances += count;
        }

        begun = false;
        foreach (TreeModel model in models)
        {
            int count = model.Far.Uploaded;
            if (!model.Ready || count == 0 || model.Impostor is not { } impostor)
            {
                continue;
            }

            if (!begun)
            {
                begun = true;
                billboardProgram.Begin();
                billboardProgram.SetFrame(frame);
                // The quads are turned in the shader, so they are drawn whichever way their
                // corners wind on screen. Culling is turned back on below only if this ran.
                Rlgl.DisableBackfaceCulling();
            }

            TreeProgram.SetVec3(impostorSize, impostor.Size);
            // The slots match the samplers set in LocateUniforms: normals in 1, colours in 0.
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(impostor.NormalTexture);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(impostor.AlbedoTexture);
            Rlgl.EnableVertexArray(model.BillboardVao);
            // Six vertices are the two triangles of the shared quad; the instance data moves and
            // sizes them.
            Rlgl.DrawVertexArrayInstanced(0, 6, count);
            stats.DrawCalls++;
            stats.BillboardInstances += count;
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
        // The casters reuse vertex arrays laid out for the mesh shader. If the constructor found
        // other attribute locations in the shadow program, trees cast no shadow at all.
        if (!shadowsMatch)
        {
            return;
        }

        // Depth alone: the casters' shader reads no light.
        var frame = new TreeFrame(clip, anchor.EyeOffset(eye), default);
        bool begun = false;
        foreach (TreeModel model in models)
        {
            int count = model.Near.Uploaded;
            if (!model.Ready || count == 0)
            {
                continue;
            }

            if (!begun)
            {
                begun = true;
                shadowProgram.Begin();
                // The caster's vertex stage is the mesh one: it subtracts the eye offset before
                // applying the matrix and measures the fade from the eye. So eye must be the
                // viewer's, and clip must take positions relative to it.
                shadowProgram.SetFrame(frame);
            }

            foreach (TreePart part in model.Parts)
            {
                if (!part.Uploaded)
                {
                    continue;
                }

                TreeProgram.SetMatrix(shadowTransform, part.Pose);
                Rlgl.EnableVertexArray(part.Vao);
                Rlgl.DrawVertexArrayElementsInstanced(0, part.IndexCount, null, count);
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
        foreach (TreePart part in model.Parts)
        {
            if (!part.Uploaded)
            {
                continue;
            }

            SetPart(part, paintTransform, paintNormal, paintColor);
            Rlgl.EnableVertexArray(part.Vao);
            // Not instanced: the painting shader reads no instance data, so the kind is drawn once
            // in its own space.
            Rlgl.DrawVertexArrayElements(0, part.IndexCount, null);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Shared by the mesh pass and the painting, which pass in their own locations. The program
    /// must be in use and texture slot 0 active, as uniforms and the texture go to whatever is
    /// current.
    /// </summary>
    private void SetPart(TreePart part, int transform, int normal, int color)
    {
        TreeProgram.SetMatrix(transform, part.Pose);
        TreeProgram.SetMatrix(normal, part.NormalPose);
        Rgba c = part.Material?.color ?? Rgba.white;
        TreeProgram.SetVec4(color, new Vector4(c.r, c.g, c.b, c.a));
        // Without a texture Raylib's plain white one is bound, so the product in the shader leaves
        // just the material and vertex colours.
        uint texture = part.Material?.mainTexture is { } t ? textures.Get(t, frameNumber).Id : Rlgl.GetTextureIdDefault();
        Rlgl.EnableTexture(texture);
    }
}
