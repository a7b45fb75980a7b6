using System.Numerics;
using Bellows;
using VexaCore.Utils;

namespace VexaGameplay;

/// <summary>Loads scenarios (named groups of scenes) additively, end to end. Skeleton: filled in by its own change.</summary>
public class SceneHandler : MonoSingleton<SceneHandler>
{
    [SerializeField] private Vector3 m_sceneStartOffset = Vector3.Zero;
    [SerializeField] private bool m_useOrientation = false;

    protected override void Init() { }

    public bool IsUsingOrientation => m_useOrientation;

    public void LoadScenario(string key, string scene, Action? sceneLoaded = null, bool resetPosition = false, bool keepSamePos = false)
        => throw new NotImplementedException();

    public void LoadScenario(string key, string[] scenes, Action? scenarioLoaded = null, bool resetPosition = false, bool keepSamePos = false)
        => throw new NotImplementedException();

    public void UnloadScenario(string key, Action? callback = null) => throw new NotImplementedException();

    public void UnloadAll(Action? callback = null) => throw new NotImplementedException();

    public List<SceneRoot> GetAllRootsForScenario(string scenarioId) => throw new NotImplementedException();

    public void RegisterRoot(SceneRoot newSceneRoot) => throw new NotImplementedException();

    private Vector3 Offset => m_sceneStartOffset;
}
