using System.Globalization;
using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>The dashboard: speed, gear and engine revs of the driven car.</summary>
/// <remarks>Revs are the engine sound's pitch, the car's rev state. Texts change only when their figures do.</remarks>
public class Speedometer : Behaviour
{
    public Car? car;
    public Text? speedText;
    public Text? gearText;
    public Slider? revs;

    private int shownSpeed = int.MinValue;
    private int shownGear = int.MinValue;
    private AudioSource? engine;

    protected override void Update()
    {
        if (car is null || !car)
        {
            return;
        }

        engine ??= car.GetComponent<AudioSource>();
        if (speedText is not null && car.Speed != shownSpeed)
        {
            shownSpeed = car.Speed;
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
