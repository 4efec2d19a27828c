/*
 * Feeds a touch tracker frames of finger ids and positions and checks the phases it reports. Frame
 * empties the list before each update, so it holds that frame's touches alone, while the tracker
 * remembers earlier frames. The order of Frame calls is therefore part of a test's meaning. xUnit
 * builds a new instance per test, so neither field carries over.
 */
using Groundweave.Engine;

namespace Groundweave.Desktop.Tests;

public sealed class TouchTrackerTests
{
    private readonly TouchTracker tracker = new();
    private readonly List<Touch> touches = new();

    [Fact]
    public void Update_TwoFingersOverFourFrames_TracksEachFingersPhaseById()
    {
        Frame([3], [new Vec2(10, 10)]);
        Assert.Equal([(3, TouchPhase.Began)], Phases());

        // The platform may list the fingers in any order: finger 3 held still, finger 7 lands.
        Frame([7, 3], [new Vec2(50, 50), new Vec2(10, 10)]);
        Assert.Equal([(7, TouchPhase.Began), (3, TouchPhase.Stationary)], Phases());

        Frame([3, 7], [new Vec2(14, 7), new Vec2(50, 50)]);
        Assert.Equal([(3, TouchPhase.Moved), (7, TouchPhase.Stationary)], Phases());
        // From (10, 10) to (14, 7).
        Assert.Equal(new Vec2(4, -3), touches[0].deltaPosition);

        Frame([7], [new Vec2(60, 50)]);
        Assert.Equal([(7, TouchPhase.Moved), (3, TouchPhase.Ended)], Phases());
        // A lifted finger is listed after those still down, at the last place it was seen.
        Assert.Equal(new Vec2(14, 7), touches[1].position);

        Frame([], []);
        Assert.Equal([(7, TouchPhase.Ended)], Phases());

        Frame([], []);
        Assert.Empty(touches);
    }

    [Fact]
    public void Update_AFingerLiftedAndPutBackWithTheSameId_BeginsAgain()
    {
        Frame([1], [new Vec2(5, 5)]);
        // This empty frame ends the touch; without it the same id at the same place would be
        // Stationary.
        Frame([], []);
        Frame([1], [new Vec2(5, 5)]);
        Assert.Equal([(1, TouchPhase.Began)], Phases());
        Assert.Equal(Vec2.zero, touches[0].deltaPosition);
    }

    [Fact]
    public void Update_RepeatedIdsAndMorePointsThanFingers_KeepsOneTouchPerFingerUpToTheLimit()
    {
        // Ids 0 to MaxFingers + 2, then a second 0.
        int[] ids = Enumerable.Range(0, TouchTracker.MaxFingers + 3).Append(0).ToArray();
        Vec2[] positions = ids.Select(i => new Vec2(i, i)).ToArray();
        Frame(ids, positions);
        Assert.Equal(TouchTracker.MaxFingers, touches.Count);
        Assert.Equal(TouchTracker.MaxFingers, touches.Select(t => t.fingerId).Distinct().Count());
    }

    private void Frame(int[] ids, Vec2[] positions)
    {
        touches.Clear();
        tracker.Update(ids, positions, touches);
    }

    private (int, TouchPhase)[] Phases() => touches.Select(t => (t.fingerId, t.phase)).ToArray();
}
