/*
 * Lookups by level go through GetSceneData, which lets LevelLoop turn the asked index into one
 * inside the levels array. The caller supplies the loop buffer on each call; the list does not
 * store it.
 */
using Bellows;
using GameRequests;

namespace VexaGameplay;

/// <summary>Authored list with one scene per level, framed by a start and a final scene.</summary>
public class SimpleSceneListData : Asset
{
    [Serializable]
    public class SceneData
    {
        public SceneReference scene = new();
        [SerializeField] private Asset? m_customData = null;

        /// <summary>
        /// Null when no asset is set or it is of another type.
        /// </summary>
        public T? GetCustomData<T>() where T : class => m_customData as T;
    }

    public SceneReference startScene = new();
    public SceneReference finalScene = new();
    public SceneData[] levels = Array.Empty<SceneData>();

    /// <summary>
    /// Uses the virtual GetLevelCount, so a subclass that overrides the count also moves the point
    /// where levels start to repeat.
    /// </summary>
    protected int LoopedLevel(int levelIndex, int loopedLevelbuffer)
        => LevelLoop.Index(levelIndex, loopedLevelbuffer, GetLevelCount(), name);

    public virtual SceneReference GetScene(int levelIndex, int loopedLevelBuffer)
        => GetSceneData(levelIndex, loopedLevelBuffer).scene;

    /// <summary>
    /// A null array counts as 0 levels, which LevelLoop then rejects with an exception naming this
    /// list.
    /// </summary>
    public virtual int GetLevelCount() => levels?.Length ?? 0;

    /// <summary>Server descriptions of levels are not part of a local list.</summary>
    public virtual Level GetLevelData(int level, int loopedLevelBuffer)
        => throw new NotImplementedException($"The scene list '{name}' has no server level data.");

    public virtual SceneData GetSceneData(int levelIndex, int loopedLevelbuffer)
        => levels[LoopedLevel(levelIndex, loopedLevelbuffer)] ?? throw new InvalidOperationException($"Level {levelIndex} of the scene list '{name}' is empty (null).");
}
