using Bellows.Audio;
using Bellows.Content;
using Bellows.Testing;

namespace Bellows.Tests.Content;

/// <summary>
/// Type names in content reach the engine's types and those of the assemblies the provider was given, and
/// no others, wherever the content names a type.
/// </summary>
public sealed class ContentTypeListTests : IDisposable
{
    private const string Scene = "Scenes/Named.scene.json";
    private const string Asset = "Resources/Data/Named.json";
    private readonly ScratchContent _content = new("content-type-list");

    // where, file, object path, field, the content that names the fixture type
    public static TheoryData<string, string, string, string, string> Sites => new()
    {
        { "component", Scene, "Root", "components[0].type", """{ "objects": [{ "name": "Root", "components": [{ "type": "FixtureValues" }] }] }""" },
        { "component by full name", Scene, "Root", "components[0].type", """{ "objects": [{ "name": "Root", "components": [{ "type": "Bellows.Tests.Content.FixtureValues" }] }] }""" },
        { "inline asset", Scene, "Root", "clip.$type", """{ "objects": [{ "name": "Root", "components": [{ "type": "AudioSource", "clip": { "$type": "FixtureAsset" } }] }] }""" },
        { "reference", Scene, "Root", "clip", """{ "objects": [{ "name": "Root", "components": [{ "type": "AudioSource", "clip": "@Data/Named:FixtureAsset" }] }] }""" },
        { "asset file", Asset, "", "$type", """{ "$type": "FixtureAsset", "title": "named" }""" },
    };

    [Theory]
    [MemberData(nameof(Sites))]
    public void A_type_of_an_assembly_the_provider_was_not_given_is_refused_as_unknown(string where, string file, string objectPath, string field, string json)
    {
        _content.Write(file, json);
        var provider = new JsonContentProvider(_content.Root);

        var e = Assert.Throws<ContentException>(() =>
        {
            if (file == Scene) provider.BuildScene("Named");
            else provider.LoadResource("Data/Named", typeof(Asset));
        });

        Assert.True((file, objectPath, field) == (e.File, e.ObjectPath, e.Field), $"{where}: the error is at {e.File} '{e.ObjectPath}' '{e.Field}'");
        Assert.StartsWith("unknown type '", e.Problem);
        Assert.EndsWith("' (only types of the content's assemblies can be named: Bellows)", e.Problem);
    }

    [Fact]
    public void Types_of_the_given_assemblies_resolve_everywhere_content_names_a_type_and_the_engine_s_always_do()
    {
        _content.Write(Asset, """{ "$type": "FixtureDerivedAsset", "title": "named", "bonus": 2 }""");
        _content.Write(Scene, """
            { "objects": [{ "name": "Root", "components": [
                { "type": "Bellows.Tests.Content.FixtureLinks", "asset": "@Data/Named:FixtureDerivedAsset", "inline": { "$type": "FixtureDerivedAsset", "bonus": 3 } },
                { "type": "AudioSource" }
            ] }] }
            """);
        var provider = new JsonContentProvider(_content.Root, FixtureContent.Types, typeof(FixtureContent).Assembly);
        Assert.Equal([typeof(World).Assembly, FixtureContent.Types], provider.TypeAssemblies);
        using var world = new TestWorld(provider);

        Assert.NotNull(world.LoadScene("Named"));

        var links = GameObject.Find("Root")!.GetComponent<FixtureLinks>()!;
        Assert.Equal(2, Assert.IsType<FixtureDerivedAsset>(links.asset).bonus);
        Assert.Equal(3, Assert.IsType<FixtureDerivedAsset>(links.inline).bonus);
        Assert.NotNull(links.GetComponent<AudioSource>());
        Assert.Empty(world.LogCapture.Errors);
    }

    public void Dispose() => _content.Dispose();
}
