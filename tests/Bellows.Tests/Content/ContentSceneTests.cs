/*
 * Covers the way from content files to live scenes and shared resources. Scene loads and unloads
 * started through SceneManager are only queued, and the next world step carries them out.
 * Resources.Load and the provider hand back one cached object per path, and a missing path gives
 * null. Tests that need no world state ask a provider directly.
 */
using Bellows.Content;
using Bellows.Testing;

namespace Bellows.Tests.Content;

public sealed class ContentSceneTests : IDisposable
{
    private readonly TestWorld _world = FixtureContent.World();

    /// <summary>
    /// The world is made by the field initialiser before this runs, so the static list starts empty
    /// for the test itself.
    /// </summary>
    public ContentSceneTests() => FixtureLifecycle.Events.Clear();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void An_additive_load_completes_on_the_next_step_and_an_unload_removes_it()
    {
        var loaded = new List<string>();
        SceneManager.sceneLoaded += (scene, mode) => loaded.Add($"{scene.name} {mode}");

        var load = SceneManager.LoadSceneAsync("Placed", LoadSceneMode.Additive);
        // Nothing may happen before the step: the operation is pending and the scene's objects
        // can't be found yet.
        Assert.False(load.isDone);
        Assert.Null(GameObject.Find("Turret 3"));

        _world.Step();
        Assert.True(load.isDone);
        Assert.Null(load.error);
        Assert.Equal(["Placed Additive"], loaded);
        Assert.NotNull(GameObject.Find("Turret 3"));
        Assert.Contains("Turret 3.Awake:9", FixtureLifecycle.Events);
        // The index is the zero-based place in the build list Values, Links, Placed, Listeners.
        Assert.Equal(2, SceneManager.GetSceneByName("Placed").buildIndex);

        var unload = SceneManager.UnloadSceneAsync("Placed");
        // The unload waits for a step too, and OnDestroy has run by the end of it.
        _world.Step();
        Assert.True(unload.isDone);
        Assert.Null(GameObject.Find("Turret 3"));
        Assert.Contains("Turret 3.OnDestroy:9", FixtureLifecycle.Events);
        Assert.False(SceneManager.GetSceneByName("Placed").IsValid());
    }

    [Fact]
    public void Resources_load_gives_the_same_template_and_asset_every_time_and_null_for_a_missing_path()
    {
        var template = Resources.Load<GameObject>("Prefabs/Turret");

        Assert.NotNull(template);
        Assert.Same(template, Resources.Load<GameObject>("Prefabs/Turret"));
        // Asking for a component type gives that component on the root of the same template, not a
        // second template.
        Assert.Same(template.GetComponent<FixtureLinks>(), Resources.Load<FixtureLinks>("Prefabs/Turret"));
        Assert.Same(Resources.Load<FixtureAsset>("Data/Settings"), Resources.Load<FixtureAsset>("Data/Settings"));
        Assert.Null(Resources.Load<GameObject>("Prefabs/Nowhere"));
        Assert.Null(Resources.Load<FixtureAsset>("Data/Nothing"));
        // A missing resource is an ordinary answer, so it must not be logged as an error.
        Assert.Empty(_world.LogCapture.Errors);

        // The provider keeps one template per path whichever type it is asked for.
        var provider = FixtureContent.Provider();
        // The component type is asked for first here, so the object load that follows has to find
        // the template already kept under that path.
        var links = (FixtureLinks)provider.LoadResource("Prefabs/Turret", typeof(FixtureLinks))!;
        Assert.Same(links.gameObject, provider.LoadResource("Prefabs/Turret", typeof(GameObject)));
    }

    [Fact]
    public void Load_all_returns_every_resource_of_the_type_under_a_folder_in_path_order()
    {
        // The order follows the paths and not the titles, which would put "No type given" first.
        Assert.Equal(["Other", "Settings", "No type given"], Resources.LoadAll<FixtureAsset>("Data").Select(a => a.title));
        Assert.Equal(["HeavyTurret", "Squad", "Turret"], Resources.LoadAll<FixtureLinks>("Prefabs").Select(l => l.name));
        // An unknown folder gives an empty result, not null.
        Assert.Empty(Resources.LoadAll<FixtureAsset>("Nowhere"));
    }

    [Fact]
    public void Builtin_paths_come_from_the_registry_and_are_made_once()
    {
        BuiltinAssets.Register("Builtin/Fixtures/Thing", () => new FixtureAsset { title = "made" });

        var thing = Resources.Load<FixtureAsset>("Builtin/Fixtures/Thing");

        // The factory sets only the title; the name is taken from the last part of the path.
        Assert.Equal(("made", "Thing"), (thing?.title, thing?.name));
        Assert.Same(thing, Resources.Load<FixtureAsset>("Builtin/Fixtures/Thing"));
        Assert.Null(Resources.Load<FixtureAsset>("Builtin/Fixtures/Missing"));
    }

    [Fact]
    public void The_build_list_comes_from_build_json_and_other_scene_files_still_load()
    {
        var provider = FixtureContent.Provider();

        Assert.Equal(["Values", "Links", "Placed", "Listeners"], provider.BuildList);
        // Syntax holds bad JSON and still counts as a scene, so HasScene doesn't depend on the
        // content being readable.
        Assert.True(provider.HasScene("Broken/Syntax"));
        Assert.False(provider.HasScene("Nowhere"));
        // A name that climbs out of the Scenes folder is not a scene, even though build.json lies
        // there.
        Assert.False(provider.HasScene("../build"));
    }

    [Fact]
    public void Test_content_finds_the_shipped_content_folder()
    {
        // Other tests load from this root, so a wrong path shows up here by itself.
        Assert.True(Directory.Exists(Path.Combine(TestContent.ContentRoot, "Resources")));
    }
}
