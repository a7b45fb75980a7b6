/*
 * Checks keyframe curves against worked numbers: values between the keys, wrap modes outside them,
 * editing, copying and reading from content. A Keyframe is given as time, value, in-tangent and
 * out-tangent, and a segment uses only the out-tangent of its left key and the in-tangent of its
 * right one. The value tables name a curve, which Make builds, while CurveHolder carries a curve
 * on an object for the tests that go through a scene or a copy.
 */
using Bellows.Animation;
using Bellows.Content;

namespace Bellows.Tests.Animation;

public sealed class AnimationCurveTests
{
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// Each row is a curve name for Make, a time and the value there. With s as the share of the
    /// segment covered and dt as its length, the value is h00·v0 + h10·dt·m0 + h01·v1 + h11·dt·m1.
    /// For "three" at 1.5 that is 1.5 + 0.125 × 0.5 = 1.5625.
    /// </summary>
    public static TheoryData<string, float, float> KnownValues => new()
    {
        // Linear 0..1 -> 0..2.
        { "linear", 0.25f, 0.5f },
        { "linear", 1f, 2f },
        // Zero tangents: smoothstep, 3s² - 2s³.
        { "ease", 0.25f, 0.15625f },
        { "ease", 0.5f, 0.5f },
        // (0, 0, out 1) -> (2, 1, in 0): at s = 0.5, h10·dt·1 + h01·1 = 0.125·2 + 0.5.
        { "tangents", 1f, 0.75f },
        // Three keys: the second segment alone decides between 1 and 2.
        { "three", 1.5f, 1.5f + 0.125f * (0.5f - 0f) },
        { "three", 1f, 1f },
        // Right key's in-tangent is used: (0, 0, out 0) -> (1, 0, in 4) at s = 0.5: h11·1·4 = -0.5.
        { "inTangent", 0.5f, -0.5f },
    };

