/*
 * Tours six fixed views of the development world, saves a picture of each and times the sky on two
 * of them. Stop is the driver: once the terrain is built it finds the sites and creates the car on
 * its first pass, then for each shot waits, records, captures and calls Place for the next.
 * FindSites must run on finished terrain, because it reads tile trees and samples heights. Shot
 * and settle carry the progress between calls, and the pictures are checked after the window has
 * closed.
 */
using System.Diagnostics;
using Groundweave.Engine;
using Groundweave.Game;

namespace Groundweave.Desktop.Tests;

public sealed partial class ReferenceScreenshotTests
{
    private enum Site
    {
        Grass,
        Sand,
        Rock,
        Forest,
        Vista,
        Ground,
    }

    /// <summary>
    /// The order here is the order of the tour, and shot indexes into it.
    /// </summary>
    private static readonly (Site site, string name)[] WorldShots =
    [
        (Site.Grass, "reference-chase-grass.png"),
        (Site.Sand, "reference-chase-sand.png"),
        (Site.Rock, "reference-chase-rock.png"),
        (Site.Forest, "reference-forest-edge.png"),
        (Site.Vista, "reference-vista-200m.png"),
        (Site.Ground, "reference-close-ground.png"),
    ];

    [Fact]
    public void DevelopmentWorld_AtFixedSites_IsCapturedWithTheCar_AndTheSkyIsTimed()
    {
        foreach ((_, string name) in WorldShots)
        {
            File.Delete(RepositoryRoot.Artifact(name));
        }

        var sites = new Dictionary<Site, (Vec3 position, float yaw)>();
        // Only these two sites are timed. Adding another to the timed test in Stop also needs an
        // entry here, or the lookup throws.
        var skyTimes = new Dictionary<Site, SkyTiming> { [Site.Grass] = new(), [Site.Vista] = new() };
        GameObject? car = null;
        // -1 means the sites are not yet found and the car not yet made.
        int shot = -1;
        int settle = 0;
        var clock = Stopwatch.StartNew();
        bool Stop()
        {
            double elapsed = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            Game.Groundweave? terrain = EngineObject.FindObjectOfType<Game.Groundweave>();
            bool built = terrain is not null && terrain.tileList.Count > 0
                && terrain.tileList.TrueForAll(t => t.updateStatus == TileUpdateStatus.Idle) && Game.Groundweave.GetUpdateStatusFactor() >= 1f;
            if (!built)
            {
                return false;
            }

            Camera camera = Camera.main!;
            if (shot < 0)
            {
                // Detached from its parent, the camera no longer follows that parent's movement,
                // so Place alone decides the pose through the hierarchy.
                camera.transform.SetParent(null, true);
                FindSites(terrain!, sites);
                car = EngineObject.Instantiate(CarFactory.Create(CarStyle.Hatchback));
                // A kinematic body is not moved by gravity or contacts, so the car keeps the pose
                // given by Place.
                car.GetComponent<Rigidbody>()!.isKinematic = true;
                car.SetActive(true);

                // The development world seeds no colours; the garage's first red makes the car easy to find in the picture.
                CarCustomisation.ApplyBodyColor(car.GetComponent<Car>()!, GarageScene.FirstBodyColor);
                shot = 0;
                Place(camera, car, sites[WorldShots[0].site], WorldShots[0].site);
                return false;
            }

            // Each pose gets frames to upload what came into view; grass and vista poses then time the sky states in turns.
            settle++;
            Site site = WorldShots[shot].site;
            bool timed = site is Site.Grass or Site.Vista;
            // Records settle 61 to 239, 179 frames per timed site, after the first 60 have gone to
            // settling.
            if (timed && settle > 60 && settle < 240)
            {
                skyTimes[site].Record(elapsed);
            }

            // An untimed site is pictured at settle 60. A timed one passes here at 240, has its
            // sky restored, and is pictured at 241.
            if (settle < (timed ? 240 : 60))
            {
                return false;
            }

            SkyTiming.Restore();
            if (timed && settle == 240)
            {
                // One frame with the sky back on before the picture.
                return false;
            }

            Assert.True(DesktopApp.SaveScreenshot(RepositoryRoot.Artifact(WorldShots[shot].name)));
            shot++;
            // The next pose starts its own settling count, so that what newly comes into view is
            // ready for its picture.
            settle = 0;
            if (shot == WorldShots.Length)
            {
                return true;
            }

            Place(camera, car!, sites[WorldShots[shot].site], WorldShots[shot].site);
            return false;
        }

        try
        {
            Assert.Equal(0, Run(GameScenes.DevelopmentIndex, Stop, 30_000));
        }
        finally
        {
            SkyTiming.Restore();
        }

        File.WriteAllLines(RepositoryRoot.Artifact("sky-frames.txt"),
            skyTimes[Site.Grass].Lines("Development world, chase view on grass").Concat(skyTimes[Site.Vista].Lines("Development world, vista from 200 m")));
        foreach ((Site site, string name) in WorldShots)
        {
            Picture picture = Picture.Load(RepositoryRoot.Artifact(name));
            Assert.True(picture.DistinctColors() > 1000, $"{name}: only {picture.DistinctColors()} colours.");
            // The vista has no car in view, because Place sinks it below the ground there.
            if (site != Site.Vista)
            {
                (int red, _) = picture.Count(picture.Width / 3, picture.Height / 3, picture.Width * 2 / 3, picture.Height * 5 / 6,
                    c => c.R > 90 && c.R > 2 * c.G && c.R > 2 * c.B);
                // The red count looks only at the middle third across, from a third to five sixths
                // of the way down, where the camera pose puts the car.
                Assert.True(red > 2000, $"{name}: only {red} red car pixels in the middle.");
            }
        }
    }

