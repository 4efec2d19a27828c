/*
 * Keeps the registered scene builders and swaps one scene for another. A load request only records
 * an index; ProcessSceneLoad acts on it in a frame's cleanup phase, or at once through
 * LoadSceneNow. The swap destroys the roots not marked to be kept, purges the lists and then runs
 * the builder.
 */
namespace Groundweave.Engine;

public sealed partial class GameEngine
{
    private readonly Dictionary<int, (string name, Action build)> scenesByIndex = new();
    private Scene activeScene = new("", -1, 0);
    private int nextSceneHandle = 1;
    /// <summary>
    /// Null when no load is waiting; a later request replaces an earlier one.
    /// </summary>
    private int? pendingSceneIndex;

    internal Scene ActiveScene => activeScene;

    /// <summary>Registers the builder of a scene; it creates the scene's objects when the scene loads.</summary>
    public void RegisterScene(int index, string name, Action build)
    {
        ArgumentNullException.ThrowIfNull(build);
        foreach (KeyValuePair<int, (string name, Action build)> entry in scenesByIndex)
        {
            // Names must be unique because scenes are also looked up by name. Registering the same
            // index again replaces its entry.
            if (entry.Key != index && entry.Value.name == name)
            {
                throw new ArgumentException($"A scene named \"{name}\" is already registered at index {entry.Key}.", nameof(name));
            }
        }

        scenesByIndex[index] = (name, build);
    }

    internal int SceneCount => scenesByIndex.Count;

    internal void RequestLoad(int index)
    {
        if (!scenesByIndex.ContainsKey(index))
        {
            Log.Error($"Scene {index} is not registered; nothing loaded.");
            return;
        }

        pendingSceneIndex = index;
    }

    internal void RequestLoad(string name)
    {
        foreach (KeyValuePair<int, (string name, Action build)> entry in scenesByIndex)
        {
            if (entry.Value.name == name)
            {
                pendingSceneIndex = entry.Key;
                return;
            }
        }

        Log.Error($"Scene \"{name}\" is not registered; nothing loaded.");
    }

    /// <summary>Loads a scene at once: the old scene's objects are destroyed and the new one is built.</summary>
    public void LoadSceneNow(int index)
    {
        RequestLoad(index);
        ProcessSceneLoad();
    }

    private void ProcessSceneLoad()
    {
        if (pendingSceneIndex is not int index)
        {
            return;
        }

        // Cleared before the builder runs, so a load requested by the builder is kept for the next
        // pass.
        pendingSceneIndex = null;
        (string name, Action build) = scenesByIndex[index];
        foreach (GameObject go in objects.ToArray())
        {
            // Only the root's flag counts; children stay or go with it.
            if (!go.destroyed && go.transform.parent is null && !go.keepOnLoad)
            {
                DestroyTree(go);
            }
        }

        behaviours.RemoveAll(static b => b.destroyed);
        objects.RemoveAll(static go => go.destroyed);
        pendingStart.RemoveAll(static b => b.destroyed);
        // Replaced before building, because Register stamps each new object with the active
        // scene's handle.
        activeScene = new Scene(name, index, nextSceneHandle++);
        try
        {
            build();
        }
        catch (Exception e)
        {
            // A builder that throws leaves its scene active with the objects it had made so far.
            Log.Exception(e, $"Building scene \"{name}\"");
        }
    }

    internal Scene SceneOf(GameObject go) => go.keepOnLoad ? new Scene("DontDestroyOnLoad", -1, 0) : activeScene;
}
