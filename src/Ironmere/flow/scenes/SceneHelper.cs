using Bellows;

namespace VexaGameplay;

/// <summary>Scene utilities over the build list.</summary>
public static class SceneHelper
{
    /// <summary>Loads the active scene again, replacing every loaded scene.</summary>
    public static void ReloadScene() => SceneManager.LoadScene(SceneManager.GetActiveScene().name, LoadSceneMode.Single);

    public static bool LoadSceneByName(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!IsSceneValid(name)) return false;
        SceneManager.LoadScene(name, mode);
        return true;
    }

    /// <summary>Whether the scene is on the build list, the list a shipped game can load from.</summary>
    public static bool IsSceneValid(string name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        foreach (var sceneName in GetAllSceneNamesInBuildIndex())
        {
            if (sceneName == name) return true;
        }
        return false;
    }

    public static bool UnloadScene(string name)
    {
        var scene = SceneManager.GetSceneByName(name);
        if (!scene.IsValid() || !scene.isLoaded) return false;
        SceneManager.UnloadSceneAsync(scene);
        return true;
    }

    /// <summary>The build list in order, each entry by its bare scene name.</summary>
    public static string[] GetAllSceneNamesInBuildIndex()
    {
        var names = new string[SceneManager.sceneCountInBuildSettings];
        for (int i = 0; i < names.Length; i++)
        {
            var entry = SceneManager.GetSceneNameByBuildIndex(i) ?? "";
            names[i] = entry[(entry.LastIndexOf('/') + 1)..];
        }
        return names;
    }
}
