/*
 * Loads the Links scene into a new world for each test and checks what its references turned into.
 * Hash references must give the live objects of the scene, at references the shared templates and
 * assets that Resources.Load also returns. That is why the checks use Assert.Same: an equal copy
 * would be wrong.
 */
using System.Numerics;
using Bellows.Testing;

namespace Bellows.Tests.Content;

public sealed class ContentReferenceTests : IDisposable
{
    private readonly TestWorld _world = FixtureContent.World();

    /// <summary>
    /// A scene that fails to load returns null, so this stops at the cause before the tests trip
    /// over missing objects.
    /// </summary>
    public ContentReferenceTests() => Assert.NotNull(_world.LoadScene("Links"));

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Hash_references_reach_objects_and_components_anywhere_in_the_file_even_further_down()
    {
        var links = FixtureContent.Find<FixtureLinks>("Holder");
        var later = GameObject.Find("World/Later")!;

        Assert.Same(later, links.target);
        Assert.Same(later.GetComponent<FixtureValues>(), links.values); // the field's own type picks the component
        Assert.Same(GameObject.Find("World")!.transform, links.anchor);
        Assert.Same(later.GetComponent<FixtureLinks>(), links.other);
        Assert.Same(later.GetComponent<FixtureValues>(), links.any); // ":Type" picks one for a general field
        // The list keeps the order written in the scene, with World's child Later before the
        // separate Holder.
        Assert.Equal(["World", "Later", "Holder"], links.many.Select(g => g.name));
    }

    [Fact]
    public void At_references_give_the_shared_template_its_root_component_and_cached_assets()
    {
        var links = FixtureContent.Find<FixtureLinks>("Holder");
        var template = Resources.Load<GameObject>("Prefabs/Turret")!;

        // The field holds the template itself, not an instance of it, so changing it through the
        // link would change it for other users too.
        Assert.Same(template, links.prefab);
        Assert.True(template.IsTemplate);
        Assert.Same(template.GetComponent<FixtureLinks>(), links.prefabLinks);
        Assert.Same(Resources.Load<FixtureAsset>("Data/Settings"), links.asset);
    }

    [Fact]
    public void An_asset_written_in_place_takes_its_type_from_the_dollar_type_key()
    {
        var inline = Assert.IsType<FixtureDerivedAsset>(FixtureContent.Find<FixtureLinks>("Holder").inline);

        // The load hook must run once for an asset written in place, just as for one with its own
        // file. Having no file, it has no resource path either.
        Assert.Equal(("inline", 3, 1), (inline.title, inline.bonus, inline.LoadedCalls));
        Assert.Null(inline.ResourcePath);
    }

    [Fact]
    public void Types_are_found_by_assembly_whatever_their_namespace_and_a_transform_type_replaces_the_transform()
    {
        var panel = GameObject.Find("Panel")!;

        Assert.Equal(4, panel.GetComponent<FixtureGlobal>()!.tally);
        Assert.Equal(9, panel.GetComponent<Alpha.FixtureTwin>()!.side);
        // The panel's transform is the FixtureRect itself, and it still takes ordinary transform
        // fields such as the local position.
        var rect = Assert.IsType<FixtureRect>(panel.transform);
        Assert.Equal(new Vector2(0.5f, 0.25f), rect.anchorMin);
        Assert.Equal(new Vector3(1, 2, 0), rect.localPosition);
        // The child must hang from the replacement, not from a transform that was swapped out.
        Assert.Same(rect, GameObject.Find("Panel/Label")!.transform.parent);
    }
}
