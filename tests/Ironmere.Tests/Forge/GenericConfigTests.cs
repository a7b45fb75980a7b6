/*
 * Checks how a config type finds, caches and replaces its asset behind the static `Instance`
 * property. The world's content is wrapped in a `CountingContent` whose `Requests` record the
 * paths asked for, so a test can tell a cached read from a load. Each test builds its own world
 * over the fixture folder.
 */
using Bellows;
using Bellows.Testing;

namespace Ironmere.Tests.Forge;

public sealed class GenericConfigTests : IDisposable
{
    private static readonly string s_fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");

    private readonly TestWorld _world;
    private readonly CountingContent _content;

    public GenericConfigTests()
    {
        _world = TestGameContent.CreateWorld(s_fixtures);
        // Wrapped before any test reads `Instance`, so the first lookup is already counted.
        _content = new CountingContent(_world.World.Content!);
        _world.World.Content = _content;
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void An_asset_only_under_the_old_folder_is_found_by_the_second_lookup()
    {
        Assert.Equal("Configs", OldFolderConfig.Instance?.Where);
        // The full type name is tried first, and the same name under `Configs/` only after that
        // fails.
        Assert.Equal(["Ironmere.Tests.Forge.OldFolderConfig", "Configs/Ironmere.Tests.Forge.OldFolderConfig"], _content.Requests);
    }

    [Fact]
    public void When_both_exist_the_asset_at_the_bare_type_name_wins()
    {
        Assert.Equal("bare", BothPlacesConfig.Instance?.Where);
        Assert.Equal(["Ironmere.Tests.Forge.BothPlacesConfig"], _content.Requests);
    }

    [Fact]
    public void A_missing_asset_yields_none_without_a_word()
    {
        Assert.Null(MissingConfig.Instance);
        Assert.Equal(["Ironmere.Tests.Forge.MissingConfig", "Configs/Ironmere.Tests.Forge.MissingConfig"], _content.Requests);
        Assert.Empty(_world.LogCapture.Entries);
    }

    [Fact]
    public void Two_reads_give_the_same_asset_and_load_once()
    {
        var first = BothPlacesConfig.Instance;
        // Emptying the engine's resource cache shows the config keeps its own.
        Resources.UnloadUnusedAssets();
        var second = BothPlacesConfig.Instance;

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Single(_content.Requests);
    }

    [Fact]
    public void Writing_Instance_replaces_the_cached_asset_and_a_new_run_loads_afresh()
    {
        var replacement = new BothPlacesConfig { Where = "written" };
        // Written before anything was read, so the empty request list shows that neither the write
        // nor the read after it loads.
        BothPlacesConfig.Instance = replacement;
        Assert.Same(replacement, BothPlacesConfig.Instance);
        Assert.Empty(_content.Requests);

        // The written asset must not carry over into a new world, so the fixture's own value is
        // read again.
        using var next = TestGameContent.CreateWorld(s_fixtures);
        Assert.Equal("bare", BothPlacesConfig.Instance?.Where);
    }
}
