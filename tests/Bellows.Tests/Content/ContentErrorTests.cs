namespace Bellows.Tests.Content;

public sealed class ContentErrorTests
{
    /// <summary>
    /// In these two cases the mistake lies in a prefab that the scene pulls in, so the error must
    /// name the prefab's file and not the scene's.
    /// </summary>
    private const string Loop = "Resources/Broken/Loop.prefab.json";
    private const string PingB = "Resources/Broken/PingB.prefab.json";

    // scene under Scenes/Broken/, file (empty: the scene's own), object path, field, problem
    public static TheoryData<string, string, string, string, string> Cases => new()
    {
        { "UnknownType", "", "Root/Child", "components[0].type", "unknown type 'NoSuchComponent'" },
        { "Ambiguous", "", "Root", "components[0].type", "'FixtureTwin' is ambiguous (Bellows.Tests.Content.Alpha.FixtureTwin, Bellows.Tests.Content.Beta.FixtureTwin)" },
        { "UnknownField", "", "Root", "cuont", "FixtureValues has no field 'cuont'" },
        { "BadValue", "", "Canvas/Label", "count", "expected a number, got \"big\"" },
        { "OutOfRange", "", "Root", "small", "300 is out of range for byte" },
        { "NotWhole", "", "Root", "numbers[1]", "expected a whole number, got 2.5" },
        { "EnumCase", "", "Root", "mode", "'run' is not a FixtureMode value (one of Idle, Walk, Run)" },
        { "MissingReference", "", "Root", "target", "no object 'Nowhere/Thing' in this file" },
        { "MissingComponent", "", "Root", "values", "'Root' has no FixtureValues component" },
        { "MissingMethod", "", "Root", "onFire[0].method", "FixtureListener has no method 'Explode'" },
        { "WrongArgument", "", "Root", "onFire[0].arg", "SetCount takes int, not string" },
        { "MissingTemplate", "", "Ghost", "template", "no template 'Prefabs/Nothing'" },
        { "BadOverride", "", "Turret/Barrel/Tip", "count", "expected a number, got true" },
        { "SelfTemplate", Loop, "Loop/Loop", "template", "template 'Broken/Loop' includes itself: Broken/Loop -> Broken/Loop" },
        { "TemplateCycle", PingB, "PingB/PingA", "template", "includes itself: Broken/PingA -> Broken/PingB -> Broken/PingA" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_content_is_one_error_naming_the_file_the_object_and_the_field(string scene, string file, string objectPath, string field, string problem)
    {
        // An empty file column stands for the scene itself: UnknownType becomes
        // Scenes/Broken/UnknownType.scene.json.
        if (file.Length == 0) file = $"Scenes/Broken/{scene}.scene.json";

        var e = Assert.Throws<ContentException>(() => FixtureContent.Provider().BuildScene($"Broken/{scene}"));

        Assert.Equal((file, objectPath, field), (e.File, e.ObjectPath, e.Field));
        // The problem column may be just a part of the text, as in the TemplateCycle row; the
        // start of the full message is pinned exactly below.
        Assert.Contains(problem, e.Problem);
        Assert.StartsWith($"{file} at '{objectPath}', field '{field}': ", e.Message);
    }

    [Fact]
    public void A_json_syntax_error_gives_the_line()
    {
        var e = Assert.Throws<ContentException>(() => FixtureContent.Provider().BuildScene("Broken/Syntax"));

        Assert.Equal("Scenes/Broken/Syntax.scene.json", e.File);
        // The check stops at the comma, so whatever follows the line number is free to change.
        Assert.StartsWith("bad JSON at line 4,", e.Problem);
    }

    [Fact]
    public void A_broken_scene_puts_nothing_into_the_live_world()
    {
        using var world = FixtureContent.World();
        // The event list is static and outlives a test, so entries from earlier ones must go
        // before the last assertion can mean anything.
        FixtureLifecycle.Events.Clear();

        Assert.Null(world.LoadScene("Broken/HalfBuilt"));
        // Stepping after the failed load gives any object that slipped into the world a chance to
        // wake and be caught.
        world.Step();

        var error = Assert.Single(world.LogCapture.Errors);
        Assert.Contains("Scenes/Broken/HalfBuilt.scene.json at 'Late', field 'value': expected a number, got \"two\"", error.Message);
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal(0, SceneManager.GetActiveScene().rootCount);
        Assert.Null(GameObject.Find("Early"));
        Assert.DoesNotContain(FixtureLifecycle.Events, e => e.Contains(".Awake", StringComparison.Ordinal));
    }

    [Fact]
    public void Content_that_fails_to_load_is_told_to_the_world_as_well_as_logged()
    {
        using var world = FixtureContent.World();
        var told = new List<string>();
        world.World.ContentFailed += told.Add;

        Assert.Null(world.LoadScene("Broken/BadValue"));
        Assert.Null(Resources.Load<GameObject>("Broken/RefA"));
        Assert.NotNull(world.LoadScene("Values"));

        Assert.Equal(2, told.Count);
        Assert.Equal(world.LogCapture.Errors.Select(e => e.Message), told);
        Assert.StartsWith("Scene 'Broken/BadValue' could not be loaded: Scenes/Broken/BadValue.scene.json", told[0]);
        Assert.StartsWith("Resources/Broken/RefA.prefab.json", told[1]);
    }

    [Fact]
    public void A_failed_load_keeps_nothing_it_built_on_the_way()
    {
        var provider = FixtureContent.Provider();

        // RefA fails after RefB, which points back at the unfinished RefA, was built along the way.
        var first = Assert.Throws<ContentException>(() => provider.LoadResource("Broken/RefA", typeof(GameObject)));
        // The same provider is used on purpose. Had it kept RefB from the first attempt, this load
        // would succeed with a link to an unfinished RefA; instead it builds RefB again, runs into
        // RefA and fails with the same message.
        var second = Assert.Throws<ContentException>(() => provider.LoadResource("Broken/RefB", typeof(GameObject)));

        Assert.Equal(("Resources/Broken/RefA.prefab.json", "target"), (first.File, first.Field));
        Assert.Equal(first.Message, second.Message);
    }
}
