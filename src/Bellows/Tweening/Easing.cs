/*
 * Maps a tween's time fraction to progress through one switch over the ease, with helpers for the
 * elastic, bounce and higher-power in-out curves. Both ends are answered before the switch, so its
 * formulas see only times between 0 and 1. In-out curves squeeze the in shape into the first half
 * and its mirror image into the second, meeting at 0.5. Back and elastic curves can leave the 0 to
 * 1 range on the way. Nothing is stored between calls.
 */
namespace Bellows.Tweening;

/// <summary>
/// The easing functions behind <see cref="Ease"/>: progress for a normalised time. Every curve returns
/// exactly 0 at 0 and 1 at 1, so a tween's first and last frames never depend on rounding.
/// </summary>
public static class Easing
{
    public const float DefaultOvershoot = 1.70158f;
    public const float DefaultAmplitude = 1f;
    /// <summary>The period of the in and out elastic curves.</summary>
    public const float DefaultPeriod = 0.3f;
    /// <summary>The period of the in-out elastic curve: its halves run at double speed, so it swings wider.</summary>
    public const float DefaultInOutPeriod = 0.45f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// Period 0 lets each elastic curve pick its own default.
    /// </summary>
    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, DefaultOvershoot, DefaultAmplitude, 0f);

    /// <summary>
    /// Progress with the back ease's overshoot and the elastic eases' amplitude and period. A period of 0
    /// or less is the curve's own: <see cref="DefaultPeriod"/> for in and out, <see cref="DefaultInOutPeriod"/>
    /// for in-out.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot, float amplitude = DefaultAmplitude, float period = 0f)
    {
        // The exponential formulas need this guard: at 0, InExpo would give 2^-10, about 0.001,
        // and not 0.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            // The lower half is 2^(n-1) * t^n for power n, so the factors 4, 8 and 16 all bring it
            // to 0.5 at the midpoint, where InOutUpper takes over.
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : InOutUpper(t, 3);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = t - 1f; return 1f - u * u * u * u; }
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : InOutUpper(t, 4);
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { float u = t - 1f; return u * u * u * u * u + 1f; }
            case Ease.InOutQuint: return t < 0.5f ? 16f * t * t * t * t * t : InOutUpper(t, 5);
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InOutCirc:
            {
                float u = t * 2f;
                if (u < 1f) return -0.5f * (MathF.Sqrt(1f - u * u) - 1f);
                u -= 2f;
                return 0.5f * (MathF.Sqrt(1f - u * u) + 1f);
            }
            // Negative until t passes overshoot / (overshoot + 1), about 0.63 by default; the
            // deepest dip is about -0.1.
            case Ease.InBack: return t * t * ((overshoot + 1f) * t - overshoot);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((overshoot + 1f) * u + overshoot) + 1f; }
            case Ease.InOutBack:
            {
                // Each half is drawn at half height, which would shrink the overshoot. With the
                // default value, the larger factor keeps the dip at about 0.1, as in InBack.
                float s = overshoot * 1.525f;
                float u = t * 2f;
                if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
                u -= 2f;
                return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
            }
            case Ease.InElastic: return InElastic(t, amplitude, period);
            case Ease.OutElastic: return OutElastic(t, amplitude, period);
            case Ease.InOutElastic:
                // Must be settled before InElastic is called, or ElasticPhase would fill in the
                // shorter DefaultPeriod.
                if (period <= 0f) period = DefaultInOutPeriod;
                return t < 0.5f
                    ? 0.5f * InElastic(t * 2f, amplitude, period)
                    : 0.5f + 0.5f * (1f - InElastic(2f - t * 2f, amplitude, period));
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - t * 2f)) : 0.5f + 0.5f * OutBounce(t * 2f - 1f);
            // A value without a case runs linearly.
            default: return t;
        }
    }

    /// <summary>
    /// Upper half of the in-out power curves. Here u runs from -1 to 0, so an odd power is negative
    /// and is added to 1, an even one positive and subtracted. At t = 0.75, u is -0.5: power 3
    /// gives 0.9375, power 4 gives 0.96875.
    /// </summary>
    private static float InOutUpper(float t, int power)
    {
        float u = 2f * t - 2f;
        float p = u;
        for (int i = 1; i < power; i++) p *= u;
        return power % 2 == 1 ? 0.5f * p + 1f : 1f - 0.5f * p;
    }

    // An amplitude below 1 could not reach the target; the curve then uses 1 and a quarter-period phase.
    private static float ElasticPhase(ref float amplitude, ref float period)
    {
        // Both arguments are corrected by reference, because the caller's sine must use the same
        // values as the phase returned here.
        if (period <= 0f) period = DefaultPeriod;
        if (amplitude < 1f)
        {
            amplitude = 1f;
            return period / 4f;
        }
        // The phase at which amplitude times the sine is exactly 1, so the swing meets its end
        // point. Amplitude 1 gives period / 4, amplitude 2 gives period / 12.
        return period / TwoPi * MathF.Asin(1f / amplitude);
    }

    private static float InElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        // Evaluate's guard does not cover this: the in-out curve passes a rescaled time, which is
        // 1 at its midpoint.
        if (t >= 1f) return 1f;
        float s = ElasticPhase(ref amplitude, ref period);
        float u = t - 1f;
        return -(amplitude * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / period));
    }

    private static float OutElastic(float t, float amplitude, float period)
    {
        float s = ElasticPhase(ref amplitude, ref period);
        return amplitude * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / period) + 1f;
    }

    /// <summary>
    /// Four parabolas of equal steepness (7.5625 is 2.75 squared), touching 1 where they join. Each
    /// later one is shifted to its own centre and bottoms out at 0.75, 0.9375 and 0.984375, so
    /// every rebound is a quarter as deep as the one before. Change the breakpoints, centres and
    /// offsets together, or the curve will jump.
    /// </summary>
    private static float OutBounce(float t)
    {
        if (t < 1f / 2.75f) return 7.5625f * t * t;
        if (t < 2f / 2.75f) { t -= 1.5f / 2.75f; return 7.5625f * t * t + 0.75f; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return 7.5625f * t * t + 0.9375f; }
        t -= 2.625f / 2.75f;
        return 7.5625f * t * t + 0.984375f;
    }
}
