namespace Groundweave.Game;

/// <summary>What a rebindable key does: the driving keys, then the exploring keys.</summary>
public enum GameAction
{
    Gas,
    Brake,
    SteerLeft,
    SteerRight,
    HandBrake,
    ShiftUp,
    ShiftDown,
    Restart,
    ResetCar,
    FlyForward,
    FlyBack,
    FlyLeft,
    FlyRight,
    FlyFast,
    KnockTreesLoose,
}
