using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>A drivable car: gears, clutch, engine revs, brakes, reverse and hand brake on four wheel colliders.</summary>
/// <remarks>
/// The on-screen controls write <see cref="Gas"/>, <see cref="Brake"/>, <see cref="EBrake"/> and <see cref="inputSteer"/>
/// every physics step; the car reads no touch input itself. The engine sound's pitch is the rev state of the drive
/// and is updated the same way whether or not a sound plays. The object must carry a <see cref="Rigidbody"/> and an
/// <see cref="AudioSource"/>, and all eight wheel references must be set.
/// </remarks>
public partial class Car : Behaviour
{
    /// <summary>Engine strength: picks the gear table (within 300..800) and, unclamped, the drive torque.</summary>
    public int MaxEngineTorque;

    /// <summary>Added to the engine strength in the drive torques; the gear table ignores it.</summary>
    public int TunedPower;

    /// <summary>Drive torque decided in one step and applied, times 8, in the next. Negative in reverse.</summary>
    public int EngineTorque;

    /// <summary>Service brake: the front wheels get ten times this, the rear wheels half of that.</summary>
    public int BrakeTorque;

    /// <summary>Share of the drive on the rear pair (1 rear drive, 0 front drive); at 0.5 or more the rear rpm feeds <see cref="RPM"/>.</summary>
    public float DriveWheelsFR = 1f;

    public WheelCollider FL = null!;
    public WheelCollider FR = null!;
    public WheelCollider RL = null!;
    public WheelCollider RR = null!;

    /// <summary>Wheel meshes; the parent of each is its camber pivot.</summary>
    public Transform FLWheel = null!;
    public Transform FRWheel = null!;
    public Transform RLWheel = null!;
    public Transform RRWheel = null!;

    /// <summary>One entry per gear; overwritten at start with each gear's top speed in display units.</summary>
    public int[] Gears = Array.Empty<int>();

    /// <summary>Current gear index.</summary>
    public int G;

    /// <summary>Seconds per shift; the clutch is held for half of it.</summary>
    public float ShiftTime = 0.3f;

    /// <summary>A shift is in progress: no drive torque.</summary>
    public bool Clutch;

    /// <summary>Reverse mode.</summary>
    public bool R;

    /// <summary>The body's velocity in the car's own axes (x sideways, y up, z forward), refreshed every step.</summary>
    public Vec3 localVel;

    public bool EBrake;
    public bool Gas;
    public bool Brake;

    /// <summary>Display speed: body speed times 3.5, rounded.</summary>
    public int Speed;

    /// <summary>Smoothed mean rpm of the driven wheel pair.</summary>
    public float RPM;

    /// <summary>Target steer angle in degrees.</summary>
    public float Angle;

    /// <summary>Steering lock in degrees.</summary>
    public float MaxAngle;

    /// <summary>Pitch scale of the engine sound; the rev limiter acts at 0.97 of it.</summary>
    public float EnginePitch = 1f;

    /// <summary>Body and rim materials; their colours come from the stored settings.</summary>
    public Material BodyMaterial = null!;
    public Material wheels_colorMaterial = null!;

    /// <summary>Spoiler variants; one is shown.</summary>
    public GameObject[] Spoilers = Array.Empty<GameObject>();

    /// <summary>Rim parts, four consecutive entries per rim set.</summary>
    public GameObject[] Wheels_Tuning = Array.Empty<GameObject>();

    /// <summary>Sideways offsets of the left wheel pivots, front and rear, as found at start.</summary>
    public float Foffset;
    public float Roffset;

    /// <summary>−1 steers to full left lock, 0 straight, +1 full right; any other value keeps the last <see cref="Angle"/>.</summary>
    public int inputSteer;

    private Rigidbody body = null!;

    // A gear the car dropped out of while climbing at full throttle, and how steep the climb was: it stays out of that gear
    // until the throttle is lifted or the hill eases, instead of hunting between the two.
    private int climbHoldGear = -1;

    // Set when the car starts or is put back on its wheels; the first pedal releases it.
    private bool parked;
    private float climbHoldPitch;

    // The rear wheels' stiffnesses when the car started: the slide factors act on these.
    private readonly (WheelCollider? wheel, float sideways, float forward)[] startingGrip = new (WheelCollider?, float, float)[2];
    private AudioSource sound = null!;

    // The angle is logged every step; its text is kept until the angle changes.
    private string? angleLine;
    private int angleLineBits;

    /// <summary>Sets the steering input; for on-screen buttons.</summary>
    public void SetInput(int input) => inputSteer = input;
}
