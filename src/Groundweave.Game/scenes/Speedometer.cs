using System.Globalization;
using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>The dashboard: speed, gear and engine revs of the driven car.</summary>
/// <remarks>
/// The speed shown is true km/h from the body's speed (the car's own <see cref="Car.Speed"/> is a drive value on a scale
/// of its own). Revs are the engine sound's pitch, the car's rev state. Texts change only when their figures do.
/// </remarks>
public class Speedometer : Behaviour
{
    public Car? car;
    public Text? speedText;
    public Text? gearText;
    public Slider? revs;

    private int shownSpeed = int.MinValue;
    private int shownGear = int.MinValue;
    private AudioSource? engine;
    private Rigidbody? body;

    /// <summary>A speed in m/s as whole km/h.</summary>
    public static int KilometresPerHour(float metresPerSecond) => Mathf.RoundToInt(metresPerSecond * 3.6f);

    protected override void Update()
    {
        if (car is null || !car)
        {
            return;
        }

        engine ??= car.GetComponent<AudioSource>();
        body ??= car.GetComponent<Rigidbody>();
        int speed = body is not null ? KilometresPerHour(body.velocity.magnitude) : 0;
        if (speedText is not null && speed != shownSpeed)
        {
            shownSpeed = speed;
            speedText.text = shownSpeed.ToString(CultureInfo.InvariantCulture);
        }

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
