using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Lights the car's lamps from its state: tail-lights brighten while it brakes, reverse lights shine in reverse.</summary>
/// <remarks>Writes the lamp materials only when a lamp changes, so an idle car moves no material versions.</remarks>
public class CarLights : Behaviour
{
    /// <summary>Glow of a lamp that is on, and of tail-lights that are only running.</summary>
    public const float LitGlow = 1f;
    public const float RunningGlow = 0.3f;

    public Material? tailLights;
    public Material? reverseLights;

    private Car? car;
    private int shown = -1;

    /// <summary>Whether the car is braking: the brake pedal outside reverse, or the hand brake.</summary>
    public static bool IsBraking(Car car) => (car.Brake && !car.R) || car.EBrake;

    protected override void Start()
    {
        car = GetComponent<Car>();
        Update();
    }

    protected override void Update()
    {
        if (car is null)
        {
            return;
        }

        bool braking = IsBraking(car);
        int state = (braking ? 1 : 0) | (car.R ? 2 : 0);
        if (state == shown)
        {
            return;
        }

        shown = state;
        tailLights?.SetFloat(Material.EmissionProperty, braking ? LitGlow : RunningGlow);
        reverseLights?.SetFloat(Material.EmissionProperty, car.R ? LitGlow : 0f);
    }
}
