using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Holds the selectable car templates and spawns the chosen one; in the garage scene it also steps through them.</summary>
/// <remarks>The choice outlives scene changes only through the stored setting "Car".</remarks>
public class Garage : Behaviour
{
    public const string CarKey = "Car";
    public const int GarageSceneIndex = 0;
    public const int GameSceneIndex = 1;

    /// <summary>Set on the instance in the game scene.</summary>
    public bool gameScene;

    /// <summary>The selectable car templates in display order; each carries a <see cref="Car"/>.</summary>
    public GameObject[] cars = [];

    /// <summary>Its world position and rotation place the spawned car.</summary>
    public GameObject? spawnPoint;

    /// <summary>The car this garage spawned last.</summary>
    public GameObject? car;

    private int index;

    /// <summary>Index of the chosen car in <see cref="cars"/>.</summary>
    internal int Index => index;

    protected override void Start()
    {
        index = StoredSettings.GetInt(CarKey);
        if (index < 0 || index >= cars.Length)
        {
            // The list may have become shorter since the choice was stored; the first car is always there.
            index = 0;
        }

        car = Spawn();
        if (gameScene)
        {
            Log.Debug("C");
        }
    }

    public void NextCar()
    {
        index = index < cars.Length - 1 ? index + 1 : 0;
        Respawn();
    }

    public void PreCar()
    {
        index = index - 1 >= 0 ? index - 1 : cars.Length - 1;
        Respawn();
    }

    public void LoadScene() => SceneManager.LoadScene(GameSceneIndex);

    public void LoadGarage() => SceneManager.LoadScene(GarageSceneIndex);

    private void Respawn()
    {
        Destroy(car);
        car = Spawn();
        StoredSettings.SetInt(CarKey, index);
    }

    private GameObject Spawn()
    {
        GameObject point = spawnPoint ?? throw new InvalidOperationException($"Garage on \"{name}\" has no spawnPoint.");
        if (cars.Length == 0)
        {
            throw new InvalidOperationException($"Garage on \"{name}\" has no cars.");
        }

        GameObject copy = Instantiate(cars[index], point.transform.position, point.transform.rotation);

        // Templates are usually kept switched off in the scene; the spawned car must drive.
        copy.SetActive(true);
        return copy;
    }
}
