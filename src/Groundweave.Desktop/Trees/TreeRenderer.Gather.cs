using System.Numerics;
using Groundweave.Engine;
using EngineCamera = Groundweave.Engine.Camera;

namespace Groundweave.Desktop;

internal sealed partial class TreeRenderer
{
    /// <summary>Travel after which the near and far sets are gathered again; every distance test leaves this much slack.</summary>
    public const float RegatherDistance = 4f;

    /// <summary>Turn after which they are gathered again; the cells gathered fill a view this much wider on every side and more.</summary>
    public const float RegatherAngle = 10f;

    private const float ViewMargin = 25f;

    /// <summary>Cells this close are gathered whatever the view: moving <see cref="RegatherDistance"/> swings them through wide angles.</summary>
    private const float CloseRadius = 16f;

    /// <summary>Spacing of the reference points trees are placed against, as for the ground.</summary>
    private CameraAnchor anchor;
    private SeenCell[] seenCells = new SeenCell[64];
    private float[] nearDistances = new float[256];
    private Vec3 gatherEye;
    private Vec3 gatherForward;
    private Vec3 gatherUp;
    private float gatherFieldOfView, gatherAspect, gatherFar;

    private bool MustGather(EngineCamera camera, Vec3 eye, Vec3 forward, Vec3 up)
    {
        if ((eye - gatherEye).sqrMagnitude > RegatherDistance * RegatherDistance
            || Vec3.Angle(forward, gatherForward) > RegatherAngle || Vec3.Angle(up, gatherUp) > RegatherAngle
            || camera.fieldOfView != gatherFieldOfView || camera.aspect != gatherAspect || QualitySettings.render.FarClipOf(camera) != gatherFar)
        {
            return true;
        }

        foreach (TreeTileState state in shown)
        {
            Terrain t = state.Terrain;
            if (t.GetPosition() != state.GatheredCorner || Distances(t) != state.GatheredDistances)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Fills every kind's mesh and billboard buffers with the trees of the cells that may be seen before the next gather, and uploads them.</summary>
    private void Gather(EngineCamera camera, Vec3 eye, Vec3 forward, Vec3 up)
    {
        gatherEye = eye;
        gatherForward = forward;
        gatherUp = up;
        gatherFieldOfView = camera.fieldOfView;
        gatherAspect = camera.aspect;
        gatherFar = QualitySettings.render.FarClipOf(camera);
        anchor = CameraAnchor.Of(eye);
        Vector3 eyeOffset = anchor.EyeOffset(eye);
        Frustum view = WideView(camera);
        foreach (TreeModel model in models)
        {
            model.Near.Clear();
            model.Far.Clear();
        }

        foreach (TreeTileState state in shown)
        {
            if (seenCells.Length < state.Build!.CellCount)
            {
                seenCells = new SeenCell[state.Build.CellCount];
            }

            GatherTile(state, eyeOffset, view);
        }

        foreach (TreeModel model in models)
        {
            model.Upload(attributes);
        }
    }

    private void GatherTile(TreeTileState state, Vector3 eyeOffset, in Frustum view)
    {
        Terrain terrain = state.Terrain;
        TreeTileBuild build = state.Build!;
        Vec3 corner = terrain.GetPosition();
        Vector3 distances = Distances(terrain);
        state.GatheredCorner = corner;
        state.GatheredDistances = distances;
        var tileOffset = new Vector3((float)(corner.x - anchor.X), (float)(corner.y - anchor.Y), (float)(corner.z - anchor.Z));
        Vector3 relative = tileOffset - eyeOffset;
        int cells = 0;
        for (int c = 0; c < build.CellCount; c++)
        {
            if (build.CellStart[c] == build.CellStart[c + 1])
            {
                continue;
            }

            Vector3 min = relative + build.CellMin[c];
            Vector3 max = relative + build.CellMax[c];
            float nearest = TerrainLod.DistanceToBox(min, max);
            if (nearest > distances.Z + RegatherDistance || (nearest > CloseRadius && !view.Intersects(min, max)))
            {
                continue;
            }

            float furthest = Vector3.Max(Vector3.Abs(min), Vector3.Abs(max)).Length();
            seenCells[cells++] = new SeenCell(c, nearest, furthest);
        }

        // Past the most trees a tile may show as meshes, the farther ones become billboards: the mesh distance shrinks to the next one's.
        distances.X = MathF.Min(distances.X, MeshDistanceForCount(state, cells, tileOffset, eyeOffset, distances, QualitySettings.render.FullTreeCountOf(terrain)));
        float billboard = distances.X, fade = distances.Y, farthest = distances.Z;
        TreeRecord[] trees = build.Trees;
        for (int k = 0; k < cells; k++)
        {
            SeenCell cell = seenCells[k];
            bool meshes = TreeLod.MayShowMesh(cell.Nearest, billboard, farthest, RegatherDistance);
            bool billboards = TreeLod.MayShowBillboard(cell.Furthest, billboard, fade, farthest, RegatherDistance)
                || TreeLod.MayShowBillboard(cell.Nearest, billboard, fade, farthest, RegatherDistance);
            for (int i = build.CellStart[cell.Index], end = build.CellStart[cell.Index + 1]; i < end; i++)
            {
                ref readonly TreeRecord tree = ref trees[i];
                TreeModel? model = state.Models[tree.prototype];
                if (model is null)
                {
                    continue;
                }

                Vector3 foot = tileOffset + tree.Foot;
                float d = Vector3.Distance(foot, eyeOffset);
                if (meshes && TreeLod.MayShowMesh(d, billboard, farthest, RegatherDistance))
                {
                    Matrix4x4 m = TreePlacement.Model(foot, tree.rotation, tree.WidthScale, tree.HeightScale);
                    TreePlacement.WriteMesh(model.Near.Add(), m, tree.Color, distances);
                }

                if (billboards && TreeLod.MayShowBillboard(d, billboard, fade, farthest, RegatherDistance))
                {
                    TreePlacement.WriteBillboard(model.Far.Add(), foot, tree.WidthScale, tree.HeightScale, tree.Color, distances);
                }
            }
        }
    }

    /// <summary>The distance of the first tree beyond the <paramref name="most"/> nearest seen ones, or infinity when fewer are within the billboard distance.</summary>
    private float MeshDistanceForCount(TreeTileState state, int cells, Vector3 tileOffset, Vector3 eyeOffset, Vector3 distances, int most)
    {
        int n = 0;
        TreeTileBuild build = state.Build!;
        for (int k = 0; k < cells; k++)
        {
            SeenCell cell = seenCells[k];
            if (cell.Nearest >= distances.X)
            {
                continue;
            }

            for (int i = build.CellStart[cell.Index], end = build.CellStart[cell.Index + 1]; i < end; i++)
            {
                float d = Vector3.Distance(tileOffset + build.Trees[i].Foot, eyeOffset);
                if (d < distances.X && state.Models[build.Trees[i].prototype] is not null)
                {
                    if (n == nearDistances.Length)
                    {
                        Array.Resize(ref nearDistances, n * 2);
                    }

                    nearDistances[n++] = d;
                }
            }
        }

        return n <= Math.Max(most, 0) ? float.PositiveInfinity : TreeLod.NthSmallest(nearDistances.AsSpan(0, n), Math.Max(most, 0));
    }

    private static Vector3 Distances(Terrain t) => new(t.treeBillboardDistance, t.treeCrossFadeLength, QualitySettings.render.TreeDistanceOf(t));

    /// <summary>The camera's view widened on every side, relative to the camera, for culling cells that must last until the next gather.</summary>
    private static Frustum WideView(EngineCamera camera)
    {
        float halfHeight = Math.Clamp(camera.fieldOfView * 0.5f + ViewMargin, 1f, 85f) * Mathf.Deg2Rad;
        float halfWidth = MathF.Atan(MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad) * camera.aspect) + ViewMargin * Mathf.Deg2Rad;
        halfWidth = MathF.Min(halfWidth, 85f * Mathf.Deg2Rad);
        float aspect = MathF.Tan(halfWidth) / MathF.Tan(halfHeight);
        Matrix4x4 projection = RenderMatrices.Perspective(2f * halfHeight * Mathf.Rad2Deg, aspect, camera.nearClipPlane, QualitySettings.render.FarClipOf(camera));
        return Frustum.From(projection * RenderMatrices.View(camera.transform.rotation));
    }

    private readonly record struct SeenCell(int Index, float Nearest, float Furthest);
}