    /// <summary>
    /// The 9s in "inTangent" sit on the outer sides of the two keys, where no segment reads them;
    /// if either were used, the result would not be -0.5.
    /// </summary>
    private static AnimationCurve Make(string name) => name switch
    {
        "linear" => AnimationCurve.Linear(0, 0, 1, 2),
        "ease" => AnimationCurve.EaseInOut(0, 0, 1, 1),
        "tangents" => new AnimationCurve(new Keyframe(0, 0, 0, 1), new Keyframe(2, 1, 0, 0)),
        "three" => new AnimationCurve(new Keyframe(0, 0, 0, 1), new Keyframe(1, 1, 1, 0.5f), new Keyframe(2, 2, 0, 0)),
        "inTangent" => new AnimationCurve(new Keyframe(0, 0, 9, 0), new Keyframe(1, 0, 4, 9)),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(KnownValues))]
    public void Evaluate_is_cubic_hermite_between_neighbouring_keys(string curve, float time, float expected)
        => Assert.Equal(expected, Make(curve).Evaluate(time), Tolerance);

    [Fact]
    public void An_infinite_tangent_makes_the_segment_a_step()
    {
        // One infinite tangent is enough, on either side of the segment and with either sign.
        var outStep = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5, 0, 0));
        var inStep = new AnimationCurve(new Keyframe(0, 1, 0, 0), new Keyframe(1, 5, float.NegativeInfinity, 0));

        foreach (var c in new[] { outStep, inStep })
        {
            // A step holds the left key's value right up to the next key and takes the new value
            // exactly at that key's time.
            Assert.Equal(1f, c.Evaluate(0.999f));
            Assert.Equal(5f, c.Evaluate(1f));
        }
    }

    [Fact]
    public void Empty_and_single_key_curves()
    {
        // A curve with no keys evaluates to 0 at the time tried, and one with a single key gives
        // that key's value before, on and after it.
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        var one = new AnimationCurve(new Keyframe(2, 7));
        Assert.Equal([7f, 7f, 7f], new[] { one.Evaluate(-5), one.Evaluate(2), one.Evaluate(50) });
        Assert.Equal(4f, AnimationCurve.Constant(0, 3, 4).Evaluate(1.7f));
    }

    // Linear 1..3 -> 0..2, so inside the range value = time - 1.
    public static TheoryData<WrapMode, float, float> Wraps => new()
    {
        { WrapMode.Clamp, 10f, 2f },
        { WrapMode.Clamp, -10f, 0f },
        { WrapMode.Once, 4f, 2f },
        { WrapMode.ClampForever, 4f, 2f },
        { WrapMode.Default, -1f, 0f },
        { WrapMode.Loop, 3.5f, 0.5f },
        { WrapMode.Loop, 7.25f, 0.25f },
        { WrapMode.Loop, 0.5f, 1.5f },
        { WrapMode.Loop, -2.75f, 0.25f },
        { WrapMode.PingPong, 3.5f, 1.5f },
        { WrapMode.PingPong, 5.5f, 0.5f },
        { WrapMode.PingPong, 0.5f, 0.5f },
        { WrapMode.PingPong, -1.5f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void Outside_the_keys_the_wrap_mode_of_that_side_applies(WrapMode mode, float time, float expected)
    {
        // The keys span 2 seconds from time 1. Loop at 7.25 is 6.25 past the start, so three
        // passes are done and 0.25 is left. PingPong at 3.5 is 2.5 past it, 0.5 into the way back,
        // which gives 2 − 0.5 = 1.5.
        var curve = AnimationCurve.Linear(1, 0, 3, 2);
        // The times in the table all lie before 1 or after 3, so exactly one of the two modes
        // decides each row.
        if (time < 1) curve.preWrapMode = mode;
        else curve.postWrapMode = mode;
        // The other side must not matter.
        if (time < 1) curve.postWrapMode = WrapMode.PingPong;
        else curve.preWrapMode = WrapMode.Loop;

        Assert.Equal(expected, curve.Evaluate(time), 1e-4f);
    }

    [Fact]
    public void Keys_stay_sorted_through_add_move_and_remove()
    {
        // Given out of order on purpose: the constructor has to sort them too.
        var curve = new AnimationCurve(new Keyframe(2, 20), new Keyframe(0, 0));
        Assert.Equal([0f, 2f], curve.keys.Select(k => k.time));

        Assert.Equal(1, curve.AddKey(1, 10));
        // A time that is already taken is refused with -1, and the key there keeps its value of
        // 10.
        Assert.Equal(-1, curve.AddKey(1, 99));
        Assert.Equal(10f, curve[1].value);
        Assert.Equal(3, curve.AddKey(new Keyframe(5, 50, 1, 2)));

        // Index 2 is the key at time 2. Moved to -1 it comes before the others, so its new index
        // is 0 and the keys at 0 and 1 each shift up by one.
        Assert.Equal(0, curve.MoveKey(2, new Keyframe(-1, -10)));
        Assert.Equal([-1f, 0f, 1f, 5f], curve.keys.Select(k => k.time));
        // Index 1 is the key at time 0, and time 1 belongs to its neighbour, so the key stays put
        // and its own index comes back.
        Assert.Equal(1, curve.MoveKey(1, new Keyframe(1, 0))); // taken: nothing changes
        Assert.Equal([-1f, 0f, 1f, 5f], curve.keys.Select(k => k.time));

        curve.RemoveKey(0);
        Assert.Equal(3, curve.length);
        Assert.Equal(0f, curve[0].time);
        // Three keys are left, so 3 is the first index past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.RemoveKey(3));
    }

    [Fact]
    public void Keys_are_handed_out_and_taken_in_as_copies()
    {
        var given = new[] { new Keyframe(1, 1), new Keyframe(0, 0) };
        var curve = new AnimationCurve { keys = given };
        given[0].value = 100;
        var read = curve.keys;
        read[0].value = 100;

        // Either write reaching the curve, through the array it was given or the one it handed
        // out, would put a 100 among these values.
        Assert.Equal([0f, 1f], curve.keys.Select(k => k.value));
    }

    [Fact]
    public void A_curve_reads_from_content_in_its_short_and_long_forms()
    {
        using var content = new ScratchContent().Write("Scenes/Curves.scene.json", """
            { "objects": [
              { "name": "Short", "components": [ { "type": "Bellows.Tests.Animation.CurveHolder", "curve": [[0, 0], [1, 2, 0, "step"]] } ] },
              { "name": "Long", "components": [ { "type": "Bellows.Tests.Animation.CurveHolder", "curve": {
                  "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 1, "tangent": 3 }, [3, 5] ],
                  "tangents": "linear", "preWrapMode": "Loop", "postWrapMode": "PingPong" } } ] }
            ] }
            """);

        var objects = content.Provider().BuildScene("Curves");
        var shortForm = objects[0].GetComponent<CurveHolder>()!.curve;
        var longForm = objects[1].GetComponent<CurveHolder>()!.curve;

        // The fourth entry of a short key is its out-tangent, and "step" is stored there as
        // infinity. It acts only after this key, so the segment before it still eases.
        Assert.Equal(new Keyframe(1, 2, 0, float.PositiveInfinity), shortForm[1]);
        Assert.Equal(1f, shortForm.Evaluate(0.5f), Tolerance); // flat tangents by default: smoothstep of 0..2
        // "linear" fills only what a key leaves out: key 0 gets the slope to key 1, key 2 the slope from key 1.
        Assert.Equal(new Keyframe(0, 0, 1, 1), longForm[0]);
        Assert.Equal(new Keyframe(1, 1, 3, 3), longForm[1]);
        // The slope from key 1 is (5 − 1) / (3 − 1) = 2, and it fills both tangents of the last
        // key.
        Assert.Equal(new Keyframe(3, 5, 2, 2), longForm[2]);
        Assert.Equal((WrapMode.Loop, WrapMode.PingPong), (longForm.preWrapMode, longForm.postWrapMode));
    }

    [Theory]
    [InlineData("\"curve\": 3", "curve", "expected a curve")]
    [InlineData("\"curve\": [[0, 0], [0, 1]]", "curve[1]", "key times must rise")]
    [InlineData("\"curve\": [[0]]", "curve[0]", "expected a key as [time, value]")]
    [InlineData("\"curve\": { \"keys\": [[0, 0]], \"wrap\": \"Loop\" }", "curve.wrap", "a curve has no key 'wrap'")]
    [InlineData("\"curve\": { \"keys\": [[0, 0]], \"postWrapMode\": \"loop\" }", "curve.postWrapMode", "expected one of")]
    [InlineData("\"curve\": [{ \"time\": 1 }]", "curve[0]", "a key needs a \"value\"")]
    [InlineData("\"curve\": [[0, 0, 1, \"up\"]]", "curve[0][3]", "expected a tangent")]
    public void Bad_curves_name_the_field(string field, string at, string problem)
    {
        // With two dollar signs the single braces of the JSON stay literal, and only the doubled
        // ones insert the row's text.
        using var content = new ScratchContent().Write("Scenes/Bad.scene.json",
            $$"""{ "objects": [ { "name": "Root", "components": [ { "type": "Bellows.Tests.Animation.CurveHolder", {{field}} } ] } ] }""");

        var e = Assert.Throws<ContentException>(() => content.Provider().BuildScene("Bad"));

        // The error names the object as well as the field, with indices counted from 0:
        // curve[0][3] is the fourth entry of the first key.
        Assert.Equal(("Root", at), (e.ObjectPath, e.Field));
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void Instantiate_gives_the_copy_its_own_curve()
    {
        using var world = new Testing.TestWorld();
        var holder = new GameObject("Holder").AddComponent<CurveHolder>();

        var copy = EngineObject.Instantiate(holder);
        // A new holder starts with two keys, so a curve shared by both would show three on the
        // original as well.
        copy.curve.AddKey(0.5f, 10f);

        Assert.NotSame(holder.curve, copy.curve);
        Assert.Equal(2, holder.curve.length);
        Assert.Equal(3, copy.curve.length);
    }
}
