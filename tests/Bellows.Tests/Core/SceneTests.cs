/*
 * Checks loading and unloading scenes by name, against a content provider that builds its scenes
 * in code. A request made through SceneManager is carried out in the following world step, so a
 * test makes the request, steps, and then looks at the operation, the objects and the log. Two of
 * the listed names throw when built, which covers both a content error and an unexpected
 * exception. The constructor empties the static lifecycle list so that recorded hooks come from
 * the current test.
 */
using Bellows.Testing;

namespace Bellows.Tests;

public sealed class SceneTests : IDisposable
{
    /// <summary>Scenes made in code: each builds one detached root holding a recording behaviour.</summary>
    private sealed class CodeContent : IContentProvider
    {
        public IReadOnlyList<string> BuildList { get; } = ["Main", "Stage", "Broken", "Crash"];

        public bool HasScene(string name) => BuildList.Contains(name);

        public IReadOnlyList<GameObject> BuildScene(string name)
        {
            // Both throwing names are in BuildList and so pass HasScene, which makes the failure
            // happen during the build and not at lookup.
            if (name == "Crash") throw new NotSupportedException("the source fell over");
            if (name == "Broken") throw new ContentException("Scenes/Broken.scene.json", "Root/Child", "m_speed", "expected a number");
            var root = GameObject.CreateDetached(name + "Root");
            // Added without activation, so the lifecycle calls come when the load brings the root
            // into the world.
            root.AddExisting(new Recording(), activate: false);
            return [root];
        }

        public object? LoadResource(string path, Type type) => null;

        public IReadOnlyList<object> LoadAllResources(string folder, Type type) => [];
    }

    private readonly TestWorld _world = new(new CodeContent());

    public SceneTests() => Recorder.Clear();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Additive_load_completes_on_the_next_frame_and_unload_removes_it()
    {
        _world.LoadScene("Main");
        var loaded = new List<string>();
        SceneManager.sceneLoaded += (s, mode) => loaded.Add($"{s.name} {mode}");

        var op = SceneManager.LoadSceneAsync("Stage", LoadSceneMode.Additive);
        Assert.False(op.isDone);
        Assert.Null(GameObject.Find("StageRoot"));

        _world.Step();
        Assert.True(op.isDone);
        Assert.Equal(["Stage Additive"], loaded);
        // The scene comes in early enough in the step for its behaviour to get a whole frame,
        // Start to LateUpdate, at once.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], Recorder.Of("StageRoot"));
        Assert.Equal("Main", SceneManager.GetActiveScene().name);
        // "Stage" is second in BuildList, hence index 1.
        Assert.Equal(1, SceneManager.GetSceneByName("Stage").buildIndex);

        var unload = SceneManager.UnloadSceneAsync("Stage");
        _world.Step();
        Assert.True(unload.isDone);
        Assert.Null(GameObject.Find("StageRoot"));
        // The list still holds the calls from the load, so the comparison takes its last two
        // entries.
        Assert.Equal(["OnDisable", "OnDestroy"], Recorder.Of("StageRoot")[^2..]);
        Assert.False(SceneManager.GetSceneByName("Stage").IsValid());
    }

    [Fact]
    public void Single_load_replaces_everything_but_the_persistent_objects()
    {
        _world.LoadScene("Main");
        var keep = new GameObject("Keep");
        EngineObject.DontDestroyOnLoad(keep);
        var drop = new GameObject("Drop");

        SceneManager.LoadScene("Stage");
        _world.Step();

        // Keep and Drop were created alike while Main was active; the DontDestroyOnLoad call is
        // what sets them apart.
        Assert.True(EngineObject.IsAlive(keep));
        Assert.False(EngineObject.IsAlive(drop));
        Assert.Null(GameObject.Find("MainRoot"));
        Assert.NotNull(GameObject.Find("StageRoot"));
        Assert.Equal("Stage", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_scene_with_bad_content_logs_one_error_and_leaves_the_world_as_it_was()
    {
        _world.LoadScene("Main");
        var op = SceneManager.LoadSceneAsync("Broken");
        _world.Step();

        Assert.True(op.isDone);
        // A failed operation is done as well, so isDone alone does not mean success; error tells
        // the two apart.
        Assert.NotNull(op.error);
        var error = Assert.Single(_world.LogCapture.Errors);
        Assert.Contains("Scenes/Broken.scene.json at 'Root/Child', field 'm_speed': expected a number", error.Message);
        Assert.NotNull(GameObject.Find("MainRoot"));
        Assert.Equal("Main", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_content_source_that_throws_anything_else_is_logged_and_the_frame_goes_on()
    {
        var op = SceneManager.LoadSceneAsync("Crash", LoadSceneMode.Additive);
        _world.Step();
        Assert.True(op.isDone);
        Assert.Contains("the source fell over", Assert.Single(_world.LogCapture.Errors).Message);
        Assert.False(SceneManager.GetSceneByName("Crash").IsValid());
    }

    [Fact]
    public void An_unknown_scene_is_an_error_too()
    {
        // An unknown name does not throw here: the helper returns null and the reason goes to the
        // log.
        Assert.Null(_world.LoadScene("Nowhere"));
        Assert.Single(_world.LogCapture.Errors);
    }
}
