/*
 * Plays one long session on a headless engine, then starts a second engine on the same settings
 * file. The first block goes from garage to drive, pause, restart and back to the garage; each
 * stage builds on the state the previous one left, so the steps cannot be reordered or run alone.
 * Key taps and widget events supply the input, and frames are stepped by hand between an action
 * and its check. The second block loads no scene and reads only stored values, which shows that
 * the choices outlive the engine that made them.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

/// <summary>The whole game on a headless engine: garage, customisation, driving, pause, restart and back, through the game's own scenes.</summary>
[Collection("Engine")]
public sealed class GameFlowTests : IDisposable
{
    // Headless frames take microseconds while terrain workers take real time, so waits are long in frames.
    private const int TerrainFrames = 2_000_000;

    /// <summary>
    /// The random name gives each test instance its own folder, so settings left by another run
    /// cannot leak into this one.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "groundweave-tests", Guid.NewGuid().ToString("N"));
    private readonly string settingsPath;

    public GameFlowTests()
    {
        Directory.CreateDirectory(folder);
        settingsPath = Path.Combine(folder, "settings.json");
    }

    public void Dispose()
    {
        // Only IOException is swallowed, for example when a file is still open; any other failure
        // to delete still surfaces.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // Litter in the temp folder only.
        }
    }

    /// <summary>
    /// Holds the key down for one frame and up for the next, so the game sees both the press and
    /// the release, and a second tap of the same key counts as a new press.
    /// </summary>
    private static void Tap(HeadlessEngine host, KeyCode key)
    {
        host.Input.SetKey(key, true);
        host.Step();
        host.Input.SetKey(key, false);
        host.Step();
    }

    private static T Widget<T>(string objectName) where T : Component =>
        GameObject.Find(objectName)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on \"{objectName}\".");

    /// <summary>
    /// Serves both scenes, since a Garage that holds the current car is found in the garage and in
    /// the drive alike. The result belongs to the loaded scene, so fetch it again after each load.
    /// </summary>
    private static Car DrivenCar() => EngineObject.FindObjectOfType<Garage>()!.car!.GetComponent<Car>()!;

    /// <summary>
    /// A link that does not exist yet fails the pattern just like one still waiting, so the wait
    /// also covers the frames before the car is spawned.
    /// </summary>
    private static void WaitForGround(HeadlessEngine host) =>
        Assert.True(host.RunUntil(() => EngineObject.FindObjectOfType<SpawnedCarLink>() is { isWaitingForGround: false }, TerrainFrames),
            "The car was never let down onto the ground.");

    [Fact]
    public void GarageCustomiseDrivePauseRestartAndBack_KeepsEveryChoice()
    {
        const string pickup = CarFactory.PickupName + "(Clone)";
        using (HeadlessEngine host = HeadlessEngine.Start(frameTime: 0.02f, settingsPath: settingsPath))
        {
            GameScenes.Register(host.Engine);
            host.Engine.LoadSceneNow(GameScenes.GarageIndex);
            host.Step(5);
            Assert.Equal(CarFactory.HatchbackName + "(Clone)", EngineObject.FindObjectOfType<Garage>()!.car!.name);

            Tap(host, KeyCode.RightArrow);
            host.Step(3);
            Assert.Equal(pickup, EngineObject.FindObjectOfType<Garage>()!.car!.name);
            Assert.Equal("Pickup 4×4", Widget<Text>("Car name").text);

            // Each choice gets a value that differs from the others where it can, so that a mix-up
            // between settings shows in the checks below and in the stored values at the end.
            Widget<Button>("Body swatch 4").onClick.Invoke();
            Widget<Slider>("Rims R slider").value = 0.25f;
            Widget<Button>("Rim set 2").onClick.Invoke();
            Widget<Button>("Spoiler Wing").onClick.Invoke();
            Widget<Slider>("Front camber").value = 0.3f;
            Widget<Slider>("Rear camber").value = -0.2f;
            host.Step(2);
            Car shown = DrivenCar();
            Assert.Equal(CarCustomisation.Palette[4], shown.BodyMaterial.color);
            // The slider at 0.3 tilts the parent of the front left wheel by 6 degrees, which fits
            // 20 degrees per unit.
            Assert.Equal(6f, shown.FL.transform.parent!.localEulerAngles.z, 3);

            Tap(host, KeyCode.Return);
            host.Step(2);
            Assert.Equal(GameScene.Name, SceneManager.GetActiveScene().name);
            WaitForGround(host);
            Car car = DrivenCar();
            Assert.Equal(pickup, car.name);
            Assert.Equal(CarCustomisation.Palette[4], car.BodyMaterial.color);
            Assert.Equal(0.25f, car.wheels_colorMaterial.color.r, 4);
            // Rim set 2 occupies four entries from 2 × 4 = 8 to 11. Comparing the whole list of
            // active indices also proves that the other sets among the 19 are hidden.
            Assert.Equal([8, 9, 10, 11], Enumerable.Range(0, 19).Where(i => car.Wheels_Tuning[i].activeSelf));
            Assert.True(car.Spoilers[2].activeSelf);
            // Both the terrain's player and its first collider agent must point at the new car, or
            // tiles and colliders would follow something else.
            Assert.Same(car.transform, EngineObject.FindObjectOfType<Groundweave>()!.player);
            Assert.Same(car.transform, EngineObject.FindObjectOfType<Groundweave>()!.colliderAgents[0].agentTransform);

            // The cover lifts once the car rests on its wheels; the first drive's tutorial then holds the car until a driving key.
            LoadingCover cover = EngineObject.FindObjectOfType<LoadingCover>()!;
            Assert.True(host.RunUntil(() => !cover.isCovering, TerrainFrames), "The loading cover never lifted.");
            Assert.True(GameObject.Find("TutorialMenu") is not null);
            host.Step();
            Vec3 held = car.transform.position;
            // Fifty frames of 0.02 s make one second. The time scale is still 1 afterwards, so it
            // is the kinematic body that holds the car, not a stopped clock.
            host.Step(50);
            Assert.True(car.GetComponent<Rigidbody>()!.isKinematic);
            Assert.True(Vec3.Distance(held, car.transform.position) < 0.005f, $"The held car moved to {car.transform.position}.");
            Assert.Equal(1f, Time.timeScale);

            // The same key ends the tutorial's hold and drives the car, so it stays down for the
            // full four seconds.
            host.Input.SetKey(KeyCode.W, true);
            host.RunSeconds(4f);
            host.Input.SetKey(KeyCode.W, false);
            Assert.True(car.Speed > 20, $"The car reached only {car.Speed}.");

            Tap(host, KeyCode.Escape);
            Assert.Equal(0f, Time.timeScale);
            Assert.True(GameObject.Find("PauseMenu") is not null);
            Tap(host, KeyCode.Escape);
            Assert.Equal(1f, Time.timeScale);
            Assert.Null(GameObject.Find("PauseMenu"));

            // Restart is chosen from the open pause menu, where time stands still; the scale must
            // be back at 1 or the reloaded scene would start frozen.
            Tap(host, KeyCode.Escape);
            Tap(host, KeyCode.R);
            Assert.Equal(1f, Time.timeScale);
            host.Step(3);
            Assert.True(Log.Contains("ShowMenu1"));
            Assert.Equal(2, Log.Entries.Count(e => e.Text == "C"));
            WaitForGround(host);
            // The reload builds a new car, so the old reference no longer stands for the driven
            // one, yet the chosen model is kept.
            Assert.NotSame(car, DrivenCar());
            Assert.Equal(pickup, DrivenCar().name);

            Tap(host, KeyCode.Escape);
            Tap(host, KeyCode.G);
            host.Step(3);
            Assert.Equal(GarageScene.Name, SceneManager.GetActiveScene().name);
            Assert.Equal(1f, Time.timeScale);
            Assert.Equal(pickup, EngineObject.FindObjectOfType<Garage>()!.car!.name);
        }

        using (HeadlessEngine again = HeadlessEngine.Start(settingsPath: settingsPath))
        {
            Assert.Equal(1, StoredSettings.GetInt(Garage.CarKey));
            Assert.Equal(CarCustomisation.Palette[4].b, StoredSettings.GetFloat(Car.BodyColorBlueKey), 5);
            Assert.Equal(0.25f, StoredSettings.GetFloat(Car.WheelsColorRedKey), 5);
            // Rims, spoiler and cambers are stored under the car's object name, "(Clone)"
            // included, so they are kept per car; the body and rim colour keys above carry no car
            // name.
            Assert.Equal(2, StoredSettings.GetInt(pickup + Car.RimsSuffix));
            Assert.Equal(2, StoredSettings.GetInt(pickup + Car.SpoilersSuffix));
            Assert.Equal(0.3f, StoredSettings.GetFloat(pickup + Car.FrontCamberSuffix), 5);
            Assert.Equal(-0.2f, StoredSettings.GetFloat(pickup + Car.RearCamberSuffix), 5);
            Assert.Equal(1, StoredSettings.GetInt(GameScene.TutorialSeenKey));
        }
    }
}
