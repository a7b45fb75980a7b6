/*
 * Checks the Json class through small nested types: the exact text ToJson writes, and what
 * FromJson and FromJsonOverwrite make of text they are given. The expected strings rest on the
 * nested types' field order, visibility, attributes and initial values, so a change to one of
 * those types means a change to the literals as well. Round trips compare the text again after
 * reading, which covers fields that have no assertion of their own. The error tests feed in text
 * that is broken or does not fit a field and look at the FieldPath of the JsonFormatException.
 */
using System.Numerics;
using Bellows.Net;

namespace Bellows.Tests.Net;

public class JsonTests
{
    /// <summary>
    /// The explicit 5 differs from the member's position, 1, so the expected text shows that the
    /// value is written and not the index.
    /// </summary>
    public enum Mood { Calm, Angry = 5 }

    public struct Metadata
    {
        public int key;
        public Vector3 vector3Value;
        public int integerValue;
        public float floatValue;
    }

    public struct Frame
    {
        public Vector3 position;
        public Quaternion rotation;
        public int events;
        /// <summary>
        /// Stays null in a struct that does not set it, as in the first frame of the round-trip
        /// test, where it is written as [].
        /// </summary>
        public List<Metadata> metadata;
    }

    public class GhostData
    {
        public string m_fileName = "";
        public float m_recordingTime;
        public float m_frameRate;
        public List<Frame> m_frames = new();
    }

    public class Base
    {
        public int m_level = 1;
        /// <summary>
        /// Private, yet written and read because of the attribute. Secret gives the tests a way to
        /// look at it.
        /// </summary>
        [SerializeField] private string _secret = "s";
        public string Secret => _secret;
    }

    public sealed class Derived : Base
    {
        public Mood mood = Mood.Angry;
        public int[] scores = [];
        public Color tint = Color.white;
        public Inner inner = new();
        [NonSerialized] public int skipped = 7;
        /// <summary>
        /// Private without the attribute, so it is left out of the text and a value for it in the
        /// text is ignored.
        /// </summary>
        private int _hidden = 3;
        public int Hidden => _hidden;
        public Derived() { _hidden = 3; }
    }

    public sealed class Inner
    {
        public string label = "in";
        public List<string> tags = new();
    }

    public sealed class Floats
    {
        public float a;
        public double b;
    }

    [Fact]
    public void A_ghost_record_round_trips_with_nested_lists_and_keys_in_declared_order()
    {
        var ghost = new GhostData { m_fileName = "Track_l3_g0", m_recordingTime = 12.5f, m_frameRate = 30f };
        ghost.m_frames.Add(new Frame { position = new Vector3(1, 2, 3), rotation = new Quaternion(0, 0.5f, 0, 0.8660254f), events = 5 });
        ghost.m_frames.Add(new Frame
        {
            position = new Vector3(-1.25f, 0, 9),
            rotation = Quaternion.Identity,
            metadata = [new Metadata { key = 2, vector3Value = new Vector3(0.1f, 0.2f, 0.3f), integerValue = 4, floatValue = 0.75f }],
        });

        string json = Json.ToJson(ghost);

        Assert.Equal(
            "{\"m_fileName\":\"Track_l3_g0\",\"m_recordingTime\":12.5,\"m_frameRate\":30,\"m_frames\":[" +
            "{\"position\":{\"x\":1,\"y\":2,\"z\":3},\"rotation\":{\"x\":0,\"y\":0.5,\"z\":0,\"w\":0.8660254},\"events\":5,\"metadata\":[]}," +
            "{\"position\":{\"x\":-1.25,\"y\":0,\"z\":9},\"rotation\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1},\"events\":0,\"metadata\":[" +
            "{\"key\":2,\"vector3Value\":{\"x\":0.1,\"y\":0.2,\"z\":0.3},\"integerValue\":4,\"floatValue\":0.75}]}]}",
            json);

        var back = Json.FromJson<GhostData>(json);
        Assert.Equal(ghost.m_fileName, back.m_fileName);
        Assert.Equal(ghost.m_recordingTime, back.m_recordingTime);
        Assert.Equal(2, back.m_frames.Count);
        Assert.Equal(ghost.m_frames[0].rotation, back.m_frames[0].rotation);
        // The list was null before writing and is empty after reading, so the two frames differ
        // here although their text is the same.
        Assert.Empty(back.m_frames[0].metadata);
        Assert.Equal(ghost.m_frames[1].metadata[0], back.m_frames[1].metadata[0]);
        Assert.Equal(json, Json.ToJson(back));
    }

