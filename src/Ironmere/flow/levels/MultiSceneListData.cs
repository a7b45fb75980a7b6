using Bellows;

namespace VexaGameplay;

/// <summary>Several scenes per level. Skeleton: filled in by its own change.</summary>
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

    public bool isDifficultyScaleData;
    public StageDifficultyData? stageDifficultyData;
    public SceneReference startScene = new();
    public SceneReference inbetweenScene = new();
    public SceneReference finalScene = new();
    public SceneData[] levels = Array.Empty<SceneData>();
}
