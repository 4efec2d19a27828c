using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Moves each wheel mesh of the car to its wheel collider's suspension travel every frame, so the wheels ride the ground.</summary>
public class WheelSuspensionVisuals : Behaviour
{
    private Car? car;

    protected override void Start() => car = GetComponent<Car>();

    protected override void Update()
    {
        if (car is null)
        {
            return;
        }

        car.ApplyLocalPositionToVisuals(car.FL);
        car.ApplyLocalPositionToVisuals(car.FR);
        car.ApplyLocalPositionToVisuals(car.RL);
        car.ApplyLocalPositionToVisuals(car.RR);
    }
}
