using System.Collections;
using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Puts the driven car back on its wheels where it stands: upright on the ground, facing its heading, at rest.</summary>
/// <remarks>
/// Backspace (a gamepad's north face button presses it) or <see cref="RequestReset"/> asks for it; the car is moved after
/// <see cref="delay"/> seconds of game time, so a car still tumbling settles first and a held key does not repeat. If the
/// spot is taken (a tree, a rock), the car is set down a little further back along its heading.
/// </remarks>
public class CarReset : Behaviour
{
    public const KeyCode ResetKey = KeyCode.Backspace;

    /// <summary>The controls whose car is reset.</summary>
    public AndroidControls? controls;

    /// <summary>Seconds between the request and the move.</summary>
    public float delay = 0.75f;

    /// <summary>Height of the car's origin above the ground when it is set down.</summary>
    public float dropHeight = 0.9f;

    private const float RayStart = 60f;
    private const float ClearRadius = 1.1f;
    private const float FootprintHalfLength = 1.5f;
    private const float StepBack = 1.5f;
    private const int SpotsTried = 6;

    private bool pending;

    /// <summary>True from a request until the car has been moved.</summary>
    public bool isPending => pending;

    public void RequestReset()
    {
        if (pending || CarBody() is null)
        {
            return;
        }

        pending = true;
        StartRoutine(ResetAfterDelay());
    }

    protected override void Update()
    {
        // The player may bind another key; a gamepad's Y resets too.
        if (Input.GetKeyDown(KeyBindings.KeyOf(GameAction.ResetCar)) || Input.GetKeyDown(KeyCode.GamepadY))
        {
            RequestReset();
        }
    }

    private Rigidbody? CarBody()
    {
        GameObject? car = controls ? controls!.Car : null;
        return car ? car!.GetComponent<Rigidbody>() : null;
    }

    private IEnumerator ResetAfterDelay()
    {
        yield return new WaitForSeconds(delay);
        pending = false;
        Rigidbody? body = CarBody();
        if (body is null || !body)
        {
            yield break;
        }

        Transform t = body.transform;
        float heading = Heading(t);
        Quat upright = Quat.Euler(0f, heading, 0f);
        Vec3 back = upright * Vec3.back;
        Vec3? first = null;
        Vec3? clear = null;
        for (int i = 0; i < SpotsTried && clear is null; i++)
        {
            Vec3 candidate = t.position + back * (StepBack * i);
            if (GroundUnder(candidate, body, out float ground, out Collider? floor))
            {
                var spot = new Vec3(candidate.x, ground + dropHeight, candidate.z);
                first ??= spot;
                if (IsClear(spot, upright, body, floor!))
                {
                    clear = spot;
                }
            }
        }

        // With no clear spot the car goes back where it stands; with no ground under it at all, it stays put.
        Vec3 target = clear ?? first ?? t.position;
        t.SetPositionAndRotation(target, upright);
        body.velocity = Vec3.zero;
        body.angularVelocity = Vec3.zero;
        if (body.GetComponent<Car>() is { } car)
        {
            car.EngineTorque = 0;
            car.R = false;
            car.G = 0;
            car.Park();
        }
    }

    /// <summary>The car's heading in degrees: where its nose points across the ground, or its roof if it stands on its nose.</summary>
    private static float Heading(Transform t)
    {
        Vec3 forward = t.forward;
        var flat = new Vec3(forward.x, 0f, forward.z);
        if (flat.sqrMagnitude < 0.01f)
        {
            Vec3 up = t.up * MathF.Sign(-forward.y);
            flat = new Vec3(up.x, 0f, up.z);
        }

        return flat.sqrMagnitude < 1e-6f ? t.eulerAngles.y : MathF.Atan2(flat.x, flat.z) * Mathf.Rad2Deg;
    }

    private static bool GroundUnder(Vec3 point, Rigidbody car, out float height, out Collider? floor)
    {
        RaycastHit[] hits = Physics.RaycastAll(new Vec3(point.x, point.y + RayStart, point.z), Vec3.down, RayStart * 3f);
        foreach (RaycastHit hit in hits)
        {
            if (hit.collider is { isTrigger: false } c && c.attachedRigidbody != car && hit.normal.y > 0.6f)
            {
                height = hit.point.y;
                floor = c;
                return true;
            }
        }

        height = 0f;
        floor = null;
        return false;
    }

    /// <summary>Whether the car's footprint at <paramref name="spot"/> is free of anything but the ground: three spheres, nose to tail.</summary>
    private static bool IsClear(Vec3 spot, Quat upright, Rigidbody car, Collider floor)
    {
        Vec3 along = upright * Vec3.forward;
        for (int k = -1; k <= 1; k++)
        {
            foreach (Collider c in Physics.OverlapSphere(spot + along * (k * FootprintHalfLength) + Vec3.up * 0.3f, ClearRadius))
            {
                if (!c.isTrigger && c.attachedRigidbody != car && c != floor && c is not TerrainCollider)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
