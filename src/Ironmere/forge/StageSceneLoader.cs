using Bellows;

namespace Ironmere.Gameplay;

/// <summary>Loads the forge's stage scene (the soldier column) beside it when the forge starts.</summary>
public class StageSceneLoader : Behaviour
{
    [SerializeField] private string m_stageScene = "Stage-0-0";

    protected override void Start()
    {
        if (string.IsNullOrEmpty(m_stageScene)) return;
        // A second forge scene loaded on top must not bring a second column.
        if (SceneManager.GetSceneByName(m_stageScene).isLoaded) return;
        SceneManager.LoadScene(m_stageScene, LoadSceneMode.Additive);
    }
}
