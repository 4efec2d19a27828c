/*
 * Runs the development scene in a real window on its own thread and drives it from the StopWhen
 * callback, which works as a script counted in frames. Once the terrain is idle, the script puts
 * the camera near a tree, detaches that tree, pushes it and watches its up vector until it tips
 * over. The callback leaves its findings in captured locals, and the test thread checks them only
 * after Join has returned and the run is over.
 */
using Groundweave.Engine;
using Groundweave.Game;

namespace Groundweave.Desktop.Tests;

/// <summary>A tree of the development world knocked loose and pushed over in the real window.</summary>
[Collection("Window")]
[Trait("Category", "Window")]
public sealed class DetachedTreeWindowTests
{
    [Fact]
    public void DetachedTree_OfTheGamesWorld_StaysDrawnAndTopplesWhenPushed()
    {
        string before = RepositoryRoot.Artifact("detached-tree-before.png");
        string after = RepositoryRoot.Artifact("detached-tree-fallen.png");
        File.Delete(before);
        File.Delete(after);
        string settings = Path.Combine(Path.GetTempPath(), "groundweave-tree-" + Guid.NewGuid().ToString("N"), "settings.json");
        int frame = 0;
        Vec3 foot = default;
        GameObject? loose = null;
        bool toppled = false, shown = false;
        Vec3 up = Vec3.up;
        string? failure = null;
        bool Stop()
        {
            Game.Groundweave? terrain = EngineObject.FindObjectOfType<Game.Groundweave>();
            if (terrain is null || terrain.tileList.Count == 0 || !terrain.tileList.TrueForAll(t => t.updateStatus == TileUpdateStatus.Idle)
                || Game.Groundweave.GetUpdateStatusFactor() < 1f)
            {
                return false;
            }

            // Counts only frames on which every tile is idle, so the script pauses whenever the
            // terrain is updating, and the frame numbers below are not the window's own.
            frame++;
            Camera camera = Camera.main!;
            Transform keeper = GameObject.Find("Free trees")!.transform;
            if (frame == 1)
            {
                foot = NearestTree(terrain, Vec3.zero);
                camera.transform.SetParent(null, true);
                camera.transform.position = foot + new Vec3(-14f, 5f, -14f);
                camera.transform.rotation = Quat.LookRotation(foot + new Vec3(0f, 4f, 0f) - camera.transform.position, Vec3.up);
            }
            else if (frame == 40)
            {
                // The picture must be taken before the detach call, while the tree is still part
                // of the terrain.
                DesktopApp.SaveScreenshot(before);
                Game.Groundweave.DetachTreesFromTerrain(foot, 1f, keeper);
            }
            else if (frame == 42)
            {
                // Exactly one child is expected two counted frames after the detach; none or
                // several gives null, which ends the run with a failure message.
                loose = keeper.childCount == 1 ? keeper.GetChild(0).gameObject : null;
                if (loose is null)
                {
                    failure = $"{keeper.childCount} free trees after detaching one.";
                    return true;
                }

                // Pushed high up, as a car or a gust would, so it falls over rather than sliding.
                Rigidbody body = loose.GetComponent<Rigidbody>()!;
                // Scaling by mass makes the push independent of the tree's weight: an impulse of
                // 2.5 × mass along (1, 0, 1) adds about 3.5 units per second. Acting 6 units above
                // the foot, it also turns the body.
                body.AddForceAtPosition(new Vec3(1f, 0f, 1f) * (2.5f * body.mass), foot + new Vec3(0f, 6f, 0f), ForceMode.Impulse);
            }
            else if (frame > 42 && !toppled)
            {
                up = loose!.transform.up;
                // Overwritten on each watched frame, so the final assert sees the state at the
                // last one, which is the toppled frame if the tree fell.
                shown = loose.activeInHierarchy && loose.GetComponentsInChildren<MeshRenderer>(true).All(r => r.isActiveAndEnabled);
                // The y of a unit up vector is the cosine of the tilt, so below 0.5 means leaning
                // more than 60°.
                if (up.y < 0.5f)
                {
                    toppled = true;
                    // Jumping to 1000 leaves 30 more counted frames for the fall to go on before
                    // the exit at 1030. A tree that never tips ends the run at frame 400 instead.
                    frame = 1000;
                }
            }

            return frame >= 1030 || frame == 400;
        }

        using (VirtualDisplay.Ensure())
        {
            int exit = -1;
            var window = new Thread(() => exit = DesktopApp.Run(new DesktopRunOptions
            {
                Scene = GameScenes.DevelopmentIndex,
                SettingsPath = settings,
                VSync = false,
                StopWhen = Stop,
                ScreenshotPath = after,
            }));
            window.Start();
            Assert.True(window.Join(TimeSpan.FromMinutes(3)), "The window did not finish within 3 minutes.");
            Assert.Equal(0, exit);
        }

        Assert.Null(failure);
        Assert.True(shown, "The free tree or one of its parts is switched off.");
        Assert.True(toppled, $"The pushed tree still stands: up = {up}.");
    }

    /// <summary>
    /// Tree positions are fractions of the tile size, so 0.5 on a 256-unit tile whose corner is at
    /// 512 lies at 640. Squared distances are compared, trees within 40 units of the start are
    /// passed over, and the zero vector comes back if none qualifies.
    /// </summary>
    private static Vec3 NearestTree(Game.Groundweave terrain, Vec3 from)
    {
        Vec3 best = default;
        float bestDistance = float.MaxValue;
        foreach (Tile tile in terrain.tileList)
        {
            TerrainData data = tile.terrainData!;
            Vec3 corner = tile.gameObject!.transform.position;
            foreach (TreeInstance tree in data.TreeInstancesSpan)
            {
                var world = new Vec3(corner.x + tree.position.x * data.size.x, corner.y + tree.position.y * data.size.y, corner.z + tree.position.z * data.size.z);
                float d = (world - from).sqrMagnitude;
                if (d < bestDistance && d > 40f * 40f)
                {
                    bestDistance = d;
                    best = world;
                }
            }
        }

        return best;
    }
}
