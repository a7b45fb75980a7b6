using Bellows.Animation;

namespace VexaGameplay;

/// <summary>
/// The game's easing curves: pure single-precision functions from a normalised time to a progress
/// value, named by <see cref="Type"/> in authored configuration and turned into callables by
/// <see cref="GetEase(Type)"/>. No curve clamps its input.
/// </summary>
public static class VexaEase
{
    /// <summary>The values are stored in authored configuration, so they never change.</summary>
    public enum Type
    {
        LINEAR = 0,
        IN_SINE = 1,
        OUT_SINE = 2,
        IN_OUT_SINE = 3,
        IN_BACK = 4,
        OUT_BACK = 5,
        IN_OUT_BACK = 6,
        IN_QUAD = 7,
        OUT_QUAD = 8,
        IN_OUT_QUAD = 9,
        IN_CUBIC = 10,
        OUT_CUBIC = 11,
        IN_OUT_CUBIC = 12,
        IN_QUART = 13,
        OUT_QUART = 14,
        IN_OUT_QUART = 15,
        IN_QUINT = 16,
        OUT_QUINT = 17,
        IN_OUT_QUINT = 18,
        IN_EXPO = 19,
        OUT_EXPO = 20,
        IN_OUT_EXPO = 21,
        IN_CIRC = 22,
        OUT_CIRC = 23,
        IN_OUT_CIRC = 24,
        IN_ELASTIC = 25,
        OUT_ELASTIC = 26,
        IN_OUT_ELASTIC = 27,
        IN_BOUNCE = 28,
        OUT_BOUNCE = 29,
        IN_OUT_BOUNCE = 30,
        NONE = 31,
    }

    /// <summary>
    /// A curve to call once per frame. A delegate holds either one of the static curves or an
    /// instance method bound to the authored-curve adaptor, which is all the callers need.
    /// </summary>
    public delegate float EaseFunction(float value);

    public const float IN_BACK_C1 = 1.70158f;
    public const float IN_BACK_C3 = IN_BACK_C1 + 1f;
    public const float OUT_BACK_C1 = 1.70158f;
    public const float OUT_BACK_C3 = OUT_BACK_C1 + 1f;
    public const float IN_OUT_BACK_C1 = 1.70158f;
    public const float IN_OUT_BACK_C2 = IN_OUT_BACK_C1 * 1.525f;
    public const float OUT_BOUNCE_N1 = 7.5625f;
    public const float OUT_BOUNCE_D1 = 2.75f;

    private const float Pi = 3.1415927f;
    // 2π/3 and 2π/4.5, the elastic curves' periods.
    private const float ElasticC4 = 2.0943952f;
    private const float ElasticC5 = 1.3962635f;

    /// <summary>A new callable for the curve <paramref name="type"/> names; anything unknown is linear.</summary>
    public static EaseFunction GetEase(Type type) => type switch
    {
        Type.IN_SINE => new EaseFunction(EaseInSine),
        Type.OUT_SINE => new EaseFunction(EaseOutSine),
        Type.IN_OUT_SINE => new EaseFunction(EaseInOutSine),
        Type.IN_BACK => new EaseFunction(EaseInBack),
        Type.OUT_BACK => new EaseFunction(EaseOutBack),
        Type.IN_OUT_BACK => new EaseFunction(EaseInOutBack),
        Type.IN_QUAD => new EaseFunction(EaseInQuad),
        Type.OUT_QUAD => new EaseFunction(EaseOutQuad),
        Type.IN_OUT_QUAD => new EaseFunction(EaseInOutQuad),
        Type.IN_CUBIC => new EaseFunction(EaseInCubic),
        Type.OUT_CUBIC => new EaseFunction(EaseOutCubic),
        Type.IN_OUT_CUBIC => new EaseFunction(EaseInOutCubic),
        Type.IN_QUART => new EaseFunction(EaseInQuart),
        Type.OUT_QUART => new EaseFunction(EaseOutQuart),
        Type.IN_OUT_QUART => new EaseFunction(EaseInOutQuart),
        Type.IN_QUINT => new EaseFunction(EaseInQuint),
        Type.OUT_QUINT => new EaseFunction(EaseOutQuint),
        Type.IN_OUT_QUINT => new EaseFunction(EaseInOutQuint),
        Type.IN_EXPO => new EaseFunction(EaseInExpo),
        Type.OUT_EXPO => new EaseFunction(EaseOutExpo),
        Type.IN_OUT_EXPO => new EaseFunction(EaseInOutExpo),
        Type.IN_CIRC => new EaseFunction(EaseInCirc),
        Type.OUT_CIRC => new EaseFunction(EaseOutCirc),
        Type.IN_OUT_CIRC => new EaseFunction(EaseInOutCirc),
        Type.IN_ELASTIC => new EaseFunction(EaseInElastic),
        Type.OUT_ELASTIC => new EaseFunction(EaseOutElastic),
        Type.IN_OUT_ELASTIC => new EaseFunction(EaseInOutElastic),
        Type.IN_BOUNCE => new EaseFunction(EaseInBounce),
        Type.OUT_BOUNCE => new EaseFunction(EaseOutBounce),
        Type.IN_OUT_BOUNCE => new EaseFunction(EaseInOutBounce),
        _ => new EaseFunction(Linear),
    };

    /// <summary>A new callable evaluating an authored curve; no curve means linear.</summary>
    public static EaseFunction GetEase(AnimationCurve? curve)
        => curve is null ? GetEase(Type.LINEAR) : new EaseFunction(new CurveAdaptor(curve).Evaluate);

    public static float Linear(float x) => x;

    public static float EaseInSine(float x) => 1f - MathF.Cos(x * Pi * 0.5f);

