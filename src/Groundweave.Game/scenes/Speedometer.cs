using System.Globalization;
using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>The dashboard: speed (in km/h or mph, as the options say), gear and engine revs of the driven car.</summary>
/// <remarks>Revs are the engine sound's pitch, the car's rev state. Texts change only when their figures do.</remarks>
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

    protected override void Update()
    {
        if (car is null || !car)
        {
            return;
        }

        engine ??= car.GetComponent<AudioSource>();
        bool mph = GameOptions.mph;
        int unit = mph ? 1 : 0;
        if (unitText is not null && unit != shownUnit)
        {
            unitText.text = mph ? "mph" : "km/h";
        }

        int speed = mph ? (int)MathF.Round(car.Speed * MilesPerKilometre) : car.Speed;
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
