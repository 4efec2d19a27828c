using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Circles the garage's car and frames it in the part of the screen the menus leave free, at every window size.</summary>
/// <remarks>
/// Each frame the free rectangle is taken from the panels around it (right of the main buttons, left of the customise panel,
/// above the car picker, below the title); the camera stands far enough for the car's bounding sphere to fit in it and aims
/// off-centre so the car sits in its middle. <see cref="ShowWheels"/> swings round to the front or the rear wheels, low and
/// close, for a few seconds, so a change of camber is seen as it happens.
/// </remarks>
public class GarageCamera : Behaviour
{
    public Transform? focus;

    /// <summary>The car whose front or rear <see cref="ShowWheels"/> faces; its heading is read when it is called.</summary>
    public Garage? garage;

    public Widget? leftPanel;
    public Widget? rightPanel;
    public Widget? bottomPanel;
    public Widget? topPanel;

    /// <summary>Radius of a sphere round the focus that holds any of the cars, metres.</summary>
    public float radius = 2.4f;

    public float turnSpeed = 12f;
    public float pitch = 14f;
    public float wheelPitch = 3f;
    public float minDistance = 5f;
    public float maxDistance = 13f;

    /// <summary>A wheel view stands this share of the framing distance away, low, aimed at the axles.</summary>
    public float wheelCloseness = 0.8f;

    /// <summary>How far round from head-on a wheel view stands, degrees.</summary>
    public float wheelAngle = 30f;

    /// <summary>Seconds a wheel view holds after the last camber change.</summary>
    public float wheelViewSeconds = 4f;

    private float azimuth = -35f;
    private float currentPitch;
    private float wheelViewUntil = float.NegativeInfinity;
    private float wheelAzimuth;
    private float closeness = 1f;

    protected override void Start() => currentPitch = pitch;

    /// <summary>Turns to face the car's front wheels (or its rear ones) for a few seconds.</summary>
    public void ShowWheels(bool front)
    {
        float heading = garage?.car is { } car && car ? car.transform.eulerAngles.y : 35f;
        // Three quarters on, low: the wheel's lean shows against its arch, where head-on the bumper hides it.
        wheelAzimuth = front ? heading + 180f - wheelAngle : heading + wheelAngle;
        wheelViewUntil = Time.unscaledTime + wheelViewSeconds;
    }

    protected override void Update()
    {
        if (focus is null || GetComponent<Camera>() is not Camera camera)
        {
            return;
        }

        float dt = Time.unscaledDeltaTime;
        bool wheels = Time.unscaledTime < wheelViewUntil;
        if (wheels)
        {
            azimuth = FlightMath.MoveTowardsAngle(azimuth, wheelAzimuth, 150f * dt);
            currentPitch = Mathf.MoveTowards(currentPitch, wheelPitch, 30f * dt);
            closeness = Mathf.MoveTowards(closeness, wheelCloseness, dt);
        }
        else
        {
            azimuth += turnSpeed * dt;
            currentPitch = Mathf.MoveTowards(currentPitch, pitch, 10f * dt);
            closeness = Mathf.MoveTowards(closeness, 1f, 0.5f * dt);
        }

        Frame(camera, out float distance, out Vec2 centre);
        distance *= closeness;
        float tanV = MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad);
        float tanH = tanV * camera.aspect;
        Quat turn = Quat.Euler(currentPitch, azimuth, 0f);
        // Close up, the axles rather than the roof are the middle of the picture.
        Vec3 target = focus.position - new Vec3(0f, 0.35f * (1f - closeness) / (1f - wheelCloseness + 1e-3f), 0f);
        Vec3 position = target + turn * new Vec3(0f, 0f, -distance);

        // Aim beside the car so that it shows at the free rectangle's centre rather than the screen's.
        Vec3 right = turn * Vec3.right;
        Vec3 up = turn * Vec3.up;
        Vec3 aim = target - right * (centre.x * tanH * distance) - up * (centre.y * tanV * distance);
        transform.SetPositionAndRotation(position, Quat.LookRotation(aim - position, Vec3.up));
    }

    /// <summary>The distance that fits the car in the free rectangle, and that rectangle's centre in -1..1 of the screen.</summary>
    private void Frame(Camera camera, out float distance, out Vec2 centre)
    {
        float width = Screen.width;
        float height = Screen.height;
        float left = leftPanel is not null && leftPanel && leftPanel.isVisible ? leftPanel.GetScreenRect().xMax : 0f;
        float right = rightPanel is not null && rightPanel && rightPanel.isVisible ? rightPanel.GetScreenRect().x : width;
        float bottom = bottomPanel is not null && bottomPanel && bottomPanel.isVisible ? bottomPanel.GetScreenRect().yMax : 0f;
        float top = topPanel is not null && topPanel && topPanel.isVisible ? topPanel.GetScreenRect().y : height;
        if (right - left < width * 0.2f)
        {
            (left, right) = (0f, width);
        }

        if (top - bottom < height * 0.2f)
        {
            (bottom, top) = (0f, height);
        }

        centre = new Vec2((left + right) / width - 1f, (bottom + top) / height - 1f);
        float tanV = MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad);
        float tanH = tanV * camera.aspect;
        float halfV = MathF.Atan(tanV * (top - bottom) / height);
        float halfH = MathF.Atan(tanH * (right - left) / width);
        float half = MathF.Max(0.05f, MathF.Min(halfV, halfH));
        distance = Math.Clamp(radius / MathF.Sin(half), minDistance, maxDistance);
    }
}
