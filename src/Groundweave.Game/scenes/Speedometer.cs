using System.Globalization;
using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>The dashboard: speed (in km/h or mph, as the options say), gear and engine revs of the driven car.</summary>
/// <remarks>
/// The speed shown is the true speed of the body (the car's own <see cref="Car.Speed"/> is a drive value on a scale of its
/// own). Revs are the engine sound's pitch, the car's rev state. Texts change only when their figures do.
/// </remarks>
public class Speedometer : Behaviour
{
    public const float MilesPerKilometre = 0.621371f;

    public Car? car;
    public Text? speedText;
    public Text? gearText;
    public Text? unitText;
    public Slider? revs;

    private int shownSpeed = int.MinValue;
    private int shownGear = int.MinValue;
    private int shownUnit = -1;
    private AudioSource? engine;
    private Rigidbody? body;

    /// <summary>A speed in m/s as whole km/h.</summary>
    public static int KilometresPerHour(float metresPerSecond) => Mathf.RoundToInt(metresPerSecond * 3.6f);

    /// <summary>A speed in m/s as whole mph.</summary>
    public static int MilesPerHour(float metresPerSecond) => Mathf.RoundToInt(metresPerSecond * 3.6f * MilesPerKilometre);

    protected override void Update()
    {
        if (car is null || !car)
        {
            return;
        }

        engine ??= car.GetComponent<AudioSource>();
        body ??= car.GetComponent<Rigidbody>();
        bool mph = GameOptions.mph;
        int unit = mph ? 1 : 0;
        if (unitText is not null && unit != shownUnit)
        {
            unitText.text = mph ? "mph" : "km/h";
        }

        float metresPerSecond = body is not null ? body.velocity.magnitude : 0f;
        int speed = mph ? MilesPerHour(metresPerSecond) : KilometresPerHour(metresPerSecond);
        if (speedText is not null && (speed != shownSpeed || unit != shownUnit))
        {
            shownSpeed = speed;
            speedText.text = speed.ToString(CultureInfo.InvariantCulture);
        }

        shownUnit = unit;

        // Reverse shows as gear −1.
        int gear = car.R ? -1 : car.G;
        if (gearText is not null && gear != shownGear)
        {
            shownGear = gear;
            gearText.text = gear < 0 ? "R" : (gear + 1).ToString(CultureInfo.InvariantCulture);
        }

        if (revs is not null && engine is not null)
        {
            revs.value = engine.pitch / MathF.Max(0.01f, car.EnginePitch);
        }
    }
}
