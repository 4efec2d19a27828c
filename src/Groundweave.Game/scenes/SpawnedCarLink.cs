using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Connects the car the garage spawned to the terrain, the driving controls, the chase camera and the dashboard.</summary>
/// <remarks>
/// Must start after the garage (which spawns the car) and before the terrain (which places its player at start), so the
/// scene adds it between the two. The car is held still until the ground under it has its heights, then dropped onto it.
/// </remarks>
public class SpawnedCarLink : Behaviour
{
    public Garage? garage;
    public Groundweave? terrain;
    public AndroidControls? controls;
    public CarCameraScript? chaseCamera;
    public Speedometer? speedometer;

    /// <summary>Keeps the trees the car knocks loose; without one they go to the scene's root and stay.</summary>
    public FreeTreeKeeper? freeTrees;

    /// <summary>Height of the car's origin above the ground when it is let go.</summary>
    public float dropHeight = 1.1f;

    private Rigidbody? body;
    private bool waiting = true;

    /// <summary>True while the car is held above ground that is still being built.</summary>
    public bool isWaitingForGround => waiting;

    protected override void Start()
    {
        GameObject car = (garage ? garage!.car : null) ?? throw new InvalidOperationException($"SpawnedCarLink on \"{name}\" found no spawned car.");
        if (terrain)
        {
            terrain!.player = car.transform;
        }

        if (controls)
        {
            controls!.Car = car;
        }

        if (chaseCamera)
        {
            chaseCamera!.car = car.transform;
        }

        if (speedometer)
        {
            speedometer!.car = car.GetComponent<Car>();
        }

        if (terrain)
        {
            TreeKnock knock = car.GetComponent<TreeKnock>() ?? car.AddComponent<TreeKnock>();
            knock.terrain = terrain;
            if (freeTrees)
            {
                knock.parentTransform = freeTrees!.transform;
                freeTrees.player = car.transform;
            }
        }

        body = car.GetComponent<Rigidbody>();
        waiting = terrain && body is not null;
        if (waiting)
        {
            body!.isKinematic = true;
        }
    }

    protected override void Update()
    {
        if (!waiting || body is null || !body || !terrain)
        {
            return;
        }

        Vec3 p = body.transform.position;
        if (!GroundReadyAt(p))
        {
            return;
        }

        float ground = Groundweave.GetTerrainSample(p).height;
        if (!float.IsFinite(ground))
        {
            // No ground to put the car on: it waits rather than taking a position that poisons the physics.
            return;
        }

        body.transform.position = new Vec3(p.x, ground + dropHeight, p.z);
        body.isKinematic = false;
        body.velocity = Vec3.zero;
        body.angularVelocity = Vec3.zero;
        waiting = false;
    }

    private bool GroundReadyAt(Vec3 p)
    {
        float half = terrain!.heightmapSize * 0.5f;
        foreach (Tile tile in terrain.tileList)
        {
            if (tile.gameObject is null)
            {
                continue;
            }

            Vec3 centre = tile.gameObject.transform.position + new Vec3(half, 0f, half);
            if (MathF.Abs(p.x - centre.x) <= half && MathF.Abs(p.z - centre.z) <= half)
            {
                return tile.updateStatus is TileUpdateStatus.Idle or TileUpdateStatus.FlushNeeded;
            }
        }

        return false;
    }
}