    /// <summary>The nearest flat grass, flat sand, rock slope and grass facing a wood, and a vista point, in the fixed world.</summary>
    private static void FindSites(Game.Groundweave terrain, Dictionary<Site, (Vec3, float)> sites)
    {
        float maxHeight = terrain.heightmapMaxHeight;
        var trees = new List<Vec3>();
        foreach (Tile tile in terrain.tileList)
        {
            if (tile.terrainData is { } data && tile.terrain is { } t)
            {
                Vec3 origin = t.transform.position;
                foreach (TreeInstance tree in data.treeInstances)
                {
                    // Tree positions are fractions of a tile, so they are scaled by the tile size
                    // and added to its origin: 0.5 on a tile 200 wide lies 100 from the edge. Only
                    // x and z are used later.
                    trees.Add(origin + new Vec3(tree.position.x * terrain.heightmapSize, 0f, tree.position.z * terrain.heightmapSize));
                }
            }
        }

        float bestGrass = float.MaxValue, bestSand = float.MaxValue, bestRock = float.MaxValue;
        int bestWood = 0;
        // Steps of 10 from -700 to 700 give 141 points a side, 19,881 samples in all. The fixed
        // scan order and strict comparisons make the same world give the same sites.
        for (float x = -700f; x <= 700f; x += 10f)
        {
            for (float z = -700f; z <= 700f; z += 10f)
            {
                var p = new Vec3(x, 0f, z);
                TerrainSample s = Game.Groundweave.GetTerrainSample(p);
                float h = s.height / maxHeight;
                // Squared distance from the origin, which is enough for comparing and saves a
                // square root.
                float d = x * x + z * z;
                p.y = s.height;
                // Heights are fractions of the maximum. The bound d > 900 keeps the grass site
                // more than 30 units from the origin.
                if (h > 0.44f && h < 0.5f && s.steepness < 5f && d < bestGrass && d > 900f)
                {
                    bestGrass = d;
                    sites[Site.Grass] = (p, 30f);
                }

                if (h < 0.39f && s.steepness < 5f && d < bestSand)
                {
                    bestSand = d;
                    sites[Site.Sand] = (p, 60f);
                }

                if (h < 0.6f && s.steepness > 30f && s.steepness < 40f && d < bestRock)
                {
                    bestRock = d;

                    // Across the slope, so the rock face rises beside the car.
                    Vec3 downhill = new Vec3(s.normal.x, 0f, s.normal.z).normalized;
                    // Yaw θ faces (sin θ, cos θ) in x and z, so this heading is (downhill.z,
                    // -downhill.x), at right angles to the slope. For downhill (1, 0) it gives
                    // 180°, facing -z with the rise on the car's right.
                    sites[Site.Rock] = (p, MathF.Atan2(downhill.z, -downhill.x) * Mathf.Rad2Deg);
                }

                // Checking each point against the whole tree list is costly, so only coordinates
                // divisible by 30 are tried, 47 a side instead of 141.
                if (((int)x % 30 == 0) && ((int)z % 30 == 0) && h > 0.42f && h < 0.56f && s.steepness < 8f)
                {
                    int near = 0;
                    int ahead = 0;
                    Vec3 sum = Vec3.zero;
                    foreach (Vec3 tree in trees)
                    {
                        float dx = tree.x - x, dz = tree.z - z;
                        float r2 = dx * dx + dz * dz;
                        // Counts trees within 20 units. A single one rules the point out, which
                        // keeps car and camera clear of trunks.
                        near += r2 < 400f ? 1 : 0;
                        // Trees between 30 and 70 units away form the wood to look at.
                        if (r2 > 900f && r2 < 4900f)
                        {
                            ahead++;
                            // The summed offsets point toward the side with more trees, while
                            // trees on opposite sides cancel out.
                            sum += new Vec3(dx, 0f, dz);
                        }
                    }

                    if (near == 0 && ahead > bestWood)
                    {
                        bestWood = ahead;
                        // Turns the summed direction into a yaw: a sum along +x gives 90°, one
                        // along +z gives 0°.
                        sites[Site.Forest] = (p, MathF.Atan2(sum.x, sum.z) * Mathf.Rad2Deg);
                    }
                }
            }
        }

        sites[Site.Vista] = (new Vec3(0f, Game.Groundweave.GetTerrainSample(Vec3.zero).height, 0f), 215f);
        // The close view reuses the grass spot and differs only in the camera pose, so this must
        // come after the scan.
        sites[Site.Ground] = sites[Site.Grass];
        foreach (Site site in Enum.GetValues<Site>())
        {
            Assert.True(sites.ContainsKey(site), $"The fixed world has no {site} site near the origin.");
        }
    }

