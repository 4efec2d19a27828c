using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>A free-flying player over the terrain: turns with mouse or a right-hand touch, moves with the keys or a left-hand touch stick.</summary>
/// <remarks>
/// A rigid body without gravity that never sinks below <see cref="minHeightToGround"/> above the ground and halves its speed
/// every physics step without move input. All work, input reading included, happens in the physics step.
/// </remarks>
public class PlayerController : Behaviour
{
    public Vec3 inputMouse;
    public Vec3 inputWASD;
    public int inputTouchRotateID = -1;
    public int inpuTouchMoveID = -1;
    public Vec2 inputTouchMoveCenter;

    // Rotation.
    public float heading;
    public float pitch;
    public float roll;

    /// <summary>Turn speed factor and the largest turn per step in degrees (designer range 0..180).</summary>
    public float sensitivity = 30f;

    /// <summary>Designer range −90..0.</summary>
    public float pitchMin = -60f;

    /// <summary>Designer range 0..90.</summary>
    public float pitchMax = 60f;

    public Quat newRotation = Quat.identity;

    // Translation.

    /// <summary>Speed gained per second at full input (designer range 0..100).</summary>
    public float acceleration = 10f;

    /// <summary>Speed limit in world units per second (designer range 0..100).</summary>
    public float maxSpeed = 20f;

    /// <summary>Factor on acceleration and speed limit while boosting (designer range 0..10).</summary>
    public float speedMultiplier = 5f;

    public bool speedMultiplierEnabled;

    /// <summary>Lowest allowed height above the terrain (designer range 0..100).</summary>
    public float minHeightToGround = 1.8f;

    public TerrainSample terrainSampleAtPlayer;
    public Rigidbody? rb;
    public Vec3 localVelocity;
    public float speed;

    // Smoothing.

    /// <summary>Seconds; time constant of the turn and speed smoothing (designer range 0..0.5).</summary>
    public float smoothingTime = 0.1f;

    public float deltaTime;
    public float smoothFactor;

    // Misc.
    public bool invertMouseY = true;

    /// <summary>The key held for the boost; the player may bind another.</summary>
    public KeyCode speedKey = KeyCode.LeftShift;
    public bool hideMouse = true;

