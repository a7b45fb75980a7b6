using Bellows;
using GameRequests;

namespace VexaGameplay;

/// <summary>
/// Authored list with several scenes per level (stages or chunks), framed by a start and a final scene,
/// with an in-between scene for chunked levels.
/// </summary>
public class MultiSceneListData : Asset
{
    [Serializable]
    public class SceneData
    {
        public string clientId = "";
        public SceneReference[] scenes = Array.Empty<SceneReference>();
        [SerializeField] private Asset? m_customData = null;

        public T? GetCustomData<T>() where T : class => m_customData as T;
    }

    // Authored for difficulty tooling; nothing in the level order reads them.
    public bool isDifficultyScaleData;
    public StageDifficultyData? stageDifficultyData;
    public SceneReference startScene = new();
    public SceneReference inbetweenScene = new();
    public SceneReference finalScene = new();
    public SceneData[] levels = Array.Empty<SceneData>();

    protected virtual int LoopedLevel(int levelIndex, int loopedLevelbuffer)
        => LevelLoop.Index(levelIndex, loopedLevelbuffer, GetLevelCount(), name);

    public virtual SceneReference[] GetScenes(int levelIndex, int loopedLevelbuffer)
        => GetSceneData(levelIndex, loopedLevelbuffer).scenes ?? Array.Empty<SceneReference>();

    public virtual SceneData GetSceneData(int levelIndex, int loopedLevelbuffer)
        => levels[LoopedLevel(levelIndex, loopedLevelbuffer)] ?? throw new InvalidOperationException($"Level {levelIndex} of the scene list '{name}' is empty (null).");

    public virtual string GetClientId(int stageIndex, int loopedLevelBuffer)
        => GetSceneData(stageIndex, loopedLevelBuffer).clientId;

    public virtual int GetLevelCount() => levels?.Length ?? 0;

    /// <summary>Server descriptions of levels are not part of a local list.</summary>
    public virtual Level GetLevelData(int level, int loopedLevelBuffer)
        => throw new NotImplementedException($"The scene list '{name}' has no server level data.");
}
