/*
 * Checks the car meshes that CarFactory makes: tyres must not cut into the body, and the triangle
 * total must stay within bounds. The clearance test collects the body with Triangles, sets the
 * wheel pivots for a camber, then places the tyre's vertices for each travel and steering angle.
 * Intersects sorts out body triangles by bounding box and tests the rest edge by edge with
 * Crosses. Poses are computed from the transforms, so the engine is never stepped.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

/// <summary>The cars' bodies against their wheels: no tyre passes through a panel anywhere in its travel, lock and camber.</summary>
[Collection("Engine")]
public sealed class CarBodyTests : IDisposable
{
    private readonly ShellHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(CarStyle.Hatchback)]
    [InlineData(CarStyle.Pickup)]
    [InlineData(CarStyle.Coupe)]
    public void Tyres_AtEveryCamberTravelAndSteer_StayOutOfTheBody(CarStyle style)
    {
        GameObject template = CarFactory.Create(style);
        Car car = template.GetComponent<Car>()!;
        CarFactory.Tuning tuning = CarFactory.TuningOf(style);
        // Wheel parts are left out, since a tyre would otherwise meet its own rim.
        List<(Vec3 a, Vec3 b, Vec3 c)> body = Triangles(template, t => !IsWheelPart(car, t));
        Transform[] wheels = [car.FLWheel, car.FRWheel, car.RLWheel, car.RRWheel];
        // The front left tyre's mesh stands in for all four wheels.
        Vec3[] tyre = wheels[0].GetComponent<MeshRenderer>()!.mesh!.vertices;
        int[] tyreTriangles = wheels[0].GetComponent<MeshRenderer>()!.mesh!.triangles;
        float frontOffset = wheels[0].parent!.localPosition.x;
        float rearOffset = wheels[2].parent!.localPosition.x;
        (Vec3 position, Quat rotation)[] start = wheels.Select(w => (w.parent!.localPosition, w.parent.localRotation)).ToArray();

        foreach (float camber in new[] { -0.5f, -0.25f, 0f, 0.25f, 0.5f })
        {
            // Each camber starts from the stored positions, so that shifts from the one before
            // cannot add up.
            for (int w = 0; w < 4; w++)
            {
                wheels[w].parent!.localPosition = start[w].position;
            }

            CarSetup.ApplyCamber(wheels[0].parent!, wheels[1].parent!, frontOffset, camber);
            CarSetup.ApplyCamber(wheels[2].parent!, wheels[3].parent!, rearOffset, camber);
            for (int w = 0; w < 4; w++)
            {
                Transform pivot = wheels[w].parent!;
                // Only wheels 0 and 1, the front pair, steer. For the rear ones the three steering
                // angles are all 0.
                float steerLock = w < 2 ? tuning.MaxAngle : 0f;
                foreach (float travel in new[] { 0f, 0.5f, 1f })
                {
                    foreach (float steer in new[] { -steerLock, 0f, steerLock })
                    {
                        var placed = new Vec3[tyre.Length];
                        Quat turn = Quat.AngleAxis(steer, Vec3.up);
                        // Travel 0 leaves the wheel at its pivot, and travel 1 lowers it by the
                        // full suspension distance.
                        Vec3 centre = new(0f, -travel * tuning.SuspensionDistance, 0f);
                        for (int i = 0; i < tyre.Length; i++)
                        {
                            // The order matters: the tyre is steered about its own centre, moved
                            // down, and only then tilted with the pivot, so camber tilts the line
                            // of travel too. The result is in the axes of the pivot's parent and
                            // is compared with a body in the root's axes, so the two must agree.
                            placed[i] = pivot.localPosition + pivot.localRotation * (centre + turn * tyre[i]);
                        }

                        Assert.False(Intersects(placed, tyreTriangles, body, out Vec3 at),
                            $"{style}: the {wheels[w].parent!.name} tyre at camber {camber}, travel {travel}, steer {steer} meets the body at {at}.");
                    }
                }
            }
        }
    }

    [Theory]
    [InlineData(CarStyle.Hatchback)]
    [InlineData(CarStyle.Pickup)]
    [InlineData(CarStyle.Coupe)]
    public void Car_WithItsHeaviestRimsAndSpoiler_StaysWithinEightThousandTriangles(CarStyle style)
    {
        GameObject template = CarFactory.Create(style);
        Car car = template.GetComponent<Car>()!;
        // Three indices make a triangle, and a renderer without a mesh counts as 0. Inactive
        // objects are included because unselected parts may be hidden.
        int Count(GameObject o) => o.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Sum(r => r.mesh?.triangles.Length / 3 ?? 0);

        int body = Count(template.transform.Find("Body")!.gameObject);
        int spoiler = car.Spoilers.Max(Count);
        int tyres = new[] { car.FLWheel, car.FRWheel, car.RLWheel, car.RRWheel }.Sum(w => w.GetComponent<MeshRenderer>()!.mesh!.triangles.Length / 3);
        // Rims lie in Wheels_Tuning in sets of four, set n starting at index 4n. The last set has
        // only three entries, at 16 to 18. The heaviest set counts.
        int rims = Enumerable.Range(0, 5).Max(set => car.Wheels_Tuning.Skip(set * 4).Take(set == 4 ? 3 : 4).Sum(Count));

        // The lower limit catches meshes that are missing or empty, which would otherwise pass as
        // light.
        Assert.InRange(body + spoiler + tyres + rims, 1000, 8000);
    }

    private static bool IsWheelPart(Car car, Transform t)
    {
        // Climbs through the parents, so anything mounted under a wheel counts as part of it. The
        // object "Rim4 rear" is recognised by its name as well.
        for (Transform? p = t; p is not null; p = p.parent)
        {
            if (p == car.FLWheel || p == car.FRWheel || p == car.RLWheel || p == car.RRWheel || p.name == "Rim4 rear")
            {
                return true;
            }
        }

        return false;
    }

    // Every triangle of the car's meshes that pass the filter, in the car's own axes. Hidden spoilers count too.
    private static List<(Vec3, Vec3, Vec3)> Triangles(GameObject root, Func<Transform, bool> keep)
    {
        var result = new List<(Vec3, Vec3, Vec3)>();
        foreach (MeshRenderer renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.mesh is not { } mesh || !keep(renderer.transform))
            {
                continue;
            }

            Vec3[] v = mesh.vertices;
            int[] t = mesh.triangles;
            for (int i = 0; i < t.Length; i += 3)
            {
                result.Add((Local(root, renderer.transform, v[t[i]]), Local(root, renderer.transform, v[t[i + 1]]), Local(root, renderer.transform, v[t[i + 2]])));
            }
        }

        return result;
    }

    /// <summary>
    /// Goes through world space and back into the root's axes, so it does not matter where the car
    /// stands.
    /// </summary>
    private static Vec3 Local(GameObject root, Transform t, Vec3 v) => root.transform.InverseTransformPoint(t.TransformPoint(v));

    private static bool Intersects(Vec3[] tyre, int[] triangles, List<(Vec3 a, Vec3 b, Vec3 c)> body, out Vec3 at)
    {
        // The box around the placed tyre lets distant body triangles be dropped before the costly
        // test against every tyre triangle.
        Vec3 min = tyre[0], max = tyre[0];
        foreach (Vec3 p in tyre)
        {
            min = Vec3.Min(min, p);
            max = Vec3.Max(max, p);
        }

        for (int k = 0; k < body.Count; k++)
        {
            (Vec3 a, Vec3 b, Vec3 c) = body[k];
            Vec3 bmin = Vec3.Min(a, Vec3.Min(b, c)), bmax = Vec3.Max(a, Vec3.Max(b, c));
            if (bmax.x < min.x || bmin.x > max.x || bmax.y < min.y || bmin.y > max.y || bmax.z < min.z || bmin.z > max.z)
            {
                continue;
            }

            for (int i = 0; i < triangles.Length; i += 3)
            {
                Vec3 p = tyre[triangles[i]], q = tyre[triangles[i + 1]], r = tyre[triangles[i + 2]];
                // Both directions are needed: a tyre edge can pierce a panel without any panel
                // edge piercing the tyre triangle, and the other way round.
                if (Crosses(p, q, a, b, c, out at) || Crosses(q, r, a, b, c, out at) || Crosses(r, p, a, b, c, out at)
                    || Crosses(a, b, p, q, r, out at) || Crosses(b, c, p, q, r, out at) || Crosses(c, a, p, q, r, out at))
                {
                    return true;
                }
            }
        }

        at = Vec3.zero;
        return false;
    }

    // Whether the segment from s to e passes through the inside of triangle (a, b, c).
    private static bool Crosses(Vec3 s, Vec3 e, Vec3 a, Vec3 b, Vec3 c, out Vec3 at)
    {
        at = Vec3.zero;
        Vec3 d = e - s;
        Vec3 ab = b - a, ac = c - a;
        // Solves s + d * t = a + ab * u + ac * v by the Möller-Trumbore method. For a (0,0,0), b
        // (1,0,0), c (0,1,0) and a segment from (0.25,0.25,-1) to (0.25,0.25,1), det is -2, u and
        // v are 0.25 and t is 0.5, so the crossing lies at (0.25,0.25,0).
        Vec3 h = Vec3.Cross(d, ac);
        float det = Vec3.Dot(ab, h);
        // A determinant near zero means that the segment runs parallel to the triangle or the
        // triangle has no area. It counts as no crossing, and the division below is avoided.
        if (MathF.Abs(det) < 1e-9f)
        {
            return false;
        }

        float f = 1f / det;
        Vec3 o = s - a;
        float u = f * Vec3.Dot(o, h);
        Vec3 q = Vec3.Cross(o, ab);
        float v = f * Vec3.Dot(d, q);
        float t = f * Vec3.Dot(ac, q);
        const float Eps = 1e-4f;
        // The margin leaves out hits on the triangle's rim and at the segment's ends, so surfaces
        // that merely touch there do not count. All three values are fractions, so the margin
        // scales with the triangle and the segment.
        if (u < Eps || v < Eps || u + v > 1f - Eps || t < Eps || t > 1f - Eps)
        {
            return false;
        }

        at = s + d * t;
        return true;
    }
}
