/*
 * Overturns a hatchback, asks for a reset by key or by call, and checks how it is set down.
 * OverturnedHatchback builds the ground, car, controls and reset component and runs 2 s, so each
 * test begins with the car already lying still. The reset works with a delay: first it is pending,
 * then the car is moved, and the tests step the engine far enough to see both stages.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

/// <summary>The reset key puts an overturned car back on its wheels where it stands, facing its heading, at rest.</summary>
[Collection("Engine")]
public sealed class CarResetTests : IDisposable
{
    private readonly HeadlessEngine host = HeadlessEngine.Start(frameTime: 0.02f);

    public void Dispose() => host.Dispose();

    private (Rigidbody body, CarReset reset) OverturnedHatchback(Vec3 at, float heading)
    {
        TestCarBuilder.Ground();
        // The right-hand rotation rolls the car 170° about its own length before the heading is
        // applied, so it lies 10° short of fully upside down and still points along the heading.
        GameObject car = EngineObject.Instantiate(CarFactory.Create(CarStyle.Hatchback), at, Quat.Euler(0f, heading, 0f) * Quat.Euler(0f, 0f, 170f));
        car.SetActive(true);
        var controlsObject = new GameObject("Controls");
        AndroidControls controls = controlsObject.AddComponent<AndroidControls>();
        controls.Car = car;
        CarReset reset = controlsObject.AddComponent<CarReset>();
        reset.controls = controls;
        host.RunSeconds(2f);
        return (car.GetComponent<Rigidbody>()!, reset);
    }

    /// <summary>
    /// Degrees from +z towards +x, taken from the flattened forward vector: facing +x gives 90.
    /// </summary>
    private static float Heading(Transform t) => MathF.Atan2(t.forward.x, t.forward.z) * Mathf.Rad2Deg;

    [Fact]
    public void ResetKey_CarOnItsRoof_StandsUprightWhereItWasAfterAMoment()
    {
        (Rigidbody body, CarReset reset) = OverturnedHatchback(new Vec3(5f, 1.5f, 8f), 40f);
        Assert.True(body.transform.up.y < 0f, "the car should start on its roof");
        Vec3 before = body.position;

        // The press is scheduled for the next frame. Ten steps, 0.2 s, then cover it while the
        // delay is still running.
        host.Input.PressKey(CarReset.ResetKey, Time.frameCount + 1);
        host.Step(10);
        Assert.True(reset.isPending);
        Assert.True(body.transform.up.y < 0f, "the car moved before the delay ran out");

        host.RunSeconds(1f);
        Assert.False(reset.isPending);
        host.RunSeconds(2f);

        Assert.True(body.transform.up.y > 0.99f);
        Assert.InRange(Mathf.DeltaAngle(40f, Heading(body.transform)), -3f, 3f);
        Assert.True(body.velocity.magnitude < 0.05f, $"still moving at {body.velocity.magnitude} m/s");
        // Height is left out, since standing the car up changes it.
        Assert.True(new Vec3(body.position.x - before.x, 0f, body.position.z - before.z).magnitude < 0.5f);
        Assert.True(GameObject.Find("Hatchback(Clone)") is not null, "the scene was rebuilt");
    }

    [Fact]
    public void ResetHint_CarLyingOnItsRoof_ShowsAfterAMomentNamesTheKeyAndGoesWithTheReset()
    {
        var panel = new GameObject("Hint panel");
        ResetHint hint = panel.AddComponent<ResetHint>();
        hint.panel = new GameObject("Shown");
        hint.text = hint.panel.AddComponent<Text>();
        hint.panel.SetActive(false);
        (Rigidbody body, CarReset reset) = OverturnedHatchback(new Vec3(0f, 1.5f, 0f), 0f);
        // Linked only after the 2 s of set-up, so the hint's wait is expected to begin here:
        // hidden after one step, shown after 1.6 s more.
        hint.reset = reset;
        host.Step();
        Assert.False(hint.isShowing, "shown before the car had lain there a moment");

        host.RunSeconds(1.6f);
        Assert.True(hint.isShowing);
        Assert.Contains("Backspace", hint.text.text);

        reset.RequestReset();
        host.Step();
        Assert.False(hint.isShowing, "still shown once the reset was asked for");
        host.RunSeconds(3f);
        Assert.True(body.transform.up.y > 0.99f);
        Assert.False(hint.isShowing, "shown with the car back on its wheels");
    }

    [Fact]
    public void RequestReset_TreeWhereTheCarStands_SetsItDownClearBehind()
    {
        (Rigidbody body, CarReset reset) = OverturnedHatchback(new Vec3(0f, 1.5f, 0f), 0f);
        var tree = new GameObject("Tree") { isStatic = true };
        // Centred at 2 m and 4 m tall, the trunk stands on the ground; at 1.2 m to the side with a
        // 0.4 m radius, it comes within 0.8 m of the car's middle.
        tree.transform.position = new Vec3(body.position.x + 1.2f, 2f, body.position.z);
        CapsuleCollider trunk = tree.AddComponent<CapsuleCollider>();
        trunk.radius = 0.4f;
        trunk.height = 4f;
        Vec3 before = body.position;

        reset.RequestReset();
        host.RunSeconds(3f);

        Assert.True(body.transform.up.y > 0.99f, $"up {body.transform.up} at {body.position}, from {before}");
        // The heading is 0, so behind the car means a smaller z.
        Assert.True(before.z - body.position.z > 1f, $"set down at {body.position}, from {before}");
        Vec3 trunkFromCar = body.transform.InverseTransformPoint(tree.transform.position);
        // Being clear along one axis is enough, hence the or.
        Assert.True(MathF.Abs(trunkFromCar.z) > 2.4f || MathF.Abs(trunkFromCar.x) > 1.3f, $"the trunk is at {trunkFromCar} in the car's axes");
    }
}
