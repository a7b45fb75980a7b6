using Bellows.Animation;

namespace Bellows.Tweening;

/// <summary>
/// A handle to a running tween: the pooled tween and its generation, so a handle kept after the tween
/// ended does nothing even when the pool has reused it. The default handle refers to nothing. Setters
/// return the handle for chaining. A tween inside a sequence is driven by it: pausing, killing or
/// completing it on its own does nothing.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? Core;
    internal readonly int Generation;

    internal Tween(TweenCore core)
    {
        Core = core;
        Generation = core.Generation;
    }

    /// <summary>The tween, handed back from the runner's fast step, since whatever comes next may read or change it.</summary>
    internal TweenCore? Live
    {
        get
        {
            var c = Peek;
            if (c is { Fast: true }) c.Runner.Detach(c);
            return c;
        }
    }

    /// <summary>The tween for reading what the fast step never changes (liveness, pause, parents, lengths).</summary>
    private TweenCore? Peek => Core is { } c && c.Generation == Generation ? c : null;

    /// <summary>Still running (or waiting out its delay), inside a sequence or not.</summary>
    public bool IsActive() => Peek is not null;

    /// <summary>Active and not paused, nor inside a paused sequence.</summary>
    public bool IsPlaying()
    {
        for (var c = Peek; c is not null; c = c.Parent)
        {
            if (c.Paused) return false;
            if (c.Parent is null) return true;
        }
        return false;
    }

    /// <summary>Seconds of one loop (for a sequence, up to the end of its last part).</summary>
    public float Duration() => Peek is { } c ? (float)c.LoopLength : 0f;

    /// <summary>Seconds played since it started, its delay included.</summary>
    public float Elapsed() => Peek is { } c ? (float)c.Runner.PositionOf(c) : 0f;

    public Tween SetEase(Ease ease)
    {
        if (Live is { } c)
        {
            c.Ease = ease;
            c.CustomEase = null;
        }
        return this;
    }

    /// <summary>A back ease with its own overshoot (1.70158 unless set).</summary>
    public Tween SetEase(Ease ease, float overshoot)
    {
        if (Live is { } c)
        {
            c.Ease = ease;
            c.CustomEase = null;
            c.Overshoot = overshoot;
        }
        return this;
    }

    /// <summary>An elastic ease with its own amplitude and period (0 for the curve's own).</summary>
    public Tween SetEase(Ease ease, float amplitude, float period)
    {
        if (Live is { } c)
        {
            c.Ease = ease;
            c.CustomEase = null;
            c.Amplitude = amplitude;
            c.Period = period;
        }
        return this;
    }

    /// <summary>Any curve from 0 to 1, an animation curve's evaluation for one. The tween's ends stay exact.</summary>
    public Tween SetEase(Func<float, float> curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (Live is { } c) c.CustomEase = curve;
        return this;
    }

    /// <summary>An authored curve over normalised time 0 to 1. The tween's ends stay exact.</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (Live is { } c) c.CustomEase = curve;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        if (Live is { } c)
        {
            c.Delay = seconds > 0f ? seconds : 0f;
            TweenRunner.TimingChanged(c.Parent);
        }
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times in all; -1 loops forever.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Live is { } c)
        {
            c.SetLoops(loops, loopType);
            TweenRunner.TimingChanged(c.Parent);
        }
        return this;
    }

    /// <summary>With true the tween runs on real time, unaffected by the time scale.</summary>
    public Tween SetUpdate(bool ignoreTimeScale)
    {
        if (Live is { } c) c.IgnoreTimeScale = ignoreTimeScale;
        return this;
    }

    /// <summary>Ties a value tween to an object: it stops quietly when the object is destroyed and is found by <see cref="Tweens.Kill"/>.</summary>
    public Tween SetTarget(EngineObject? target)
    {
        if (Live is { } c && c.Kind is TweenKind.Float or TweenKind.Vector3 or TweenKind.Color or TweenKind.Callback or TweenKind.Sequence)
        {
            c.Target = target;
        }
        return this;
    }

    /// <summary>Called once when the tween reaches its end (or is completed); never when killed.</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Live is { } c) c.OnComplete = callback;
        return this;
    }

    /// <summary>Called after every step that wrote a value.</summary>
    public Tween OnUpdate(Action? callback)
    {
        if (Live is { } c) c.OnUpdate = callback;
        return this;
    }

    public Tween Pause()
    {
        if (Live is { Parent: null } c) c.SetPaused(true);
        return this;
    }

    public Tween Play()
    {
        if (Live is { Parent: null } c) c.SetPaused(false);
        return this;
    }

    /// <summary>Stops where it is, with no completion; with <paramref name="complete"/> it completes first.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } c) c.Runner.Kill(c, complete);
    }

    /// <summary>Jumps to the end value and completes (the completion runs once); a tween that loops forever ends its current loop.</summary>
    public void Complete()
    {
        if (Live is { } c) c.Runner.Complete(c);
    }

    public bool Equals(Tween other) => Core == other.Core && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is Tween t && Equals(t);

    public override int GetHashCode() => HashCode.Combine(Core, Generation);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
