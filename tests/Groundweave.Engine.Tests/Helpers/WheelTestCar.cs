using Groundweave.Engine;

namespace Groundweave.Engine.Tests;

/// <summary>A plain test car: a 1,500 kg box body on four default wheels (r = 0.5 m, 20 kg), wheelbase 2.6 m, track 1.6 m.</summary>
/// <remarks>
/// The root's origin is the wheel mounts' height; at rest the ground lies <see cref="GroundBelowRoot"/> below it. The centre of
/// mass sits at the mounts' height and the tyre forces act at that height too, so driving and braking shift no load between
/// the axles and a test sees the tyre model alone.
/// </remarks>
internal sealed class WheelTestCar
{
    public const float Mass = 1500f;
    public const float HalfTrack = 0.8f;
    public const float HalfWheelbase = 1.3f;

    /// <summary>Mount to ground at rest: the suspension's rest extension (half of 0.3 m) plus the radius.</summary>
    public const float GroundBelowRoot = 0.15f + 0.5f;

    private WheelTestCar(GameObject root, Rigidbody body, WheelCollider[] wheels)
    {
        Root = root;
        Body = body;
        Wheels = wheels;
    }

    public GameObject Root { get; }

    public Rigidbody Body { get; }

    /// <summary>Front left, front right, rear left, rear right.</summary>
    public WheelCollider[] Wheels { get; }

    public WheelCollider[] Front => [Wheels[0], Wheels[1]];

    public WheelCollider[] Rear => [Wheels[2], Wheels[3]];

    /// <summary>Builds the car with its wheels resting on ground at height <paramref name="groundY"/> below (x, z).</summary>
    public static WheelTestCar Build(float x, float groundY, float z, float headingDegrees = 0f, string name = "WheelTestCar")
    {
        var root = new GameObject(name);
        root.transform.position = new Vec3(x, groundY + GroundBelowRoot, z);
        root.transform.rotation = Quat.AngleAxis(headingDegrees, Vec3.up);
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.mass = Mass;
        body.angularDrag = 0f;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        body.centerOfMass = Vec3.zero;

        var shell = new GameObject("Body");
        shell.transform.SetParent(root.transform, false);
        shell.transform.localPosition = new Vec3(0f, 0.5f, 0f);
        shell.AddComponent<BoxCollider>().size = new Vec3(1.6f, 0.5f, 4f);

        var wheels = new WheelCollider[4];
        string[] names = ["FrontLeft", "FrontRight", "RearLeft", "RearRight"];
        for (int i = 0; i < 4; i++)
        {
            var go = new GameObject(names[i]);
            go.transform.SetParent(root.transform, false);
            go.transform.localPosition = new Vec3(i % 2 == 0 ? -HalfTrack : HalfTrack, 0f, i < 2 ? HalfWheelbase : -HalfWheelbase);
            WheelCollider wheel = go.AddComponent<WheelCollider>();
            wheel.forceAppPointDistance = GroundBelowRoot;
            wheels[i] = wheel;
        }

        return new WheelTestCar(root, body, wheels);
    }

    public float Speed => Body.velocity.magnitude;

    public float ForwardSpeed => Vec3.Dot(Body.velocity, Body.rotation * Vec3.forward);

    public void SetMotor(float torque, bool rearOnly = true)
    {
        for (int i = 0; i < 4; i++)
        {
            Wheels[i].motorTorque = !rearOnly || i >= 2 ? torque : 0f;
        }
    }

    public void SetBrake(float torque, bool rearOnly = false)
    {
        for (int i = 0; i < 4; i++)
        {
            Wheels[i].brakeTorque = !rearOnly || i >= 2 ? torque : 0f;
        }
    }

    public void SetSteer(float degrees)
    {
        Wheels[0].steerAngle = degrees;
        Wheels[1].steerAngle = degrees;
    }

    /// <summary>Sets the car rolling forward at <paramref name="speed"/> with the wheels spinning to match.</summary>
    public void Launch(float speed)
    {
        Body.velocity = Body.rotation * Vec3.forward * speed;
        foreach (WheelCollider w in Wheels)
        {
            w.solver.AngularVelocity = speed / w.radius;
        }
    }
}
