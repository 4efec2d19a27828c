/*
 * Tests the pause, restart, quit and start actions of UIReferecnce against two small scenes. The
 * constructor registers both and loads Game, whose builder makes a new UI object on each load, so
 * UIReferecnce.obj changes after a reload. The build counters show which scene was loaded and how
 * often.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public sealed class UIReferecnceTests : IDisposable
{
    private readonly ShellHost host = new();
    private int gameBuilds;
    private int garageBuilds;
    private bool withLoadingPanel = true;

    public UIReferecnceTests()
    {
        host.Engine.WithScene(0, "Garage", () => garageBuilds++, load: false);
        host.Engine.WithScene(1, "Game", BuildGame);
        host.Engine.Step();
    }

    public void Dispose() => host.Dispose();

    private void BuildGame()
    {
        gameBuilds++;
        UIReferecnce ui = new GameObject("UI").AddComponent<UIReferecnce>();
        ui.raceMenu = new GameObject("Race");
        ui.pauseMenu = new GameObject("PauseMenu");
        ui.pauseMenu.SetActive(false);
        if (withLoadingPanel)
        {
            ui.menuLoading = new GameObject("Loading");
            ui.menuLoading.SetActive(false);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RestartWhilePaused_ResumesTimeShowsPanelAndReloadsAfterOneDrawnFrame(bool loadingPanel)
    {
        withLoadingPanel = loadingPanel;
        // The constructor has already built the scene with the panel, so it must be loaded again
        // for withLoadingPanel to take effect.
        host.Engine.Engine.LoadSceneNow(1);
        host.Engine.Step();
        UIReferecnce ui = UIReferecnce.obj!;
        ui.Pause();
        int builds = gameBuilds;
        int drawnBeforeReload = 0;
        // Counts the frames drawn while the old scene is still there. It stops by itself once the
        // reload raises gameBuilds.
        host.Engine.Engine.Render = () => drawnBeforeReload += gameBuilds == builds ? 1 : 0;

        // Pressed during a frame, as a button would.
        ui.gameObject.AddComponent<RestartInUpdate>();
        host.Engine.Step();

        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(loadingPanel, Log.Contains("ShowMenu1"));
        Assert.Equal(loadingPanel, ui.menuLoading is not null && ui.menuLoading.activeSelf);
        Assert.Equal(builds, gameBuilds);
        host.Engine.Step();
        Assert.Equal(builds + 1, gameBuilds);
        // The frame of the press and the one after it are both drawn before the reload, so the
        // loading panel can be seen.
        Assert.Equal(2, drawnBeforeReload);
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Assert.NotSame(ui, UIReferecnce.obj);
    }

    [Fact]
    public void PauseThenQuit_LoadsGarageWithTimeRunning()
    {
        UIReferecnce ui = UIReferecnce.obj!;
        ui.Pause();
        ui.Quit();
        host.Engine.Step();

        Assert.Equal(1, garageBuilds);
        Assert.Equal("Garage", SceneManager.GetActiveScene().name);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void StartGame_LeavesThePausedTimeScale()
    {
        UIReferecnce ui = UIReferecnce.obj!;
        ui.Pause();
        ui.StartGame();
        host.Engine.Step();

        // One build comes from the constructor and one from StartGame, which unlike Quit leaves
        // time stopped.
        Assert.Equal(2, gameBuilds);
        Assert.Equal(0f, Time.timeScale);
    }

    private sealed class RestartInUpdate : global::Groundweave.Engine.Behaviour
    {
        protected override void Update()
        {
            // Switched off first so that the restart is requested once and not again in the next
            // frame.
            enabled = false;
            UIReferecnce.obj!.Restart();
        }
    }
}
