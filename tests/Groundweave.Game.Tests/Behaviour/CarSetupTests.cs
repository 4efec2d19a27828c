/*
 * Calls the CarSetup helpers directly on loose game objects, without a car or an engine step, and
 * checks which parts stay active and where wheel pivots end up. The part lists start fully active,
 * so an index missing from Shown was hidden by the call, while a full list means that nothing was
 * touched.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public sealed class CarSetupTests : IDisposable
{
    private readonly HeadlessEngine host = HeadlessEngine.Start();

    public void Dispose() => host.Dispose();

    private static GameObject[] Parts(int count, bool active)
    {
        var parts = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            parts[i] = new GameObject("part" + i);
            parts[i].SetActive(active);
        }

        return parts;
    }

    private static int[] Shown(GameObject[] parts) => [.. Enumerable.Range(0, parts.Length).Where(i => parts[i].activeSelf)];

    /// <summary>
    /// A set covers parts 4 * set to 4 * set + 3, so set 1 gives 4 to 7; set 4 has three parts and
    /// hides part 19.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 1, 2, 3 })]
    [InlineData(1, new[] { 4, 5, 6, 7 })]
    [InlineData(4, new[] { 16, 17, 18 })]
    [InlineData(-1, new int[0])]
    [InlineData(7, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19 })]
    public void ShowRimSet_ShowsItsGroupAndHidesTheRest_AboveLastSetChangesNothing(int set, int[] expected)
    {
        GameObject[] parts = Parts(20, active: true);

        CarSetup.ShowRimSet(parts, set);

        Assert.Equal(expected, Shown(parts));
    }

    [Fact]
    public void ShowRimSet_SetPastTheParts_ShowsOnlyThePartsThatExist()
    {
        // Set 1 wants parts 4 to 7, but six parts end at index 5, so the group is cut short there.
        GameObject[] parts = Parts(6, active: true);

        CarSetup.ShowRimSet(parts, 1);

        Assert.Equal([4, 5], Shown(parts));
    }

    [Theory]
    [InlineData(2, new[] { 2 })]
    [InlineData(3, new int[0])]
    [InlineData(-1, new int[0])]
    public void ShowSpoiler_ShowsOneOrNoneWhenTheIndexIsOutside(int sp, int[] expected)
    {
        GameObject[] spoilers = Parts(3, active: true);

        CarSetup.ShowSpoiler(spoilers, sp);

        Assert.Equal(expected, Shown(spoilers));
    }

    /// <summary>
    /// Tilt is 20 degrees per unit of camber and the left x is the offset plus 0.125 * camber, so
    /// -0.5 gives -10 and -0.8625.
    /// </summary>
    [Theory]
    [InlineData(1f, 20f, -0.675f)]
    [InlineData(-0.5f, -10f, -0.8625f)]
    [InlineData(0f, 0f, -0.8f)]
    public void ApplyCamber_TiltsAndMirrorsThePivots(float camber, float tilt, float leftX)
    {
        var left = new GameObject("FLpivot").transform;
        var right = new GameObject("FRpivot").transform;
        left.localPosition = new Vec3(-0.8f, 0.3f, 1.2f);
        // The right pivot starts at another x and with its own rotation, so the checks pass only
        // if both are replaced and not added to.
        right.localPosition = new Vec3(0.9f, 0.3f, 1.2f);
        right.localRotation = Quat.Euler(5f, 7f, 0f);

        CarSetup.ApplyCamber(left, right, -0.8f, camber);

        Assert.Equal(leftX, left.localPosition.x, 5);
        Assert.Equal(-leftX, right.localPosition.x, 5);
        // With x blanked out, this shows that height and fore-aft position are kept.
        Assert.Equal(new Vec3(0f, 0.3f, 1.2f), right.localPosition with { x = 0f });
        Assert.True(Quat.Angle(Quat.Euler(0f, 0f, tilt), left.localRotation) < 0.01f);
        Assert.True(Quat.Angle(Quat.Euler(0f, 0f, -tilt), right.localRotation) < 0.01f);
    }
}
