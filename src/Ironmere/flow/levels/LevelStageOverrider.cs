using System.Reflection;
using Bellows;
using VexaCore;
using VexaGameplay;

/// <summary>
/// Developer aid: starts the game at the first level and stage whose scenes include
/// <see cref="debugScene"/>, by overriding the saved progress once the level order is up.
/// </summary>
public class LevelStageOverrider : Behaviour
{
    private const string SCENE_TO_CLIENT_ID = "SceneToClientID";

    public string debugScene = "";

    // The level manager's optional translation from a scene name to a client id, found by name.
    private MethodInfo? m_sceneToClientId;
    private bool m_listening;

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        SceneManager.sceneLoaded += OnSceneLoaded;
        m_listening = true;
    }

    protected override void OnDestroy() => StopListening();

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        // Loads before the level order exists (a splash, the service layer's own) are not the game yet.
        if (!LevelOrderManager.Exist) return;
        StopListening();
        try
        {
            if (FindObjectOfType<ILevelManager>(includeInactive: true) is { } manager && !TranslateDebugScene(manager)) return;
            if (Find(LevelOrderManager.Instance!, debugScene) is var (level, stage))
            {
                var progress = Lattice.GameCore.ProgressManager;
                progress.OverrideLevel(level);
                progress.OverrideStage(stage);
            }
        }
        finally
        {
            // One go only, whatever happened: a second override on a later load would undo real progress.
            Destroy(gameObject);
        }
    }

    /// <summary>False when the level manager has no translation, which ends the overrider.</summary>
    private bool TranslateDebugScene(ILevelManager manager)
    {
        m_sceneToClientId = manager.GetType().GetMethod(
            SCENE_TO_CLIENT_ID, BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic,
            binder: null, types: [typeof(string)], modifiers: null);
        if (m_sceneToClientId is null) return false;
        object? target = m_sceneToClientId.IsStatic ? null : manager;
        debugScene = m_sceneToClientId.Invoke(target, [debugScene])?.ToString() ?? "";
        return true;
    }

    /// <summary>The lowest level, then the lowest stage, whose scenes include the name.</summary>
    private static (int Level, int Stage)? Find(LevelOrderManager order, string sceneName)
    {
        if (string.IsNullOrEmpty(sceneName)) return null;
        int levels = order.GetlevelCount();
        for (int level = 0; level < levels; level++)
        {
            int stages = order.GetStageCount(level);
            for (int stage = 0; stage < stages; stage++)
            {
                if (Array.IndexOf(order.GetScenes(level, stage), sceneName) >= 0) return (level, stage);
            }
        }
        Log.Warning($"LevelStageOverrider: no level or stage loads the scene '{sceneName}'; progress is left as it is.");
        return null;
    }

    private void StopListening()
    {
        if (!m_listening) return;
        m_listening = false;
        SceneManager.sceneLoaded -= OnSceneLoaded;
    }
}
