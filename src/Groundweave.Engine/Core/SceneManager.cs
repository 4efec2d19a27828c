namespace Groundweave.Engine;

/// <summary>Loads scenes by index or name; a load takes effect at the end of the frame.</summary>
public static class SceneManager
{
    public static void LoadScene(int sceneBuildIndex) => GameEngine.Require().RequestLoad(sceneBuildIndex);

    public static void LoadScene(string sceneName) => GameEngine.Require().RequestLoad(sceneName);

    public static Scene GetActiveScene() => GameEngine.Require().ActiveScene;

    public static int sceneCountInBuildSettings => GameEngine.Require().SceneCount;
}
