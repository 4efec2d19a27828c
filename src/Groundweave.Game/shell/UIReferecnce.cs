using System.Collections;
using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>The menu buttons: start, pause and resume, restart behind the loading panel, tutorial, back to the garage, quit.</summary>
/// <remarks>Pausing sets the time scale to 0, which stops physics steps and every wait in scaled time.</remarks>
public class UIReferecnce : Behaviour
{
    /// <summary>The instance that woke most recently; the restart routine reaches the loading panel through it.</summary>
    public static UIReferecnce? obj;

    /// <summary>Shown before a restart; may be empty.</summary>
    public GameObject? menuLoading;

    public GameObject? raceMenu;
    public GameObject? pauseMenu;
    public GameObject? tutorialMenu;

    protected override void Awake()
    {
        obj = this;
    }

    public void StartGame() => SceneManager.LoadScene(Garage.GameSceneIndex);

    public void Pause()
    {
        Require(raceMenu, nameof(raceMenu)).SetActive(false);
        Require(pauseMenu, nameof(pauseMenu)).SetActive(true);
        Time.timeScale = 0f;
    }

    public void Resume()
    {
        Require(raceMenu, nameof(raceMenu)).SetActive(true);
        Require(pauseMenu, nameof(pauseMenu)).SetActive(false);
        Time.timeScale = 1f;
    }

    public void Restart()
    {
        Time.timeScale = 1f;
        StartRoutine(LoadSceneAfterFrame(SceneManager.GetActiveScene().name));
    }

    public void ShowTutorial() => Require(tutorialMenu, nameof(tutorialMenu)).SetActive(true);

    public void HideTutorial() => Require(tutorialMenu, nameof(tutorialMenu)).SetActive(false);

    public void Quit()
    {
        Time.timeScale = 1f;
        SceneManager.LoadScene(Garage.GarageSceneIndex);
    }

    public void QuitNew() => Application.Quit();

    private IEnumerator LoadSceneAfterFrame(string scene)
    {
        GameObject? loading = obj ? obj!.menuLoading : null;
        if (loading)
        {
            Log.Debug("ShowMenu1");
            loading!.SetActive(true);
        }

        yield return null;

        // The loading panel must have been drawn once before the load stalls the frame.
        yield return new WaitForEndOfFrame();
        Time.timeScale = 1f;
        SceneManager.LoadScene(scene);
    }

    private GameObject Require(GameObject? panel, string field) =>
        panel ?? throw new InvalidOperationException($"UIReferecnce on \"{name}\" has no {field}.");
}
