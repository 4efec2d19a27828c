/*
 * Checks that a hatchback copied from the CarFactory template shows the right rims and spoiler,
 * both from stored indices and after a change while driving. SpawnHatchback lays the ground,
 * copies and activates the car, and runs 30 steps, in which the car reads its settings. Stored
 * indices must therefore be written before the spawn.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public sealed class CarFactoryTests : IDisposable
{
    private readonly ShellHost host = new();

    public void Dispose() => host.Dispose();

    private Car SpawnHatchback()
    {
        TestCarBuilder.Ground();
        GameObject copy = EngineObject.Instantiate(CarFactory.Create(CarStyle.Hatchback), new Vec3(0f, 0.5f, 0f), Quat.identity);
        copy.SetActive(true);
        host.Engine.Step(30);
        return copy.GetComponent<Car>()!;
    }

    private static int[] Shown(GameObject[] parts) => Enumerable.Range(0, parts.Length).Where(i => parts[i].activeSelf).ToArray();

    [Fact]
    public void RimSetFour_AfterDriving_ShowsTheFrontRimsAndARearPairRidingOnTheRearWheels()
    {
        Car car = SpawnHatchback();
        car.ChooseWheels(4);
        // Rolling forward turns the wheels, so the rotation check below compares more than the
        // rest pose.
        car.GetComponent<Rigidbody>()!.velocity = new Vec3(0f, 0f, 8f);
        host.Engine.Step(40);

        // Sets 0 to 3 take 4 * 4 = 16 parts and set 4 takes three. The last part is a parent of
        // both rear rims, so one active flag shows or hides the pair.
        Assert.Equal(19, car.Wheels_Tuning.Length);
        Assert.Equal([16, 17, 18], Shown(car.Wheels_Tuning));
        Transform pair = car.Wheels_Tuning[18].transform;
        Assert.Equal(2, pair.childCount);
        foreach ((Transform rim, Transform wheel) in new[] { (pair.GetChild(0), car.RLWheel), (pair.GetChild(1), car.RRWheel) })
        {
            Assert.True(Vec3.Distance(rim.position, wheel.position) < 1e-3f);
            Assert.True(Quat.Angle(rim.rotation, wheel.rotation) < 0.1f);
        }
    }

    // A stored index the car has no part for: rims above the last set leave the template's set 0, below 0 hide all;
    // a spoiler outside the list hides every spoiler.
    [Theory]
    [InlineData(7, 5, new[] { 0, 1, 2, 3 }, new int[0])]
    [InlineData(-1, -2, new int[0], new int[0])]
    [InlineData(2, 2, new[] { 8, 9, 10, 11 }, new[] { 2 })]
    public void StoredRimAndSpoilerIndices_AtStart_ShowTheseParts(int rims, int spoiler, int[] rimParts, int[] spoilers)
    {
        // The copy's name ends in (Clone), and the settings keys are built from that full name.
        StoredSettings.SetInt(CarFactory.HatchbackName + "(Clone)rims", rims);
        StoredSettings.SetInt(CarFactory.HatchbackName + "(Clone)spoilers", spoiler);
        Car car = SpawnHatchback();

        Assert.Equal(rimParts, Shown(car.Wheels_Tuning));
        Assert.Equal(spoilers, Shown(car.Spoilers));
    }
}
