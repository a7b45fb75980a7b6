/*
 * Offers static access to the current world's SceneRegistry, which holds the scenes, the event
 * handlers and the queue. Load and unload requests are only queued here and return before anything
 * changes; the registry carries them out in ProcessPending.
 */
namespace Bellows;

/// <summary>Scene loading and the scene list. Loads complete at the start of the next frame.</summary>
public static class SceneManager
{
    private static SceneRegistry Scenes => World.Require().Scenes;

    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => Scenes.SceneLoaded += value;
        // Unsubscribing goes through World.Current and does nothing without a world, so clean-up
        // code can run after the world has gone.
        remove { if (World.Current is { } w) w.Scenes.SceneLoaded -= value; }
    }

    public static event Action<Scene>? sceneUnloaded
    {
        add => Scenes.SceneUnloaded += value;
        remove { if (World.Current is { } w) w.Scenes.SceneUnloaded -= value; }
    }

    public static event Action<Scene, Scene>? activeSceneChanged
    {
        add => Scenes.ActiveSceneChanged += value;
        remove { if (World.Current is { } w) w.Scenes.ActiveSceneChanged -= value; }
    }

    /// <summary>
    /// Counts the "Untitled" scene a registry begins with, but not the persistent scene.
    /// </summary>
    public static int sceneCount => Scenes.Loaded.Count;

    public static int sceneCountInBuildSettings => World.Require().Content?.BuildList.Count ?? 0;

    public static Scene GetActiveScene() => Scenes.ActiveScene;

    public static bool SetActiveScene(Scene scene) => Scenes.SetActive(scene);

    public static Scene GetSceneAt(int index) => Scenes.Loaded[index];

    /// <summary>A loaded scene by name, or <see cref="Scene.None"/>.</summary>
    public static Scene GetSceneByName(string name) => Scenes.GetByName(name) ?? Scene.None;

    /// <summary>
    /// Gives null for an index outside the build list or when no content is attached.
    /// </summary>
    public static string? GetSceneNameByBuildIndex(int buildIndex)
    {
        var list = World.Require().Content?.BuildList;
        return list is not null && buildIndex >= 0 && buildIndex < list.Count ? list[buildIndex] : null;
    }

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.QueueLoad(name, mode);

    /// <summary>
    /// An index with no scene is queued under a name such as "#7", so the failure appears when the
    /// load is carried out, as it does for an unknown name.
    /// </summary>
    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
        => LoadScene(GetSceneNameByBuildIndex(buildIndex) ?? $"#{buildIndex}", mode);

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.QueueLoad(name, mode);

    public static AsyncOperation UnloadSceneAsync(Scene scene) => Scenes.QueueUnload(scene);

    public static AsyncOperation UnloadSceneAsync(string name)
    {
        var scene = Scenes.GetByName(name);
        if (scene is null)
        {
            // The operation is completed before it is returned, so a routine yielding it is not
            // held up beyond the first poll, and a handler added to completed runs at once.
            var op = new AsyncOperation { error = $"scene '{name}' is not loaded" };
            op.Complete();
            return op;
        }
        return Scenes.QueueUnload(scene);
    }
}
