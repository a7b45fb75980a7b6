using Bellows.Content;

namespace Bellows.Tests.Content;

/// <summary>
/// A content file may hold a value of megabytes (a pasted blob, a generated file gone wrong); its error
/// message quotes the start of it and says how long it was, so the log keeps one readable line.
/// </summary>
public sealed class ContentQuoteTests : IDisposable
{
    private const int Length = 1_000_000;

    // Letters that repeat every ten, so a quote of the first 200 is easy to name and a longer one to spot.
    private static readonly string s_huge = string.Concat(Enumerable.Repeat("abcdefghij", Length / 10));

    private readonly string _root = Path.Combine(Path.GetTempPath(), "bellows-quote-tests", Guid.NewGuid().ToString("n"));

    // A scene with %V% where the long text goes (%N% for a number literal): a value, a key, a name or a reference.
    public static TheoryData<string, string> Scenes => new()
    {
        { "enum value", """{ "objects": [{ "name": "Root", "components": [{ "type": "FixtureValues", "mode": "%V%" }] }] }""" },
        { "number given text", """{ "objects": [{ "name": "Root", "components": [{ "type": "FixtureValues", "count": "%V%" }] }] }""" },
        { "colour", """{ "objects": [{ "name": "Root", "components": [{ "type": "FixtureValues", "hex": "%V%" }] }] }""" },
        { "field key", """{ "objects": [{ "name": "Root", "components": [{ "type": "FixtureValues", "%V%": 1 }] }] }""" },
        { "component type", """{ "objects": [{ "name": "Root", "components": [{ "type": "%V%" }] }] }""" },
        { "reference without a mark", """{ "objects": [{ "name": "Root", "components": [{ "type": "FixtureLinks", "target": "%V%" }] }] }""" },
        { "object reference", """{ "objects": [{ "name": "Root", "components": [{ "type": "FixtureLinks", "target": "#%V%" }] }] }""" },
        { "resource reference", """{ "objects": [{ "name": "Root", "components": [{ "type": "FixtureLinks", "asset": "@%V%" }] }] }""" },
        { "component type of a reference", """{ "objects": [{ "name": "Root", "components": [{ "type": "FixtureLinks", "values": "#Root:%V%" }] }] }""" },
        { "listener method", """{ "objects": [{ "name": "Root", "components": [{ "type": "FixtureListener", "onFire": [{ "target": "#Root:FixtureListener", "method": "%V%" }] }] }] }""" },
        { "layer name", """{ "objects": [{ "name": "Root", "layer": "%V%" }] }""" },
        { "object key", """{ "objects": [{ "name": "Root", "%V%": true }] }""" },
        { "object name", """{ "objects": [{ "name": "%V%", "components": [{ "type": "FixtureValues", "count": "two" }] }] }""" },
        { "name in a child's path", """{ "objects": [{ "name": "Root", "children": [{ "name": "%V%", "children": [{ "name": "Leaf", "tag": 5 }] }] }] }""" },
        { "template path", """{ "objects": [{ "template": "%V%", "name": "Ghost" }] }""" },
        { "number literal", """{ "objects": [{ "name": "Root", "components": [{ "type": "FixtureValues", "small": %N% }] }] }""" },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_huge_value_is_quoted_by_its_first_200_characters_and_its_length(string where, string scene)
    {
        // Digits for a number literal, letters everywhere else.
        string value = scene.Contains("%N%", StringComparison.Ordinal) ? new string('7', Length) : s_huge;
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        File.WriteAllText(Path.Combine(_root, "Scenes", "Long.scene.json"), scene.Replace("%N%", value).Replace("%V%", value));

        var e = Assert.Throws<ContentException>(() => new JsonContentProvider(_root, FixtureContent.Types).BuildScene("Long"));

        Assert.True(e.Message.Length < 1200, $"{where}: the message is {e.Message.Length} characters: {e.Message[..Math.Min(e.Message.Length, 600)]}");
        Assert.Contains(value[..200] + $"… ({Length} characters)", e.Message);
        Assert.DoesNotContain(value[..201], e.Message);
    }

    [Fact]
    public void A_short_value_is_quoted_whole()
    {
        var text = new string('x', 200);
        Directory.CreateDirectory(Path.Combine(_root, "Scenes"));
        File.WriteAllText(Path.Combine(_root, "Scenes", "Short.scene.json"), $$"""{ "objects": [{ "name": "Root", "components": [{ "type": "FixtureValues", "mode": "{{text}}" }] }] }""");

        var e = Assert.Throws<ContentException>(() => new JsonContentProvider(_root, FixtureContent.Types).BuildScene("Short"));

        Assert.Contains($"'{text}' is not a FixtureMode value", e.Message);
        Assert.DoesNotContain("characters)", e.Message);
    }

    [Fact]
    public void A_scene_by_a_huge_name_is_logged_in_one_short_line()
    {
        using var world = FixtureContent.World();

        Assert.Null(world.LoadScene(s_huge));

        var error = Assert.Single(world.LogCapture.Errors);
        Assert.True(error.Message.Length < 1200, $"the message is {error.Message.Length} characters");
        Assert.Contains($"Scene '{s_huge[..200]}… ({Length} characters)' could not be loaded", error.Message);
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
        }
        catch (IOException) { }
    }
}