    [Fact]
    public void Base_fields_come_first_private_fields_need_the_attribute_and_enums_are_numbers()
    {
        // The braces after inner set members on the Inner that the field initializer already made;
        // they do not create a new one.
        var d = new Derived { m_level = 4, scores = [3, 1], inner = { label = "x", tags = ["a", "日本"] } };
        string json = Json.ToJson(d);
        Assert.Equal(
            "{\"m_level\":4,\"_secret\":\"s\",\"mood\":5,\"scores\":[3,1],\"tint\":{\"r\":1,\"g\":1,\"b\":1,\"a\":1},\"inner\":{\"label\":\"x\",\"tags\":[\"a\",\"日本\"]}}",
            json);

        // One text covers several rules: an enum may be given by name, while the private field,
        // the NonSerialized field and an unknown nested object are passed over. The fields left
        // out keep their initial values, also inside tint, where only g changes and white becomes
        // (1, 0.5, 1, 1).
        var back = Json.FromJson<Derived>("{\"_secret\":\"t\",\"mood\":\"Calm\",\"_hidden\":9,\"skipped\":1,\"unknown\":{\"deep\":[1,2]},\"tint\":{\"g\":0.5}}");
        Assert.Equal("t", back.Secret);
        Assert.Equal(Mood.Calm, back.mood);
        Assert.Equal(3, back.Hidden);
        Assert.Equal(7, back.skipped);
        Assert.Equal(1, back.m_level);
        Assert.Equal(new Color(1, 0.5f, 1, 1), back.tint);
    }

    [Fact]
    public void Pretty_output_is_indented_and_reads_back_the_same()
    {
        var d = new Derived { m_level = 2 };
        string pretty = Json.ToJson(d, prettyPrint: true);
        // Line endings are evened out first, so the check covers only the two-space indent and the
        // space after the colon.
        Assert.Contains("\n  \"m_level\": 2,", pretty.ReplaceLineEndings("\n"));
        Assert.Equal(Json.ToJson(d), Json.ToJson(Json.FromJson<Derived>(pretty)));
    }

    [Fact]
    public void Overwrite_keeps_the_fields_the_text_leaves_out()
    {
        var d = new Derived { m_level = 8, scores = [1] };
        // An array is replaced, so [1] becomes [4,5,6], but a nested object is filled in place, so
        // label keeps "in" although the text has an inner without it.
        Json.FromJsonOverwrite("{\"scores\":[4,5,6],\"inner\":{\"tags\":[\"z\"]}}", d);
        Assert.Equal(8, d.m_level);
        Assert.Equal([4, 5, 6], d.scores);
        Assert.Equal("in", d.inner.label);
        Assert.Equal(["z"], d.inner.tags);
    }

    [Fact]
    public void Special_floats_survive_as_strings()
    {
        // JSON has no number literal for NaN or the infinities, so they travel as quoted strings
        // and must be turned back into numbers on reading.
        var f = new Floats { a = float.NaN, b = double.NegativeInfinity };
        string json = Json.ToJson(f);
        Assert.Equal("{\"a\":\"NaN\",\"b\":\"-Infinity\"}", json);
        var back = Json.FromJson<Floats>(json);
        Assert.True(float.IsNaN(back.a));
        Assert.Equal(double.NegativeInfinity, back.b);
    }

