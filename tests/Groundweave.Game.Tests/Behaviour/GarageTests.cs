/*
 * Exercises the car chooser: which car it spawns at the start, how it steps through the list and
 * what it stores under the "Car" setting. BuildGarage makes inactive template cars, and the garage
 * shows a copy of one of them. The stored index has to be set before the first engine step, when
 * the garage reads it.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public sealed class GarageTests : IDisposable
{
    private readonly ShellHost host = new();

    public void Dispose() => host.Dispose();

    private static Garage BuildGarage(int carCount, bool gameScene)
    {
        var cars = new GameObject[carCount];
        for (int i = 0; i < carCount; i++)
        {
            cars[i] = new GameObject("Car" + i);
            // Templates stay inactive, so the spawned copy is the only car in play and the garage
            // has to switch it on.
            cars[i].SetActive(false);
        }

        var point = new GameObject("Spawn");
        point.transform.position = new Vec3(3f, 1f, -2f);
        point.transform.rotation = Quat.Euler(0f, 90f, 0f);
        Garage garage = new GameObject("Garage").AddComponent<Garage>();
        // These fields are filled in after the component is added, which is early enough because
        // the garage uses them only once the engine steps.
        garage.cars = cars;
        garage.spawnPoint = point;
        garage.gameScene = gameScene;
        return garage;
    }

    /// <summary>
    /// Instantiated copies carry the "(Clone)" suffix and each object has one Transform, so this
    /// counts copies without counting the templates.
    /// </summary>
    private static int LiveCopies() => EngineObject.FindObjectsOfType<Transform>().Count(t => t.name.EndsWith("(Clone)", StringComparison.Ordinal));

    /// <summary>
    /// With three cars, next from 2 wraps to 0 and previous from 0 wraps to 2. With a single car
    /// both directions stay at 0, yet the car is still replaced.
    /// </summary>
    [Theory]
    [InlineData(3, 2, true, 0)]
    [InlineData(3, 0, false, 2)]
    [InlineData(1, 0, true, 0)]
    [InlineData(1, 0, false, 0)]
    public void Stepping_WrapsAroundRespawnsAndStoresTheIndex(int carCount, int stored, bool next, int expected)
    {
        StoredSettings.SetInt("Car", stored);
        Garage garage = BuildGarage(carCount, gameScene: false);
        host.Engine.Step();
        GameObject first = garage.car!;

        if (next)
        {
            garage.NextCar();
        }
        else
        {
            garage.PreCar();
        }

        // Gives the engine a frame to finish destroying the old car before the copies are counted.
        host.Engine.Step();
        Assert.Equal(expected, garage.Index);
        Assert.Equal(expected, StoredSettings.GetInt("Car", -1));
        // A destroyed engine object converts to false even though the C# reference is not null.
        Assert.False(first);
        Assert.Equal("Car" + expected + "(Clone)", garage.car!.name);
        Assert.Equal(1, LiveCopies());
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Start_WithoutStoredChoice_SpawnsFirstCarAtSpawnPoint_AndLogsOnlyInGameScene(bool gameScene, int lines)
    {
        Garage garage = BuildGarage(3, gameScene);
        host.Engine.Step(3);

        GameObject car = garage.car!;
        Assert.Equal("Car0(Clone)", car.name);
        Assert.True(car.activeInHierarchy);
        Assert.Equal(new Vec3(3f, 1f, -2f), car.transform.position);
        Assert.Equal(90f, car.transform.eulerAngles.y, 3);
        // Falling back to the first car must not write a choice the player never made.
        Assert.False(StoredSettings.HasKey("Car"));
        Assert.Equal(lines, Log.Entries.Count(e => e.Text == "C"));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void Start_StoredIndexOutsideTheList_SpawnsFirstCar(int stored)
    {
        StoredSettings.SetInt("Car", stored);
        Garage garage = BuildGarage(2, gameScene: true);
        host.Engine.Step();

        Assert.Equal("Car0(Clone)", garage.car!.name);
        // Moving on to Car1 shows that the index itself was reset to 0: a stored -1 left as it was
        // would have stepped to Car0.
        garage.NextCar();
        Assert.Equal("Car1(Clone)", garage.car!.name);
    }
}
