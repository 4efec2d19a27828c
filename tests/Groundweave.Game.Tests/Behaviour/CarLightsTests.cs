using Groundweave.Engine;

namespace Groundweave.Game.Tests;

/// <summary>The lamps follow the car: tail-lights brighten under braking, reverse lights shine while it reverses.</summary>
[Collection("Engine")]
public sealed class CarLightsTests : IDisposable
{
    private readonly HeadlessEngine host = HeadlessEngine.Start(frameTime: 0.02f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Lamps_WhileDrivingBrakingReversingAndHandBraking_FollowTheCar()
    {
        TestCarBuilder.Ground();
        GameObject copy = EngineObject.Instantiate(CarFactory.Create(CarStyle.Hatchback), new Vec3(0f, 0.6f, 0f), Quat.identity);
        copy.SetActive(true);
        AndroidControls controls = new GameObject("Controls").AddComponent<AndroidControls>();
        controls.Car = copy;
        CarLights lights = copy.GetComponent<CarLights>()!;
        Car car = copy.GetComponent<Car>()!;
        float Tail() => lights.tailLights!.GetFloat(Material.EmissionProperty);
        float Reverse() => lights.reverseLights!.GetFloat(Material.EmissionProperty);

        controls.SetGas(true);
        host.RunSeconds(2f);
        Assert.Equal((CarLights.RunningGlow, 0f), (Tail(), Reverse()));

        controls.SetGas(false);
        controls.SetBrake(true);
        host.RunSeconds(0.2f);
        Assert.False(car.R);
        Assert.Equal((CarLights.LitGlow, 0f), (Tail(), Reverse()));

        // Held on at a standstill, the brake pedal engages reverse and drives backwards: reverse lights, tail-lights only running.
        host.RunSeconds(4f);
        Assert.True(car.R);
        Assert.Equal((CarLights.RunningGlow, CarLights.LitGlow), (Tail(), Reverse()));

        // The hand brake lights the tail-lights in any gear.
        controls.SetBrake(false);
        controls.SetEBrake(true);
        host.RunSeconds(0.5f);
        Assert.Equal((CarLights.LitGlow, car.R ? CarLights.LitGlow : 0f), (Tail(), Reverse()));
    }
}
