using Groundweave.Engine;
using Groundweave.Game;

namespace Groundweave.Bench;

/// <summary>The scripted routes of the frame benchmark, one per scene.</summary>
internal static class FrameRoutes
{
    /// <summary>The scene index a route runs in.</summary>
    public static int Scene(string name) => name switch
    {
        "drive" or "parked" => GameScenes.GameIndex,
        "explore" => GameScenes.ExploreIndex,
        "garage" => GameScenes.GarageIndex,
        "poses" => GameScenes.DevelopmentIndex,
        _ => throw new ArgumentException($"Unknown frame route \"{name}\": use drive, parked, explore, garage or poses."),
    };

    /// <summary>Fills <paramref name="input"/> with the route's legs.</summary>
    public static void Script(string name, RouteInput input)
    {
        switch (name)
        {
            case "drive":
                // A minute of the factory car: a long straight, both turns, a hand-brake slide out of a turn, and the
                // landscape's hills on the way; at full throttle the car crosses a tile in well under a minute, so tiles stream.
                input.Leg(0, 14, 0f, KeyCode.W)
                    .Leg(14, 17, 0f, KeyCode.W, KeyCode.D)
                    .Leg(17, 26, 0f, KeyCode.W)
                    .Leg(26, 28, 0f, KeyCode.W, KeyCode.A)
                    .Leg(28, 29.5, 0f, KeyCode.A, KeyCode.Space)
                    .Leg(29.5, 44, 0f, KeyCode.W)
                    .Leg(44, 46, 0f, KeyCode.W, KeyCode.A)
                    .Leg(46, 60, 0f, KeyCode.W);
                break;
            case "explore":
                // Fast flight straight on, then a slow turn while still flying fast, and back the other way.
                input.Leg(0, 20, 0f, KeyCode.W, KeyCode.LeftShift)
                    .Leg(20, 30, 60f, KeyCode.W, KeyCode.LeftShift)
                    .Leg(30, 50, 0f, KeyCode.W, KeyCode.LeftShift)
                    .Leg(50, 60, -60f, KeyCode.W, KeyCode.LeftShift);
                break;
            case "garage":
                // The turntable with the car changed every few seconds.
                input.Leg(0, 20, 0f)
                    .Leg(20, 20.1, 0f, KeyCode.RightArrow)
                    .Leg(40, 40.1, 0f, KeyCode.RightArrow)
                    .Leg(59.9, 60, 0f);
                break;
            case "poses":
                break;
            case "parked":
                // The game scene with the car standing where it starts: every frame draws the same view, so a change to a
                // shader shows in the frame time without the route's streaming around it.
                input.Leg(0, 60, 0f);
                break;
            default:
                throw new ArgumentException($"Unknown frame route \"{name}\": use drive, parked, explore, garage or poses.");
        }
    }
}
