/*
 * Pins the curves of VexaEase by their ends, chosen inner values and overshoot, and checks how
 * GetEase turns an enum value or an AnimationCurve into a callable. Tests that take a function
 * name look it up by reflection, so those functions must stay public, without overloads, and match
 * EaseFunction.
 */
using Bellows.Animation;
using VexaGameplay;
using Xunit;
using static VexaGameplay.VexaEase;
using Type = VexaGameplay.VexaEase.Type;

namespace Ironmere.Tests.Motion;

public class VexaEaseTests
{
    public static TheoryData<Type> Curves()
    {
        var data = new TheoryData<Type>();
        // The numbers are cast to the enum one by one, so a curve added beyond 31 is not covered
        // until this bound is raised.
        for (int v = 0; v <= 31; v++) data.Add((Type)v);
        return data;
    }

    [Theory]
    [MemberData(nameof(Curves))]
    public void Every_curve_starts_at_0_and_ends_at_1(Type type)
    {
        var f = GetEase(type);
        Assert.Equal(0f, f(0f), 6);
        Assert.Equal(1f, f(1f), 6);
    }

    /// <summary>
    /// Expected values follow from the formulas: EaseOutExpo at 0.5 is 1 - 2^-5 = 0.96875, and
    /// EaseInBounce at 0.5 mirrors EaseOutBounce, 1 - 0.765625 = 0.234375. The input 1 / 2.75 is
    /// where the first bounce arc meets the second.
    /// </summary>
    public static TheoryData<string, float, float> NamedValues() => new()
    {
        { nameof(EaseInBack), 0.5f, -0.0876975f },
        { nameof(EaseOutBounce), 0.5f, 0.765625f },
        { nameof(EaseOutBounce), 1f / 2.75f, 1f },
        { nameof(EaseOutBounce), 0.9f, 0.988125f },
        { nameof(EaseOutBounce), 0.95f, 0.984531f },
        { nameof(EaseOutElastic), 0.1f, 1.25f },
        { nameof(EaseInOutElastic), 0.5f, 0.5f },
        { nameof(EaseInOutQuad), 0.5f, 0.5f },
        { nameof(EaseOutExpo), 0.5f, 0.96875f },
        { nameof(EaseInOutSine), 0.5f, 0.5f },
        { nameof(EaseInBounce), 0.5f, 0.234375f },
        { nameof(EaseInOutCubic), 0.25f, 0.0625f },
    };

    [Theory]
    [MemberData(nameof(NamedValues))]
    public void Named_values(string function, float x, float expected)
    {
        var f = typeof(VexaEase).GetMethod(function)!.CreateDelegate<EaseFunction>();
        Assert.Equal(expected, f(x), 0.00001f);
    }

    // Inputs where squaring the offset with the power function and multiplying it out round apart.
    [Theory]
    [InlineData(0.36368f, 1.5f, 0.75f)]
    [InlineData(0.72833f, 2.25f, 0.9375f)]
    [InlineData(0.90937f, 2.625f, 0.984375f)]
    public void Later_bounce_arcs_square_their_offset_with_the_power_function(float x, float centre, float lift)
        => Assert.Equal(OUT_BOUNCE_N1 * MathF.Pow(x - centre / OUT_BOUNCE_D1, 2f) + lift, EaseOutBounce(x));

    /// <summary>
    /// These compare without tolerance. The bare formula of EaseOutExpo would give 1 - 2^-10, about
    /// 0.99902, at 1, so the ends have to be exact by their own handling.
    /// </summary>
    [Fact]
    public void Exact_ends_where_the_curves_promise_them()
    {
        Assert.Equal(1f, EaseInBack(1f));
        Assert.Equal(1f, EaseOutExpo(1f));
        Assert.Equal(0f, EaseInExpo(0f));
        Assert.Equal(1f, EaseInOutElastic(1f));
        Assert.Equal(0f, EaseInElastic(0f));
    }

    [Theory]
    [InlineData(nameof(EaseInBack), -0.1000f, 0.42f, false)]
    [InlineData(nameof(EaseOutBack), 1.1000f, 0.58f, true)]
    [InlineData(nameof(EaseOutElastic), 1.3731f, 0.135f, true)]
    public void Overshoots_reach_their_known_extremes(string function, float extreme, float near, bool peak)
    {
        var f = typeof(VexaEase).GetMethod(function)!.CreateDelegate<EaseFunction>();
        // The scan takes 10,000 steps and keeps the first of equal extremes. A curve is flat
        // around its extreme, so the position is compared to one decimal only, the height to
        // three.
        float bestX = 0f, best = f(0f);
        for (int i = 1; i <= 10000; i++)
        {
            float x = i / 10000f, y = f(x);
            if (peak ? y > best : y < best) (best, bestX) = (y, x);
        }
        Assert.Equal(extreme, best, 3);
        Assert.Equal(near, bestX, 1);
    }

    [Fact]
    public void In_out_back_ranges_just_past_both_ends()
    {
        float min = 0f, max = 0f;
        for (int i = 0; i <= 10000; i++)
        {
            float y = EaseInOutBack(i / 10000f);
            min = MathF.Min(min, y);
            max = MathF.Max(max, y);
        }
        Assert.Equal(-0.1002f, min, 3);
        Assert.Equal(1.1002f, max, 3);
    }

    /// <summary>
    /// The inputs -0.5 and 2 lie outside 0 to 1 and must come back exactly, so the linear fallback
    /// may not clamp.
    /// </summary>
    [Theory]
    [InlineData(31)]
    [InlineData(-1)]
    [InlineData(99)]
    [InlineData(0)]
    public void Unknown_and_plain_types_are_linear(int value)
    {
        var f = GetEase((Type)value);
        foreach (var x in new[] { -0.5f, 0.3f, 0.77f, 2f }) Assert.Equal(x, f(x));
    }

    [Fact]
    public void Curves_come_from_the_authored_curve_or_default_to_linear()
    {
        var linear = GetEase((AnimationCurve?)null);
        Assert.Equal(0.3f, linear(0.3f));

        // The curve rises from 0 to 2, so its middle is 1; the key added later lifts that same
        // point to 5.
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 2f);
        var f = GetEase(curve);
        Assert.Equal(1f, f(0.5f), 5);
        // The adaptor holds the curve itself, so later edits to the curve are seen.
        curve.AddKey(0.5f, 5f);
        Assert.Equal(5f, f(0.5f), 4);
    }

    [Fact]
    public void Each_call_gives_its_own_callable()
    {
        // Callers cannot recognise a curve by comparing delegates, even for the same type.
        Assert.NotSame(GetEase(Type.OUT_QUAD), GetEase(Type.OUT_QUAD));
        Assert.NotSame(GetEase(Type.LINEAR), GetEase(Type.LINEAR));
    }
}