    public static float EaseOutSine(float x) => MathF.Sin(x * Pi * 0.5f);

    public static float EaseInOutSine(float x) => (MathF.Cos(Pi * x) - 1f) * -0.5f;

    public static float EaseInBack(float x) => IN_BACK_C3 * x * x * x - IN_BACK_C1 * x * x;

    public static float EaseOutBack(float x)
        => 1f + OUT_BACK_C3 * MathF.Pow(x - 1f, 3f) + OUT_BACK_C1 * MathF.Pow(x - 1f, 2f);

    public static float EaseInOutBack(float x)
    {
        const float c2 = IN_OUT_BACK_C2;
        return x < 0.5f
            ? MathF.Pow(2f * x, 2f) * ((c2 + 1f) * 2f * x - c2) / 2f
            : (MathF.Pow(2f * x - 2f, 2f) * ((c2 + 1f) * (x * 2f - 2f) + c2) + 2f) / 2f;
    }

    public static float EaseInQuad(float x) => x * x;

    public static float EaseOutQuad(float x) => 1f - MathF.Pow(1f - x, 2f);

    public static float EaseInOutQuad(float x) => x < 0.5f ? 2f * x * x : 1f - MathF.Pow(-2f * x + 2f, 2f) / 2f;

    public static float EaseInCubic(float x) => x * x * x;

    public static float EaseOutCubic(float x) => 1f - MathF.Pow(1f - x, 3f);

    public static float EaseInOutCubic(float x) => x < 0.5f ? 4f * x * x * x : 1f - MathF.Pow(-2f * x + 2f, 3f) / 2f;

    public static float EaseInQuart(float x) => x * x * x * x;

    public static float EaseOutQuart(float x) => 1f - MathF.Pow(1f - x, 4f);

    public static float EaseInOutQuart(float x) => x < 0.5f ? 8f * x * x * x * x : 1f - MathF.Pow(-2f * x + 2f, 4f) / 2f;

    public static float EaseInQuint(float x) => x * x * x * x * x;

    public static float EaseOutQuint(float x) => 1f - MathF.Pow(1f - x, 5f);

    public static float EaseInOutQuint(float x) => x < 0.5f ? 16f * x * x * x * x * x : 1f - MathF.Pow(-2f * x + 2f, 5f) / 2f;

    public static float EaseInExpo(float x) => x == 0f ? 0f : Exp2(10f * x - 10f);

    public static float EaseOutExpo(float x) => x == 1f ? 1f : 1f - Exp2(-10f * x);

    public static float EaseInOutExpo(float x)
    {
        if (x == 0f) return 0f;
        if (x == 1f) return 1f;
        return x < 0.5f ? Exp2(20f * x - 10f) / 2f : (2f - Exp2(-20f * x + 10f)) / 2f;
    }

    public static float EaseInCirc(float x) => 1f - MathF.Sqrt(1f - x * x);

    public static float EaseOutCirc(float x) => MathF.Sqrt(1f - MathF.Pow(x - 1f, 2f));

    public static float EaseInOutCirc(float x)
        => x < 0.5f
            ? (1f - MathF.Sqrt(1f - MathF.Pow(2f * x, 2f))) / 2f
            : (MathF.Sqrt(1f - MathF.Pow(-2f * x + 2f, 2f)) + 1f) / 2f;

    public static float EaseInElastic(float x)
    {
        if (x == 0f) return 0f;
        if (x == 1f) return 1f;
        return -Exp2(10f * x - 10f) * MathF.Sin((x * 10f - 10.75f) * ElasticC4);
    }

    public static float EaseOutElastic(float x)
    {
        if (x == 0f) return 0f;
        if (x == 1f) return 1f;
        return Exp2(-10f * x) * MathF.Sin((x * 10f - 0.75f) * ElasticC4) + 1f;
    }

    public static float EaseInOutElastic(float x)
    {
        if (x == 0f) return 0f;
        if (x == 1f) return 1f;
        return x < 0.5f
            ? -(Exp2(20f * x - 10f) * MathF.Sin((20f * x - 11.125f) * ElasticC5)) / 2f
            : Exp2(-20f * x + 10f) * MathF.Sin((20f * x - 11.125f) * ElasticC5) / 2f + 1f;
    }

    public static float EaseInBounce(float x) => 1f - EaseOutBounce(1f - x);

    public static float EaseOutBounce(float x)
    {
        const float n1 = OUT_BOUNCE_N1;
        const float d1 = OUT_BOUNCE_D1;
        if (x < 1f / d1) return n1 * x * x;
        // Squared differences go through the power function, as in the other curves; only plain
        // powers of x are multiplied out.
        if (x < 2f / d1) return n1 * MathF.Pow(x - 1.5f / d1, 2f) + 0.75f;
        // This breakpoint has always been compared in double precision; inputs a hair below 2.5/2.75
        // in single precision stay on the third arc because of it.
        if (x < 2.5 / 2.75) return n1 * MathF.Pow(x - 2.25f / d1, 2f) + 0.9375f;
        return n1 * MathF.Pow(x - 2.625f / d1, 2f) + 0.984375f;
    }

    public static float EaseInOutBounce(float x)
        => x < 0.5f ? (1f - EaseOutBounce(1f - 2f * x)) / 2f : (1f + EaseOutBounce(2f * x - 1f)) / 2f;

    private static float Exp2(float y) => MathF.Pow(2f, y);

    /// <summary>Holds an authored curve so a callable can be bound to it.</summary>
    private sealed class CurveAdaptor(AnimationCurve curve)
    {
        public float Evaluate(float value) => curve.Evaluate(value);
    }
}
