/*
 * Checks the scripts that steer a view: the chase camera behind a car, the camera that circles a
 * target, and LookAt. Objects are built first and nothing runs until the engine steps, so the
 * number of steps before each check matters. BuildChase sets up a car with its camera, and
 * Horizontal drops the height so that distances can be compared on the ground plane.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public sealed class CameraTests : IDisposable
{
    private readonly ShellHost host = new();

    public void Dispose() => host.Dispose();

    private static (CarCameraScript camera, Transform car) BuildChase(Vec3 carPosition, float carHeading)
    {
        var car = new GameObject("Car");
        car.transform.position = carPosition;
        car.transform.rotation = Quat.Euler(0f, carHeading, 0f);
        CarCameraScript camera = new GameObject("Camera").AddComponent<CarCameraScript>();
        camera.car = car.transform;
        // Places the camera 6.4 m behind a car of heading 0, whatever heading the car really has.
        camera.transform.position = carPosition + new Vec3(0f, 1.4f, -6.4f);
        return (camera, car.transform);
    }

    [Fact]
    public void ChaseCamera_FollowsHeadingOfThePreviousStepWithDamping()
    {
        (CarCameraScript camera, _) = BuildChase(Vec3.zero, 90f);

        host.Engine.Step();
        // The first step still works with the old heading, so the yaw stays 0. The second closes 6
        // % of the 90 degrees, which is 5.4.
        Assert.Equal(0f, camera.transform.eulerAngles.y, 3);
        host.Engine.Step();

        Assert.Equal(5.4f, camera.transform.eulerAngles.y, 3);
        Assert.Equal(6.4f, Horizontal(camera.transform.position).magnitude, 3);
        Assert.True(Log.Contains("Abc"));
        Assert.Same(camera, CarCameraScript.obj);
    }

    [Fact]
    public void ChaseCamera_AtHeadingZero_StandsBehindAtDampedHeightLookingAtCar()
    {
        (CarCameraScript camera, Transform car) = BuildChase(new Vec3(10f, 2f, 5f), 0f);
        camera.transform.position = new Vec3(0f, 8.4f, 0f);

        host.Engine.Step();

        // Height closes 4 % of the way to 3.4 in a 0.02 s step.
        Vec3 p = camera.transform.position;
        Assert.Equal(10f, p.x, 4);
        Assert.Equal(5f - 6.4f, p.z, 4);
        // The wanted height is the car's 2 plus 1.4. The gap of 5 shrinks by 0.2, which leaves the
        // camera at 8.2.
        Assert.Equal(8.4f + (3.4f - 8.4f) * 0.04f, p.y, 4);
        Vec3 toCar = (car.position - p).normalized;
        Assert.True(Vec3.Dot(camera.transform.forward, toCar) > 0.9999f);
    }

    [Fact]
    public void ChaseCamera_WithoutCar_FollowsTheGaragesSpawnedCar()
    {
        var template = new GameObject("Coupe");
        template.SetActive(false);
        Garage garage = new GameObject("Garage").AddComponent<Garage>();
        garage.cars = [template];
        garage.spawnPoint = new GameObject("Spawn");
        garage.spawnPoint.transform.position = new Vec3(0f, 0f, 20f);
        // Gets no car, so it has to find the one that the garage spawns from the inactive
        // template.
        CarCameraScript camera = new GameObject("Camera").AddComponent<CarCameraScript>();

        host.Engine.Step(2);

        Assert.Same(garage.car!.transform, camera.car);
        Assert.Equal(new Vec3(0f, 0f, 20f - 6.4f), Horizontal(camera.transform.position));
    }

    /// <summary>
    /// The first two rows differ only in frame time and must reach the same angle. A negative
    /// speedMove turns the other way.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 20f)]
    [InlineData(1f / 20f, 1f, 20f)]
    [InlineData(1f / 60f, -1f, -20f)]
    public void MovementCamera_TurnsTwentyDegreesPerSecondAroundWhereTheTargetStarted(float frameTime, float speedMove, float degrees)
    {
        host.Engine.FrameTime = frameTime;
        var target = new GameObject("Target");
        MovementCamera camera = new GameObject("Circling").AddComponent<MovementCamera>();
        camera.target = target;
        camera.speedMove = speedMove;
        camera.transform.position = new Vec3(0f, 3f, -10f);
        host.Engine.Step();
        // Moved after the first step: the camera must go on circling the origin, where the target
        // was when it started.
        target.transform.position = new Vec3(50f, 0f, 0f);

        // One frame has already run, so this completes exactly one second.
        host.Engine.RunSeconds(1f - frameTime);

        Vec3 p = camera.transform.position;
        // The camera starts at z -10, so negating both parts makes that direction zero degrees and
        // a move toward -x positive.
        float turned = MathF.Atan2(-p.x, -p.z) * Mathf.Rad2Deg;
        Assert.Equal(degrees, turned, 2);
        Assert.Equal(3f, p.y, 4);
        Assert.Equal(10f, Horizontal(p).magnitude, 3);
    }

    [Fact]
    public void LookAt_FacesTheTargetEveryFrame()
    {
        var target = new GameObject("Target");
        LookAt look = new GameObject("Looker").AddComponent<LookAt>();
        look.target = target.transform;
        host.Engine.Step();
        // Until now both objects stood at the origin, so only this move gives the looker a
        // direction to face.
        target.transform.position = new Vec3(5f, 0f, 0f);

        host.Engine.Step();

        Assert.True(Vec3.Dot(look.transform.forward, Vec3.right) > 0.9999f);
    }

    private static Vec3 Horizontal(Vec3 v) => new(v.x, 0f, v.z);
}
