/*
 * Drives each factory car on flat ground with only the on-screen controls. Spawn lays the ground,
 * sets a car just above it, links the controls and lets it settle for 1.5 s, after which a test
 * presses pedals and steps the engine at 50 steps a second. One test watches wheel spin under full
 * throttle, the other compares how far two cars turn from the same speed.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

/// <summary>The three cars made in code, each driven on flat ground through the on-screen controls.</summary>
[Collection("Engine")]
public sealed class FactoryCarDrivingTests : IDisposable
{
    private readonly HeadlessEngine host = HeadlessEngine.Start(frameTime: 0.02f);

    public void Dispose() => host.Dispose();

    private (Car car, Rigidbody body, AndroidControls controls) Spawn(CarStyle style)
    {
        TestCarBuilder.Ground();
        // Placed 5 cm above its rest height, so the car drops onto its wheels instead of starting
        // inside the ground.
        GameObject copy = EngineObject.Instantiate(CarFactory.Create(style), new Vec3(0f, RestHeight(style) + 0.05f, 0f), Quat.identity);
        copy.SetActive(true);
        AndroidControls controls = new GameObject("Controls").AddComponent<AndroidControls>();
        controls.Car = copy;
        host.RunSeconds(1.5f);
        return (copy.GetComponent<Car>()!, copy.GetComponent<Rigidbody>()!, controls);
    }

    private static float RestHeight(CarStyle style) => CarParts.LayoutOf(style).wheelRadius + CarFactory.OriginAboveAxles(style);

    /// <summary>
    /// Rim speed in m/s, from revolutions per minute times the circumference; the direction of spin
    /// is dropped.
    /// </summary>
    private static float SurfaceSpeed(WheelCollider wheel) => MathF.Abs(wheel.rpm) * 2f * MathF.PI * wheel.radius / 60f;

    [Theory]
    [InlineData(CarStyle.Hatchback)]
    [InlineData(CarStyle.Pickup)]
    [InlineData(CarStyle.Coupe)]
    public void FullThrottle_ThirteenSeconds_PassesAHundredWithoutSpinningItsDrivenWheels(CarStyle style)
    {
        (Car car, Rigidbody body, AndroidControls controls) = Spawn(style);
        Assert.InRange(body.position.y, RestHeight(style) - 0.05f, RestHeight(style) + 0.05f);

        controls.SetGas(true);
        float worstSpin = 0f;
        // 650 steps of 0.02 s are the 13 seconds.
        for (int i = 0; i < 650; i++)
        {
            host.Step();
            float v = body.velocity.magnitude;
            // Below 2 m/s the division would turn the slightest spin at the start into a huge
            // ratio.
            if (v > 2f)
            {
                worstSpin = MathF.Max(worstSpin, MathF.Max(SurfaceSpeed(car.FL), SurfaceSpeed(car.RL)) / v);
            }
        }

        Assert.InRange(car.Speed, 100, 200);
        Assert.True(worstSpin < 1.6f, $"Driven wheels ran {worstSpin:F1} times faster than the car.");
        Assert.True(body.transform.up.y > 0.98f);
        Assert.True(body.position.z > 100f);
    }

    [Fact]
    public void SteeringAtTownSpeed_HatchbackTurnsTighterThanPickup()
    {
        float Turn(CarStyle style)
        {
            (Car car, Rigidbody body, AndroidControls controls) = Spawn(style);
            controls.SetGas(true);
            // Both cars enter the turn at the same speed and then coast, so engine power does not
            // affect the comparison.
            host.RunUntil(() => car.Speed >= 40, 50 * 10);
            controls.SetGas(false);
            controls.SetSteerAngle(1);
            float start = body.transform.eulerAngles.y;
            host.RunSeconds(2f);
            // The signed difference survives the wrap at 360: from 350° to 25° is 35°. It holds
            // for turns of less than half a circle.
            float turned = Mathf.DeltaAngle(start, body.transform.eulerAngles.y);
            EngineObject.Destroy(car.gameObject);
            EngineObject.Destroy(controls.gameObject);
            // Destruction takes effect during a step, so this one clears the spot before the next
            // car is spawned there.
            host.Step();
            return turned;
        }

        float hatch = Turn(CarStyle.Hatchback);
        float pickup = Turn(CarStyle.Pickup);
        Assert.True(hatch > 30f, $"The hatchback turned {hatch:F0}°.");
        // Both now corner at real cars' grip (about 0.9 g against 0.77 g), so over two coasting seconds the gap is smaller than the kart-like old hatch's.
        Assert.True(hatch > pickup * 1.05f, $"Hatchback {hatch:F0}°, pickup {pickup:F0}°.");
    }
}
