/*
 * Simulates a fixed drive and returns the final poses as text for exact comparison between runs.
 * Run starts a headless engine with a fixed time step and seed, builds the ground, crates and car,
 * feeds the controls by step number, and writes the car's pose followed by the crates' in creation
 * order.
 */
using System.Globalization;
using System.Text;
using Groundweave.Engine;
using Groundweave.Game;

namespace Groundweave.DriveReplay;

/// <summary>One scripted drive: the coupé launches, turns, hand-brakes into a pile of crates and pushes through it.</summary>
/// <remarks>The result is every body's final pose as the bits of its floats, so two runs compare exactly.</remarks>
public static class ReplayRun
{
    /// <summary>
    /// At 0.02 s a step, 400 steps cover 8 simulated seconds.
    /// </summary>
    public const int Steps = 400;

    public static string Run(bool deterministic = true)
    {
        using HeadlessEngine host = HeadlessEngine.Start(frameTime: 0.02f, randomSeed: 7);
        Physics.deterministic = deterministic;
        var ground = new GameObject("Ground") { isStatic = true };
        // The box is 2 m thick and centred at y = -1, so its top is at y = 0.
        ground.transform.position = new Vec3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vec3(2000f, 2f, 2000f);

        var crates = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
        {
            var crate = new GameObject("Crate" + i);
            // Four columns and three layers: crate 6 has column 2 and layer 1, so x = 0.65 and y =
            // 1.5. The 1.3 m spacing leaves 0.3 m gaps between the unit boxes.
            crate.transform.position = new Vec3(-1.95f + i % 4 * 1.3f, 0.5f + i / 4 * 1.0f, 14f);
            crate.AddComponent<BoxCollider>().size = Vec3.one;
            Rigidbody body = crate.AddComponent<Rigidbody>();
            body.mass = 60f;
            crates.Add(body);
        }

        GameObject car = EngineObject.Instantiate(CarFactory.Create(CarStyle.Coupe), new Vec3(0f, 0.7f, 0f), Quat.identity);
        car.SetActive(true);
        AndroidControls controls = new GameObject("Controls").AddComponent<AndroidControls>();
        controls.Car = car;

        for (int step = 0; step < Steps; step++)
        {
            // Inputs are set before the step that uses them. Gas lasts from step 25 to 299, and
            // the handbrake falls inside the first turn.
            controls.SetGas(step is >= 25 and < 300);
            controls.SetSteerAngle(step is >= 200 and < 240 ? 1 : step is >= 260 and < 290 ? -1 : 0);
            controls.SetEBrake(step is >= 205 and < 215);
            host.Step();
        }

        var text = new StringBuilder();
        Pose(text, car.transform);
        foreach (Rigidbody crate in crates)
        {
            Pose(text, crate.transform);
        }

        return text.ToString();
    }

    private static void Pose(StringBuilder text, Transform t)
    {
        Vec3 p = t.position;
        Quat q = t.rotation;
        foreach (float f in new[] { p.x, p.y, p.z, q.x, q.y, q.z, q.w })
        {
            // Eight hex digits hold all 32 bits, so even a difference in the last bit shows, which
            // rounded decimals could hide.
            text.Append(BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture)).Append(' ');
        }

        text.Append('\n');
    }
}
