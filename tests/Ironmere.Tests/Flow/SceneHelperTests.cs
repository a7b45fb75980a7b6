/*
 * Checks SceneHelper, which loads, unloads and reloads scenes by name and reports with a bool
 * whether the request was accepted. True does not mean finished: each test steps a frame before it
 * looks at the loaded scenes.
 */
using Bellows;
using Bellows.Testing;
using VexaGameplay;

namespace Ironmere.Tests.Flow;

public sealed class SceneHelperTests : IDisposable
{
    private readonly TestWorld _world = TestGameContent.CreateWorld(Path.Combine(AppContext.BaseDirectory, "Fixtures", "flow"));

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Scenes_load_and_unload_by_name_only_when_the_build_list_or_the_loaded_scenes_hold_them()
    {
        Assert.Equal(["Handler", "OrientedHandler", "Straight", "Turn", "Ramp", "Loose"], SceneHelper.GetAllSceneNamesInBuildIndex());
        Assert.False(SceneHelper.IsSceneValid(""));
        Assert.False(SceneHelper.LoadSceneByName("Nowhere", LoadSceneMode.Additive));
        // Loose is in the build list but not loaded yet, so there is nothing to unload and the
        // call returns false.
        Assert.False(SceneHelper.UnloadScene("Loose"));

        Assert.True(SceneHelper.LoadSceneByName("Loose", LoadSceneMode.Additive));
        _world.Step();
        Assert.True(SceneManager.GetSceneByName("Loose").isLoaded);
        // Covers the refused calls above as well: they answer false without logging an error.
        Assert.Empty(_world.LogCapture.Errors);

        Assert.True(SceneHelper.UnloadScene("Loose"));
        _world.Step();
        Assert.False(SceneManager.GetSceneByName("Loose").isLoaded);
    }

    [Fact]
    public void Reloading_replaces_every_loaded_scene_with_a_fresh_active_one()
    {
        _world.LoadScene("Ramp");
        _world.LoadScene("Loose", LoadSceneMode.Additive);
        // Held to tell a fresh copy of Ramp from the old one, since both have the same name. Only
        // Ramp, the active scene, comes back; the added Loose does not.
        var before = EngineObject.FindObjectOfType<SceneRoot>()!;

        SceneHelper.ReloadScene();
        _world.Step();

        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal("Ramp", SceneManager.GetActiveScene().name);
        Assert.False(EngineObject.IsAlive(before));
        Assert.True(EngineObject.IsAlive(EngineObject.FindObjectOfType<SceneRoot>()));
    }
}
