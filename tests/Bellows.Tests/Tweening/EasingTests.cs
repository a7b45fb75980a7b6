/*
 * Checks the easing curves by rules they must all obey and by values worked out from their
 * formulas. The end points are tested exactly for each Ease, the In, Out and InOut forms of a
 * family are tested against each other, and single points then pin the shapes, which symmetry
 * alone would not.
 */
using Bellows.Tweening;

namespace Bellows.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// Reads the enum itself, so a newly added ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_exactly_0_and_ends_at_exactly_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Times outside 0..1 are held to the nearest end and do not continue the curve.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    /// <summary>
    /// Each name is joined to "In", "Out" and "InOut"; Enum.Parse throws if one of the three is
    /// missing.
    /// </summary>
    public static TheoryData<string> Families => new()
    {
        "Sine", "Quad", "Cubic", "Quart", "Quint", "Expo", "Circ", "Back", "Elastic", "Bounce",
    };

    [Theory]
    [MemberData(nameof(Families))]
    public void Out_mirrors_in_and_in_out_is_in_then_out_at_half_speed(string family)
    {
        var inEase = Enum.Parse<Ease>("In" + family);
        var outEase = Enum.Parse<Ease>("Out" + family);
        var inOut = Enum.Parse<Ease>("InOut" + family);
        for (int i = 1; i < 20; i++)
        {
            float t = i / 20f;
            MathAssert.Near(1f - Easing.Evaluate(inEase, 1f - t), Easing.Evaluate(outEase, t), 1e-4f);
            // The classic in-out elastic swings with a wider period (0.45) than its halves (0.3).
            float period = family == "Elastic" ? Easing.DefaultInOutPeriod : 0f;
            // For Quad at t 0.25 this gives 0.5 * 0.5² = 0.125.
            float expected = t < 0.5f
                ? 0.5f * Easing.Evaluate(inEase, 2f * t, Easing.DefaultOvershoot, Easing.DefaultAmplitude, period)
                : 0.5f + 0.5f * Easing.Evaluate(outEase, 2f * t - 1f, Easing.DefaultOvershoot, Easing.DefaultAmplitude, period);
            // The classic in-out back uses a larger overshoot than its halves.
            if (family != "Back") MathAssert.Near(expected, Easing.Evaluate(inOut, t), 1e-4f);
            // Turning the curve half round its centre must give the same curve. This also covers
            // Back, which the check above leaves out.
            MathAssert.Near(1f, Easing.Evaluate(inOut, t) + Easing.Evaluate(inOut, 1f - t), 1e-4f);
        }
    }

    /// <summary>
    /// Examples: InSine is 1 - cos 45°, InExpo is 2 to the power -5, and InCirc at 0.6 is 1 - √(1 -
    /// 0.36) = 0.2. InBack is negative because it first pulls back below the start.
    /// </summary>
    public static TheoryData<Ease, float, float> KnownValues => new()
    {
        { Ease.Linear, 0.3f, 0.3f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InCubic, 0.5f, 0.125f },
        { Ease.InQuart, 0.5f, 0.0625f },
        { Ease.InQuint, 0.5f, 0.03125f },
        { Ease.InSine, 0.5f, 0.29289322f },
        { Ease.InExpo, 0.5f, 0.03125f },
        { Ease.InCirc, 0.6f, 0.2f },
        { Ease.OutBounce, 0.5f, 0.765625f },
        { Ease.InBack, 0.5f, -0.0876975f },
        { Ease.InOutElastic, 0.45f, 0.04341204f },
    };

    [Theory]
    [MemberData(nameof(KnownValues))]
    public void Eases_match_the_classic_curves(Ease ease, float t, float expected)
        => MathAssert.Near(expected, Easing.Evaluate(ease, t), 1e-5f);

    [Fact]
    public void Out_back_overshoots_by_a_tenth_by_default_and_by_more_with_a_larger_overshoot()
    {
        // Takes the highest of 1001 evenly spaced points, close enough to the true peak for the
        // tolerance of 0.001 below.
        float Peak(float overshoot)
        {
            float max = 0f;
            for (int i = 0; i <= 1000; i++) max = MathF.Max(max, Easing.Evaluate(Ease.OutBack, i / 1000f, overshoot));
            return max;
        }
        MathAssert.Near(1.1f, Peak(Easing.DefaultOvershoot), 1e-3f);
        Assert.True(Peak(3f) > 1.2f);
        // Without overshoot the curve never passes 1, so its peak is the end point.
        MathAssert.Near(1f, Peak(0f), 1e-6f);
    }
}
