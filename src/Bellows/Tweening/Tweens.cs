using System.Numerics;

namespace Bellows.Tweening;

/// <summary>
/// The tween library's entry point: sequences, tweens of any value through a getter and a setter,
/// delayed calls, and killing or completing by target. Everything acts on the running world's tweens;
/// transform tweens start from the extension methods in <see cref="TweenExtensions"/>.
/// </summary>
public static class Tweens
{
    /// <summary>The ease of tweens that set none; out-quad unless changed.</summary>
    public static Ease DefaultEase
    {
        get => TweenRunner.Find()?.DefaultEase ?? Ease.OutQuad;
        set => TweenRunner.Current.DefaultEase = value;
    }

    /// <summary>Tweens and sequences running (or waiting out a delay), not counting those inside sequences.</summary>
    public static int ActiveCount => TweenRunner.Find()?.ActiveCount ?? 0;

    public static Sequence Sequence() => new(TweenRunner.Current.Create(TweenKind.Sequence, null, 0f));

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new Tween(TweenRunner.Current.CreateValue(TweenKind.Float, getter, setter, new Vector4(endValue, 0f, 0f, 0f), duration));
    }

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new Tween(TweenRunner.Current.CreateValue(TweenKind.Vector3, getter, setter, new Vector4(endValue, 0f), duration));
    }

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new Tween(TweenRunner.Current.CreateValue(TweenKind.Color, getter, setter, endValue.ToVector4(), duration));
    }

    /// <summary>Calls <paramref name="callback"/> once, <paramref name="delay"/> seconds from now.</summary>
    public static Tween DelayedCall(float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var c = TweenRunner.Current.Create(TweenKind.Callback, null, 0f);
        c.Delay = delay > 0f ? delay : 0f;
        c.OnComplete = callback;
        return new Tween(c);
    }

    /// <summary>Ends every tween and sequence; with <paramref name="complete"/> each jumps to its end and completes.</summary>
    public static int KillAll(bool complete = false) => TweenRunner.Find()?.KillAll(complete) ?? 0;

    /// <summary>
    /// Ends the tweens of <paramref name="target"/> (a game object stands for its components' tweens).
    /// Parts of sequences that tween it fall silent while their sequences play on.
    /// </summary>
    public static int Kill(EngineObject target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenRunner.Find()?.Kill(target, complete) ?? 0;
    }

    /// <summary>Jumps the tweens of <paramref name="target"/> to their ends and completes them.</summary>
    public static int Complete(EngineObject target) => Kill(target, complete: true);

    public static bool IsTweening(EngineObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenRunner.Find()?.IsTweening(target) ?? false;
    }
}
