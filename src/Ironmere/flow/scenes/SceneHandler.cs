using System.Collections;
using System.Numerics;
using Bellows;
using VexaCore.Utils;

namespace VexaGameplay;

/// <summary>
/// Loads scenarios (named groups of scenes) additively and lays their content end to end: each
/// scene's <see cref="SceneRoot"/> puts its start where the previous content ended. Remembers which
/// scenes and roots belong to which scenario so a scenario is unloaded as a whole.
/// </summary>
public class SceneHandler : MonoSingleton<SceneHandler>
{
    [SerializeField] private Vector3 m_sceneStartOffset = Vector3.Zero;
    [SerializeField] private bool m_useOrientation = false;
    private Vector3 m_nextRootForward = Vector3.UnitZ;
    private Vector3 m_nextRootPosition = Vector3.Zero;
    private Vector3 m_lastScenarioStartPosition = Vector3.Zero;
    private readonly Dictionary<string, List<string>> m_loadedSceneNames = new();
    private readonly Dictionary<string, List<SceneRoot>> m_loadedSceneRoots = new();
    private string m_currentLoadingStage = "";

    protected override void Init() { }

    /// <summary>
    /// Raised for each root of a scenario that is unloading, just before it is destroyed, while everything
    /// beneath it is still whole: what the scenario borrowed can be taken back out first.
    /// </summary>
    public event Action<SceneRoot>? RootUnloading;

    public Vector3 OrientationForNextRoot => m_nextRootForward;

    public Vector3 PositionForNextRoot => m_nextRootPosition;

    public Vector3 LastScenarioStartlPosition => m_lastScenarioStartPosition;

    public bool IsUsingOrientation => m_useOrientation;

    public void LoadScenario(string key, string scene, Action? sceneLoaded = null, bool resetPosition = false, bool keepSamePos = false)
        => GenerateScenarioInternal(key, [scene], sceneLoaded, resetPosition, keepSamePos);

    public void LoadScenario(string key, string[] scenes, Action? scenarioLoaded = null, bool resetPosition = false, bool keepSamePos = false)
        => GenerateScenarioInternal(key, scenes, scenarioLoaded, resetPosition, keepSamePos);

    /// <summary>Destroys the scenario's roots now and asks for its scenes to unload; the callback runs next frame.</summary>
    public void UnloadScenario(string key, Action? callback = null) => StartRoutine(CleanRoutine(callback, key));

    public void UnloadAll(Action? callback = null) => StartRoutine(CleanRoutine(callback, null));

    /// <summary>The roots registered under a key; a key under which no root registered is an error.</summary>
    public List<SceneRoot> GetAllRootsForScenario(string scenarioId)
    {
        if (m_loadedSceneRoots.TryGetValue(scenarioId, out var roots)) return roots;
        throw new KeyNotFoundException($"No scene root registered under scenario '{scenarioId}'.");
    }

    /// <summary>Called by a root once it is placed: the next piece of content starts at its end point.</summary>
    public void RegisterRoot(SceneRoot newSceneRoot)
    {
        ArgumentNullException.ThrowIfNull(newSceneRoot);
        m_nextRootForward = Vector3.Normalize(newSceneRoot.EndPointForward);
        // A root authored without a facing would otherwise leave NaN behind for every later root.
        if (!float.IsFinite(m_nextRootForward.X)) m_nextRootForward = Vector3.Zero;
        m_nextRootPosition = newSceneRoot.transform.position + newSceneRoot.EndPoint;
        RootsOf(m_currentLoadingStage).Add(newSceneRoot);
    }

    private void GenerateScenarioInternal(string scenarioId, string[] scenes, Action? scenarioLoaded, bool resetPosition, bool keepSamePosition)
    {
        ArgumentNullException.ThrowIfNull(scenarioId);
        ArgumentNullException.ThrowIfNull(scenes);
        m_currentLoadingStage = scenarioId;

        Vector3 start;
        if (keepSamePosition) start = m_lastScenarioStartPosition;
        else if (resetPosition) start = m_lastScenarioStartPosition = Vector3.Zero;
        else start = m_lastScenarioStartPosition = m_nextRootPosition;
        m_nextRootPosition = start + m_sceneStartOffset;

        foreach (var sceneName in scenes) LoadScene(sceneName, scenarioId);
        StartRoutine(AfterSceneLoadedActions(scenarioLoaded));
    }

