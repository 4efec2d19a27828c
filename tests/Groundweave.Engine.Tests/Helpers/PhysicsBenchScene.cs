using Groundweave.Engine;

namespace Groundweave.Engine.Tests;

/// <summary>A physics load for measuring step cost: the test car circling on a 129² tile beside 50 static capsules and 20 free bodies.</summary>
/// <remarks>
/// For a benchmark: start a <see cref="HeadlessEngine"/> with frame time 0.02 in the setup, call <see cref="Build"/>, then time
/// <c>engine.Step()</c> (one physics step per frame). The scene is the same on every run.
/// </remarks>
internal static class PhysicsBenchScene
{
    public static WheelTestCar Build()
    {
        TestTerrain.Tile(new Vec3(-64f, -4f, -64f), 129, 128f, 8f, (x, z) => 4f + 1.5f * MathF.Sin(x * 0.08f) * MathF.Cos(z * 0.06f));
        var state = new RandomState(7);
        for (int i = 0; i < 50; i++)
        {
            var trunk = new GameObject("Capsule");
            trunk.transform.position = new Vec3(state.Range(-55f, 55f), 1.5f, state.Range(0f, 55f));
            CapsuleCollider capsule = trunk.AddComponent<CapsuleCollider>();
            capsule.radius = 0.4f;
            capsule.height = 4f;
        }

        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("Crate");
            go.transform.position = new Vec3(state.Range(-40f, 40f), 6f + i * 0.5f, state.Range(5f, 40f));
            if (i % 2 == 0)
            {
                go.AddComponent<BoxCollider>().size = new Vec3(0.8f, 0.8f, 0.8f);
            }
            else
            {
                go.AddComponent<SphereCollider>().radius = 0.4f;
            }

            go.AddComponent<Rigidbody>().mass = 40f;
        }

        WheelTestCar car = WheelTestCar.Build(0f, 6f, -40f);
        car.SetMotor(600f);
        car.SetSteer(8f);
        return car;
    }
}
