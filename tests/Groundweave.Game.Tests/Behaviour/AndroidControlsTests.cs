/*
 * Checks AndroidControls, which hands the state of its gas, brake, handbrake and steering inputs
 * to a car on each engine step, and its static obj. The setters are called between steps, and the
 * car is read only after the next one. Without a usable car the component must stay quiet.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public sealed class AndroidControlsTests : IDisposable
{
    private readonly HeadlessEngine host = HeadlessEngine.Start(frameTime: 0.02f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Wake_SetsTheProcessWideInstance()
    {
        AndroidControls first = new GameObject("a").AddComponent<AndroidControls>();
        AndroidControls second = new GameObject("b").AddComponent<AndroidControls>();
        host.Step();

        // The component that wakes last replaces the earlier one in obj.
        Assert.Same(second, AndroidControls.obj);
        Assert.NotSame(first, AndroidControls.obj);
    }

    [Fact]
    public void Step_WithoutCar_ChangesNothingAndReportsNothing()
    {
        AndroidControls controls = new GameObject("Controls").AddComponent<AndroidControls>();
        controls.SetGas(true);
        host.Step(3);

        var destroyed = new GameObject("gone");
        controls.Car = destroyed;
        // Leaves Car pointing to a destroyed object, which has to be treated like no car at all.
        EngineObject.DestroyImmediate(destroyed);
        host.Step(3);

        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Step_CopiesButtonsIntoTheCar_OverwritingWhatTheCarSampled()
    {
        // Gives the car gas of its own from the keyboard, so that Gas being false below proves the
        // overwrite.
        host.Input.HoldKey(KeyCode.W, 1, 1);
        TestCar test = TestCarBuilder.Build(new Vec3(0f, 50f, 0f), gravity: false);
        AndroidControls controls = test.Controls;
        controls.SetGas(false);
        host.Step();
        Assert.False(test.Car.Gas);

        controls.SetGas(true);
        controls.SetBrake(true);
        controls.SetEBrake(true);
        controls.SetSteerAngle(2);
        host.Step();
        Assert.True(test.Car.Gas);
        Assert.True(test.Car.Brake);
        Assert.True(test.Car.EBrake);
        Assert.Equal(2, test.Car.inputSteer);
        // The steering input has arrived, but the wheel angle has not moved yet in this step.
        Assert.Equal(0f, test.Car.Angle);

        controls.SetSteerAngle(1);
        host.Step();
        controls.SetGas(false);
        controls.SetBrake(false);
        controls.SetEBrake(false);
        host.Step();
        Assert.False(test.Car.Gas);
        Assert.False(test.Car.Brake);
        Assert.False(test.Car.EBrake);
        // Releasing the buttons leaves the steering input from the step before in place.
        Assert.Equal(1, test.Car.inputSteer);
    }
}