    /// <summary>Recorded even when the scene cannot load, so the unload asks for it like any other.</summary>
    private void LoadScene(string sceneName, string scenarioId)
    {
        if (!m_loadedSceneNames.TryGetValue(scenarioId, out var names)) m_loadedSceneNames[scenarioId] = names = new List<string>();
        names.Add(sceneName);
        SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
    }

    /// <summary>
    /// The engine carries out the queued loads at the start of the next frame, before routines resume,
    /// so one frame's wait is enough for every root of the scenario to have registered.
    /// </summary>
    private IEnumerator AfterSceneLoadedActions(Action? scenarioLoaded)
    {
        yield return null;
        scenarioLoaded?.Invoke();
        m_nextRootForward = Vector3.Zero;
    }

    private IEnumerator CleanRoutine(Action? callback, string? key)
    {
        if (key is not null)
        {
            UnloadStage(key);
            m_loadedSceneNames.Remove(key);
            m_loadedSceneRoots.Remove(key);
        }
        else
        {
            foreach (var scenarioId in m_loadedSceneNames.Keys.ToArray()) UnloadStage(scenarioId);
            m_loadedSceneRoots.Clear();
            m_loadedSceneNames.Clear();
        }
        yield return null;
        callback?.Invoke();
    }

    /// <summary>
    /// A scenario whose scenes carried no root still has its scenes unloaded: skipping them would keep
    /// them loaded for the rest of the run with nothing left that remembers them.
    /// </summary>
    private void UnloadStage(string scenarioid)
    {
        m_loadedSceneRoots.TryGetValue(scenarioid, out var roots);
        var own = ScenesHolding(roots);
        if (roots is not null)
        {
            foreach (var root in roots)
            {
                if (!IsAlive(root)) continue;
                AnnounceUnloading(root);
                Destroy(root.gameObject);
            }
        }
        if (!m_loadedSceneNames.TryGetValue(scenarioid, out var names)) return;

        var others = new HashSet<Scene>();
        foreach (var (key, list) in m_loadedSceneRoots)
        {
            if (key != scenarioid) others.UnionWith(ScenesHolding(list));
        }
        // By name the engine would pick the first loaded scene of that name every time: a scene loaded
        // twice (a chunk scene between chunks, a stage that repeats) would unload one copy twice and
        // keep the other, or take another scenario's copy. Each name gets its own copy, this
        // scenario's first.
        var requested = new HashSet<Scene>();
        foreach (var sceneName in names)
        {
            var scene = PickLoaded(sceneName, own, others, requested);
            if (scene is null) continue;
            requested.Add(scene);
            SceneManager.UnloadSceneAsync(scene);
        }
    }

    // A listener that throws must not keep the stage from going.
    private void AnnounceUnloading(SceneRoot root)
    {
        try
        {
            RootUnloading?.Invoke(root);
        }
        catch (Exception e)
        {
            Log.Error($"A listener to the unloading of '{root.gameObject.GetPath()}' failed: {e}", this);
        }
    }

    private static HashSet<Scene> ScenesHolding(List<SceneRoot>? roots)
    {
        var scenes = new HashSet<Scene>();
        if (roots is null) return scenes;
        foreach (var root in roots)
        {
            if (IsAlive(root) && root.gameObject.scene.isLoaded) scenes.Add(root.gameObject.scene);
        }
        return scenes;
    }

    /// <summary>The first loaded copy not yet asked for: one holding this scenario's roots, else one holding no other scenario's, else any.</summary>
    private static Scene? PickLoaded(string sceneName, HashSet<Scene> own, HashSet<Scene> others, HashSet<Scene> requested)
    {
        Scene? best = null;
        int bestRank = int.MaxValue;
        for (int i = 0; i < SceneManager.sceneCount; i++)
        {
            var scene = SceneManager.GetSceneAt(i);
            if (scene.name != sceneName || !scene.isLoaded || requested.Contains(scene)) continue;
            int rank = own.Contains(scene) ? 0 : others.Contains(scene) ? 2 : 1;
            if (rank < bestRank) (best, bestRank) = (scene, rank);
        }
        return best;
    }

    private List<SceneRoot> RootsOf(string scenarioId)
    {
        if (!m_loadedSceneRoots.TryGetValue(scenarioId, out var roots)) m_loadedSceneRoots[scenarioId] = roots = new List<SceneRoot>();
        return roots;
    }
}