    /// <summary>Puts the car on the ground at the site and the camera behind it, or for the vista the camera 200 m up.</summary>
    private static void Place(Camera camera, GameObject car, (Vec3 position, float yaw) site, Site kind)
    {
        Vec3 p = site.position;
        Vec3 normal = Game.Groundweave.GetTerrainSample(p).normal;
        // The yaw turns the car about the upright axis first, and the tilt then leans it onto the
        // slope, so the wheels follow the ground.
        Quat heading = Quat.FromToRotation(Vec3.up, normal) * Quat.Euler(0f, site.yaw, 0f);
        if (kind == Site.Vista)
        {
            // Sinks the car 50 units under the ground to keep it out of the view from above.
            car.transform.position = p + new Vec3(0f, -50f, 0f);
            Vec3 high = p + new Vec3(0f, 200f, 0f);
            camera.transform.SetPositionAndRotation(high, Quat.Euler(8f, site.yaw, 0f));
            return;
        }

        // The lift of one wheel radius plus 0.02 goes along the ground normal, not straight up, so
        // the wheels just clear a slope too. Body and transform get the same pose and so agree.
        car.GetComponent<Rigidbody>()!.position = p + normal * (CarParts.LayoutOf(CarStyle.Hatchback).wheelRadius + 0.02f);
        car.GetComponent<Rigidbody>()!.rotation = heading;
        car.transform.SetPositionAndRotation(p + normal * (CarParts.LayoutOf(CarStyle.Hatchback).wheelRadius + 0.02f), heading);
        // Close ground: looking down past the car's flank at the grass and the shadow beside it.
        Vec3 eye = car.transform.TransformPoint(kind == Site.Ground ? new Vec3(3.4f, 1.9f, -3.2f) : new Vec3(0f, 2.1f, -6.8f));
        // On a slope the ground behind the car can be higher than the camera, so the eye is kept
        // at least 1.5 above the terrain at its own position.
        eye.y = MathF.Max(eye.y, Game.Groundweave.GetTerrainSample(eye).height + 1.5f);
        Vec3 target = car.transform.TransformPoint(kind == Site.Ground ? new Vec3(0.6f, 0.1f, 0.4f) : new Vec3(0f, 0.9f, 3f));
        // The direction is taken after the eye has been raised, so the view still centres on the
        // target.
        camera.transform.SetPositionAndRotation(eye, Quat.LookRotation(target - eye));
    }
}
