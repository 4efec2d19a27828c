using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>The on-screen driving buttons: keeps each control's latest state and copies it into the car every physics step.</summary>
public class AndroidControls : Behaviour
{
    /// <summary>The controls that woke most recently.</summary>
    public static AndroidControls? obj;

    /// <summary>The driven car's object; it carries a <see cref="Game.Car"/>. May be empty.</summary>
    public GameObject? Car;

    public bool Gas;
    public bool Brake;
    public bool EBrake;

    /// <summary>−1 steer left, 0 straight, +1 steer right.</summary>
    public int inputSteer;

    public virtual void SetGas(bool gas) => Gas = gas;

    public virtual void SetBrake(bool brake) => Brake = brake;

    public virtual void SetSteerAngle(int i) => inputSteer = i;

    public virtual void SetEBrake(bool ebrake) => EBrake = ebrake;

    protected override void Awake() => obj = this;

    protected override void FixedUpdate()
    {
        if (!Car)
        {
            return;
        }

        // Copied every step, whatever the car holds: the buttons are the only source of driving input.
        Car car = Car!.GetComponent<Car>()!;
        car.Gas = Gas;
        car.Brake = Brake;
        car.EBrake = EBrake;
        car.inputSteer = inputSteer;
    }
}
