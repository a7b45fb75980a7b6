/*
 * Checks that JSON content ends up in typed fields, both on a scene component and on assets. The
 * theory walks a table of field names and expected values, reading each field by reflection from a
 * newly built "Values" scene. The other tests cover what a single field cannot show: defaults that
 * survive, links between assets, the moment OnLoaded runs and the error for an asset with no
 * usable type.
 */
using System.Numerics;
using System.Reflection;

namespace Bellows.Tests.Content;

public sealed class ContentValueTests
{
    /// <summary>
    /// Each call builds the scene again through a new provider, so rows share no component. Single
    /// requires the scene to have exactly one root.
    /// </summary>
    private static FixtureValues LoadValues()
        => FixtureContent.Provider().BuildScene("Values").Single().GetComponent<FixtureValues>()!;

    /// <summary>
    /// The first column must match a FixtureValues field name exactly, private ones included.
    /// Several values are picked to be telling: 9,000,000,000 does not fit an int, 255 is the
    /// largest byte, and null must replace the label's "default".
    /// </summary>
    public static TheoryData<string, object?> Kinds => new()
    {
        { "count", 42 },
        { "big", 9_000_000_000L },
        { "small", (byte)255 },
        { "ratio", 0.25f },
        { "precise", 0.125 },
        { "flag", true },
        { "label", null },
        { "letter", 'x' },
        { "mode", FixtureMode.Run },
        { "flags", FixtureFlags.Red | FixtureFlags.Blue },
        { "v2", new Vector2(1, 2) },
        { "v3", new Vector3(1, 2, 3) },
        { "v3Object", new Vector3(0, 5, 0) },
        { "v4", new Vector4(1, 2, 3, 4) },
        { "euler", Quat.Euler(0, 90, 0) },
        { "raw", Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2) },
        { "hex", new Color(1, 0, 0, 128 / 255f) },
        { "rgb", new Color(0, 1, 0, 1) },
        { "rgbaObject", new Color(0, 0, 1, 1) },
        { "numbers", new[] { 1, 2, 3 } },
        { "words", new List<string> { "a", "b" } },
        { "scores", new Dictionary<string, int> { ["gold"] = 3, ["silver"] = 2 } },
        { "range", new FixtureRange { min = 1, max = 2.5f } },
        { "_secret", 7 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_of_value_lands_in_its_field(string field, object? expected)
    {
        var values = LoadValues();
        // NonPublic is needed to reach _secret; without it GetField returns null and that row
        // fails.
        var info = typeof(FixtureValues).GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!;
        ContentAssert.Same(expected, info.GetValue(values));
    }

    [Fact]
    public void A_record_keeps_the_fields_its_object_leaves_out_and_lists_of_records_are_built_whole()
    {
        var values = LoadValues();

        Assert.Equal(5, values.stats.hp); // from the field's initialiser
        Assert.Equal(3f, values.stats.speed);
        Assert.Equal(["fast"], values.stats.tags);
        // The list starts empty, so both records here were created by the loader.
        Assert.Equal([1, 2], values.waves.Select(w => w.hp));
        Assert.Equal([1f, 0.5f], values.waves.Select(w => w.speed));
    }

    [Fact]
    public void An_asset_is_filled_with_nested_records_and_lists_named_after_its_path_then_told_it_loaded()
    {
        using var world = FixtureContent.World();

        var settings = Resources.Load<FixtureAsset>("Data/Settings")!;

        Assert.Equal("Settings", settings.name);
        Assert.Equal("Data/Settings", settings.ResourcePath);
        Assert.Equal((30, "boss"), (settings.stats.hp, settings.stats.tags.Single()));
        Assert.Equal([1, 2], settings.levels.Select(l => l.hp));
        Assert.Equal(["a", "b"], settings.levels[0].tags);
        Assert.Equal(1.5f, settings.levels[1].speed);
        // LoadedTitle is copied inside OnLoaded, so seeing "Settings" shows the fields were filled
        // before the call, and the count of 1 shows it ran once.
        Assert.Equal(("Settings", 1), (settings.LoadedTitle, settings.LoadedCalls));
        // Assets that refer to each other meet in the middle: both ends are the cached instances.
        var other = Assert.IsType<FixtureDerivedAsset>(settings.next);
        Assert.Equal(2, other.bonus);
        Assert.Same(settings, other.next);
        Assert.Same(other, Resources.Load<FixtureAsset>("Data/Other"));
    }

    [Fact]
    public void An_asset_without_a_type_takes_the_concrete_type_it_is_loaded_as_and_is_an_error_otherwise()
    {
        Assert.Equal("No type given", ((FixtureAsset)FixtureContent.Provider().LoadResource("Data/Untyped", typeof(FixtureAsset))!).title);

        // Asking for the base Asset gives no concrete type to fall back on, so the load must throw
        // and name both the file and the missing "$type" field.
        var e = Assert.Throws<ContentException>(() => FixtureContent.Provider().LoadResource("Data/Untyped", typeof(Asset)));
        Assert.Equal(("Resources/Data/Untyped.json", "$type"), (e.File, e.Field));
    }
}