    protected override void Start()
    {
        // Touches need no translation into mouse input here: the engine reports them separately on every device.
        Cursor.lockState = hideMouse ? CursorLockMode.Locked : CursorLockMode.None;
        Cursor.visible = !hideMouse;

        rb = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"PlayerController on \"{name}\" needs a rigid body.");
        rb.drag = 0f;
        rb.angularDrag = 0.01f;
        rb.useGravity = false;
        rb.isKinematic = false;
        rb.centerOfMass = Vec3.zero;
        rb.angularVelocity = Vec3.zero;
        rb.velocity = Vec3.zero;
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        rb.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
    }

    protected override void OnApplicationQuit()
    {
        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = true;
    }

    protected override void FixedUpdate()
    {
        Rigidbody body = rb!;
        deltaTime = Time.fixedDeltaTime;
        smoothFactor = smoothingTime > deltaTime ? deltaTime / smoothingTime : 1f;
        float m = 1f;

        inputMouse = Vec3.zero;
        inputWASD = Vec3.zero;
        DeviceType device = SystemInfo.deviceType;
        if (device == DeviceType.Desktop)
        {
            ReadMouseAndKeys();
        }
        else if (device == DeviceType.Handheld)
        {
            ReadTouches();
        }

        heading = FlightMath.MoveTowardsAngle(heading, heading + inputMouse.y, sensitivity);
        pitch = Mathf.Clamp(FlightMath.MoveTowardsAngle(pitch, pitch + inputMouse.x, sensitivity), pitchMin, pitchMax);
        roll = 0f;
        newRotation = Quat.AngleAxis(heading, Vec3.up) * Quat.AngleAxis(pitch, Vec3.right) * Quat.AngleAxis(roll, Vec3.forward);

        // NOTE: between steps an interpolated body's transform shows the drawn pose, a step behind the simulated one. Writing
        // the transform would put the body back there, so the pose is read from the body and handed to it for the next step.
        Vec3 position = body.position;
        Quat rotation = Quat.Slerp(body.rotation, newRotation, smoothFactor);
        body.MoveRotation(rotation);
        body.angularVelocity = Vec3.zero;

        if (speedMultiplierEnabled)
        {
            m = speedMultiplier;
        }

        localVelocity = Quat.Inverse(rotation) * body.velocity + inputWASD * (acceleration * deltaTime * m);
        body.velocity = rotation * localVelocity;

        terrainSampleAtPlayer = Groundweave.GetTerrainSample(position);
        KeepAboveGround(body, position, rotation);

        if (inputWASD.sqrMagnitude > 0.01f)
        {
            body.drag = 0f;
        }
        else
        {
            body.drag = 0.75f;
            body.velocity *= 0.5f;
        }

        float s2 = body.velocity.magnitude;
        if (s2 > m * maxSpeed)
        {
            speed = Mathf.Lerp(s2, m * maxSpeed, smoothFactor);
            body.velocity = body.velocity.normalized * speed;
        }
    }

    private void ReadMouseAndKeys()
    {
        inputMouse = new Vec3(Input.GetAxis("Mouse Y"), Input.GetAxis("Mouse X"), 0f) * (deltaTime * sensitivity * 5f);
        if (invertMouseY)
        {
            inputMouse.x = -inputMouse.x;
        }

        inputWASD = new Vec3(Input.GetAxis("Horizontal"), 0f, Input.GetAxis("Vertical"));
        speedMultiplierEnabled = Input.GetKey(speedKey);
    }

    // A finger keeps the role it began with (right half turns, left half moves) until it lifts.
    private void ReadTouches()
    {
        float halfWidth = Screen.width * 0.5f;
        for (int i = 0; i < Input.touchCount; i++)
        {
            Touch touch = Input.GetTouch(i);
            bool lifted = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (touch.fingerId == inputTouchRotateID && lifted)
            {
                inputTouchRotateID = -1;
            }
            else if (touch.fingerId == inpuTouchMoveID && lifted)
            {
                inpuTouchMoveID = -1;
                speedMultiplierEnabled = false;
            }
            else if (touch.phase == TouchPhase.Began)
            {
                if (touch.position.x > halfWidth)
                {
                    inputTouchRotateID = touch.fingerId;
                }
                else if (touch.position.x < halfWidth)
                {
                    inpuTouchMoveID = touch.fingerId;
                    inputTouchMoveCenter = touch.position;
                    speedMultiplierEnabled = touch.tapCount > 1;
                }
            }
            else
            {
                if (touch.fingerId == inputTouchRotateID && touch.phase == TouchPhase.Moved)
                {
                    inputMouse = new Vec3(-touch.deltaPosition.y, touch.deltaPosition.x, 0f) * (deltaTime * sensitivity * 0.2f);
                }

                if (touch.fingerId == inpuTouchMoveID)
                {
                    float h = Screen.height;
                    inputWASD = new Vec3((touch.position.x - inputTouchMoveCenter.x) / h * 10f, 0f,
                        (touch.position.y - inputTouchMoveCenter.y) / h * 10f);
                    if (inputWASD.sqrMagnitude > 1f)
                    {
                        inputWASD = inputWASD.normalized;
                    }
                }
            }
        }
    }

    private void KeepAboveGround(Rigidbody body, Vec3 position, Quat rotation)
    {
        Vec3 v = body.velocity;
        float s = v.magnitude;
        float lowest = terrainSampleAtPlayer.height + minHeightToGround;
        Vec3 wanted;

        // A non-finite ground is never moved onto.
        if (float.IsFinite(lowest) && position.y < lowest)
        {
            position.y = lowest;
            body.MovePosition(position);
            wanted = Vec3.ProjectOnPlane(v, terrainSampleAtPlayer.normal) * s;
        }
        else
        {
            wanted = rotation * inputWASD * s;
        }

        body.velocity = FlightMath.RotateTowards(v, wanted, deltaTime * MathF.PI * 0.5f, deltaTime);
    }
}
