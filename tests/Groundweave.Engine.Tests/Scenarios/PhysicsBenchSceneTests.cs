/*
 * Runs the ready-made physics scene for ten simulated seconds and checks the error log, the car's
 * speed and the height of the bodies.
 */
using Groundweave.Engine;

namespace Groundweave.Engine.Tests;

[Collection("Engine")]
public sealed class PhysicsBenchSceneTests
{
    [Fact]
    public void BenchScene_RunsTenSeconds_WithNothingBelowTheGroundAndNoErrors()
    {
        using var h = HeadlessEngine.Start(frameTime: 0.02f);
        WheelTestCar car = PhysicsBenchScene.Build();

        h.RunSeconds(10f);

        // Checked first, so that a logged error is reported before a wrong speed or height it may
        // have caused.
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
        Assert.True(car.Speed > 2f, $"car speed {car.Speed} at {car.Body.position} up {car.Body.rotation * Vec3.up} grounded {car.Wheels[2].isGrounded}");
        foreach (Rigidbody body in EngineObject.FindObjectsOfType<Rigidbody>())
        {
            Assert.True(body.position.y > -3f, $"{body.name} at {body.position}");
        }
    }
}
