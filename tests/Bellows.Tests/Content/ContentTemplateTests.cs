/*
 * Loads the "Placed" scene and the prefabs beneath it to check how templates are copied,
 * overridden, linked and validated. Each test gets a fresh world from the field initialiser, then
 * reads objects by name or path and compares them with the cached template or with sibling copies.
 * FixtureLifecycle.Events is static and outlives a test, so the constructor empties it before
 * anything is loaded. The numbers asserted here come from the content folder, so a change there
 * must be matched here.
 */
using System.Numerics;
using Bellows.Testing;

namespace Bellows.Tests.Content;

public sealed class ContentTemplateTests : IDisposable
{
    private readonly TestWorld _world = FixtureContent.World();

    public ContentTemplateTests() => FixtureLifecycle.Events.Clear();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The path is relative to root, with a slash per level. A missing child fails here with a null
    /// reference, because the ! marks add no check at run time.
    /// </summary>
    private static FixtureValues ValuesAt(GameObject root, string path) => root.transform.Find(path)!.GetComponent<FixtureValues>()!;

    /// <summary>
    /// Reads the instance first and the template second: value is 9 against 1, and Barrel/Tip is
    /// (42, disabled) against (2, enabled). An override written into the shared template would show
    /// up in the second half.
    /// </summary>
    [Fact]
    public void An_instance_overrides_only_what_it_names_and_leaves_the_template_untouched()
    {
        _world.LoadScene("Placed");
        var turret = GameObject.Find("Turret 3")!;

        Assert.Equal(new Vector3(0, 0, 3), turret.transform.localPosition);
        ContentAssert.Same(Quat.Euler(0, 90, 0), turret.transform.localRotation);
        Assert.Equal(new Vector3(2, 2, 2), turret.transform.localScale);
        Assert.Equal(9, turret.GetComponent<FixtureLifecycle>()!.value);
        var barrel = ValuesAt(turret, "Barrel");
        Assert.Equal((1, 20, 4f), (barrel.count, barrel.stats.hp, barrel.stats.speed));
        var tip = ValuesAt(turret, "Barrel/Tip");
        Assert.Equal((42, false), (tip.count, tip.enabled));
        Assert.Equal(5, ValuesAt(turret, "Flag").count);

        var template = Resources.Load<GameObject>("Prefabs/Turret")!;
        Assert.Equal(1, template.GetComponent<FixtureLifecycle>()!.value);
        Assert.Equal((2, true), (ValuesAt(template, "Barrel/Tip").count, ValuesAt(template, "Barrel/Tip").enabled));
        Assert.Equal(1f, ValuesAt(template, "Barrel").stats.speed);
        // Flag was added by the instance, so it must not appear as a child of the template.
        Assert.Null(template.transform.Find("Flag"));
    }

    /// <summary>
    /// Same compares object identity, so a link still aimed at the template's Barrel would fail
    /// even though the names match.
    /// </summary>
    [Fact]
    public void References_inside_an_instance_point_at_its_own_copies_and_the_file_can_point_into_it()
    {
        _world.LoadScene("Placed");
        var turret = GameObject.Find("Turret 3")!;
        var links = turret.GetComponent<FixtureLinks>()!;

        Assert.Same(turret.transform.Find("Barrel")!.gameObject, links.target);
        Assert.Same(ValuesAt(turret, "Barrel/Tip"), links.values);
        var watcher = FixtureContent.Find<FixtureLinks>("Watcher");
        Assert.Same(turret.transform.Find("Barrel/Tip")!.gameObject, watcher.target);
        Assert.Same(links, watcher.other);
        // The field is declared as Component, so IsType checks the exact runtime type and count 7
        // tells which component was picked.
        Assert.Equal(7, Assert.IsType<FixtureValues>(watcher.any).count);
    }

    [Fact]
    public void Nested_templates_are_copied_with_their_own_overrides_and_references_at_every_level()
    {
        _world.LoadScene("Placed");
        var squad = GameObject.Find("Squad")!;
        var left = squad.transform.Find("Left")!.gameObject;
        var right = squad.transform.Find("Right")!.gameObject;

        Assert.Equal(new Vector3(-1, 0, 0), left.transform.localPosition);
        Assert.Equal(new Vector3(1, 0, 0), right.transform.localPosition);
        // Left keeps 1 while Right has 7, so an override in one nested copy does not leak into its
        // sibling.
        Assert.Equal((1, 7), (ValuesAt(left, "Barrel").count, ValuesAt(right, "Barrel").count));
        var links = squad.GetComponent<FixtureLinks>()!;
        Assert.Same(right.transform.Find("Barrel")!.gameObject, links.target);
        Assert.Same(left.GetComponent<FixtureLinks>(), links.other);
        // Each nested copy must link to its own Barrel, not to the one in the other copy or in a
        // template.
        Assert.Same(left.transform.Find("Barrel")!.gameObject, left.GetComponent<FixtureLinks>()!.target);
        Assert.Same(right.transform.Find("Barrel")!.gameObject, right.GetComponent<FixtureLinks>()!.target);
    }

    /// <summary>
    /// The variant has its own name, pose and value (50), yet its link must still lead to the
    /// Barrel under its own root.
    /// </summary>
    [Fact]
    public void A_template_whose_root_is_an_instance_of_another_is_a_variant_of_it()
    {
        var heavy = Resources.Load<GameObject>("Prefabs/HeavyTurret")!;

        Assert.Equal("HeavyTurret", heavy.name);
        Assert.Equal(new Vector3(3, 3, 3), heavy.transform.localScale);
        Assert.Equal(new Vector3(5, 0, 0), heavy.transform.localPosition);
        Assert.Equal(50, heavy.GetComponent<FixtureLifecycle>()!.value);
        Assert.Same(heavy.transform.Find("Barrel")!.gameObject, heavy.GetComponent<FixtureLinks>()!.target);
    }

    [Fact]
    public void Instantiate_of_a_loaded_template_points_internal_references_at_the_copy()
    {
        var template = Resources.Load<GameObject>("Prefabs/Turret")!;
        Assert.Same(template, template.GetComponent<FixtureLinks>()!.prefab); // a template may name itself

        var copy = EngineObject.Instantiate(template);

        var links = copy.GetComponent<FixtureLinks>()!;
        Assert.Same(copy.transform.Find("Barrel")!.gameObject, links.target);
        Assert.Same(ValuesAt(copy, "Barrel/Tip"), links.values);
        // Copying must leave the source alone: its link still leads to its own Barrel.
        Assert.Same(template.transform.Find("Barrel")!.gameObject, template.GetComponent<FixtureLinks>()!.target);
    }

    [Fact]
    public void Templates_are_validated_once_filled_and_only_their_copies_in_a_scene_wake_up()
    {
        _world.LoadScene("Placed");

        var turretEvents = FixtureLifecycle.Events.Where(e => e.StartsWith("Turret", StringComparison.Ordinal)).ToArray();
        // Value 9 in the instance's OnValidate shows that validation runs after overrides are
        // applied. The template is validated once with its own 1 and has no Awake entry.
        Assert.Equal(["Turret.OnValidate:1", "Turret 3.OnValidate:9", "Turret 3.Awake:9"], turretEvents);
    }
}
