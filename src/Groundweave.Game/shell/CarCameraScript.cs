using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>The chase camera: a set distance behind and height above the car, following its heading with damping.</summary>
/// <remarks>
/// The heading it follows is the car's heading of the previous step, so the camera lags one step behind and then closes a
/// fraction <c>rotationDamping × dt</c> of the difference per step.
/// </remarks>
public class CarCameraScript : Behaviour
{
    /// <summary>The instance that woke most recently.</summary>
    public static CarCameraScript? obj;

    /// <summary>The car to follow. Left empty, the camera follows the car the scene's garage spawned.</summary>
    public Transform? car;

    public float distance = 6.4f;
    public float height = 1.4f;
    public float rotationDamping = 3f;
    public float heightDamping = 2f;

    private Vec3 rotationVector;

    protected override void Awake()
    {
        Log.Debug("Abc");
        obj = this;
    }

    /// <summary>Sets the car heading the next step follows, as if read at the end of the previous step.</summary>
    protected void SetFollowedHeading(float degrees) => rotationVector.y = degrees;

    protected override void FixedUpdate()
    {
        if (!car)
        {
            car = FindSpawnedCar();
            if (!car)
            {
                return;
            }
        }

        Transform target = car!;
        float dt = Time.fixedDeltaTime;
        float wantedHeading = rotationVector.y;
        float wantedHeight = target.position.y + height;

        float currentHeading = transform.eulerAngles.y;
        float currentHeight = transform.position.y;
        currentHeading = Mathf.LerpAngle(currentHeading, wantedHeading, rotationDamping * dt);
        currentHeight = Mathf.Lerp(currentHeight, wantedHeight, heightDamping * dt);

        Vec3 position = target.position - Quat.Euler(0f, currentHeading, 0f) * Vec3.forward * distance;
        position.y = currentHeight;
        transform.position = position;
        transform.LookAt(target);

        rotationVector.y = target.eulerAngles.y;
    }

    // The car is spawned at run time, so the scene cannot link it; a respawned car is picked up the same way.
    private static Transform? FindSpawnedCar()
    {
        Garage? garage = FindObjectOfType<Garage>();
        return garage is not null && garage.car ? garage.car!.transform : null;
    }
}
