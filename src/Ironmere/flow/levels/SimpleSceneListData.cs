using Bellows;

namespace VexaGameplay;

/// <summary>One scene per level. Skeleton: filled in by its own change.</summary>
public class SimpleSceneListData : Asset
{
    [Serializable]
    public class SceneData
    {
        public SceneReference scene = new();
        [SerializeField] private Asset? m_customData = null;

        public T? GetCustomData<T>() where T : class => m_customData as T;
    }

    public SceneReference startScene = new();
    public SceneReference finalScene = new();
    public SceneData[] levels = Array.Empty<SceneData>();
}
