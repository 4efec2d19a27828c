namespace Groundweave.Game;

/// <summary>The body styles of the cars made in code.</summary>
public enum CarStyle
{
    Hatchback,
    Pickup,
    Coupe,
}