    /// <summary>
    /// The path is empty when the text fails as a whole: nothing there, cut off, or an array at the
    /// root. Otherwise it leads to the offending value, with an index for a list element, as in
    /// inner.tags[0]. The number 99999999999 is valid JSON but lies above int's 2147483647.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("{\"m_level\": 3", "")]
    [InlineData("[1, 2]", "")]
    [InlineData("{\"m_level\": \"three\"}", "m_level")]
    [InlineData("{\"m_level\": 1.5}", "m_level")]
    [InlineData("{\"m_level\": 99999999999}", "m_level")]
    [InlineData("{\"scores\": {\"a\": 1}}", "scores")]
    [InlineData("{\"inner\": {\"tags\": [1]}}", "inner.tags[0]")]
    [InlineData("{\"tint\": [1, 0, 0]}", "tint")]
    public void Malformed_or_mistyped_text_raises_a_format_error_naming_the_field(string text, string field)
    {
        var e = Assert.Throws<JsonFormatException>(() => Json.FromJson<Derived>(text));
        Assert.Equal(field, e.FieldPath);
        if (field.Length > 0) Assert.Contains($"'{field}'", e.Message);
    }

    public sealed class Amounts
    {
        public decimal price;
        public int count;
        public long total;
    }

    [Theory]
    [InlineData("\uFEFF{\"count\": 2}", 2, 0)]
    [InlineData("{\"count\": 3.0, \"total\": 1e2}", 3, 100)]
    [InlineData("{\"count\": -2E0, \"price\": 0.1}", -2, 0)]
    public void A_byte_order_mark_and_whole_numbers_written_as_doubles_are_read(string text, int count, long total)
    {
        var a = Json.FromJson<Amounts>(text);
        Assert.Equal(count, a.count);
        Assert.Equal(total, a.total);
        // The expected price comes from the text itself: only the third row contains 0.1, and the
        // others leave the field at 0.
        Assert.Equal(text.Contains("0.1") ? 0.1m : 0m, a.price);
    }

    /// <summary>
    /// Each value breaks a limit of its field: decimal ends near 7.9e28 and has no NaN, int ends at
    /// 2147483647, long ends near 9.22e18, and 2.5 is not whole.
    /// </summary>
    [Theory]
    [InlineData("{\"price\": 1e300}", "price")]
    [InlineData("{\"price\": \"NaN\"}", "price")]
    [InlineData("{\"count\": 3e9}", "count")]
    [InlineData("{\"total\": 1e19}", "total")]
    [InlineData("{\"total\": 2.5}", "total")]
    public void Numbers_that_do_not_fit_their_field_raise_a_format_error(string text, string field)
    {
        var e = Assert.Throws<JsonFormatException>(() => Json.FromJson<Amounts>(text));
        Assert.Equal(field, e.FieldPath);
    }

    [Fact]
    public void A_huge_value_is_quoted_cut_short_in_the_error()
    {
        var digits = new string('9', 100_000);
        var e = Assert.Throws<JsonFormatException>(() => Json.FromJson<Amounts>($"{{\"count\": {digits}}}"));
        Assert.Equal("count", e.FieldPath);
        // The value has 100,000 digits, so a message under 200 characters proves it was cut. The
        // quoted form below is held to the same bound.
        Assert.InRange(e.Message.Length, 1, 199);
        e = Assert.Throws<JsonFormatException>(() => Json.FromJson<Amounts>($"{{\"count\": \"{digits}\"}}"));
        Assert.InRange(e.Message.Length, 1, 199);
    }

    [Fact]
    public void Engine_objects_are_refused_by_FromJson_and_a_cycle_does_not_hang()
    {
        // The text is an empty object, so it is the type, a Behaviour, that is refused and not
        // anything in the text.
        Assert.Throws<ArgumentException>(() => Json.FromJson<GameObjectHolder>("{}"));
        var a = new Node();
        // The node points at itself. Endless recursion would end in a stack overflow, which .NET
        // cannot catch and which would take the whole test run down, so ToJson has to stop with an
        // exception.
        a.next = a;
        Assert.Throws<InvalidOperationException>(() => Json.ToJson(a));
    }

    public sealed class GameObjectHolder : Behaviour
    {
        public int x;
    }

    public sealed class Node
    {
        public int value;
        public Node? next;
    }
}
