namespace Bellows.Tweening;

/// <summary>
/// A handle to a sequence: tweens placed on one timeline that plays as a single tween. Append places a
/// tween after everything so far, Join starts it with the one added last, Insert at a given time.
/// A tween given to a sequence leaves the runner's own list and plays only as part of it. A part that
/// loops forever makes the sequence endless: it then completes only when told to.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween _tween;

    internal Sequence(TweenCore core) => _tween = new Tween(core);

    private TweenCore? Live => _tween.Live;

    /// <summary>The sequence as a tween, to nest it in another sequence.</summary>
    public Tween AsTween() => _tween;

    public static implicit operator Tween(Sequence sequence) => sequence._tween;

    public Sequence Append(Tween tween)
    {
        if (Live is { } s && tween.Live is { } c) s.Runner.Insert(s, s.SequenceDuration, c);
        return this;
    }

    public Sequence Join(Tween tween)
    {
        if (Live is { } s && tween.Live is { } c) s.Runner.Insert(s, s.LastStart, c);
        return this;
    }

    public Sequence Insert(float atPosition, Tween tween)
    {
        if (Live is { } s && tween.Live is { } c) s.Runner.Insert(s, atPosition, c);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (Live is { } s) s.Runner.AppendInterval(s, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        if (Live is { } s) s.Runner.Insert(s, s.SequenceDuration, NewCallback(s.Runner, callback));
        return this;
    }

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        if (Live is { } s) s.Runner.Insert(s, atPosition, NewCallback(s.Runner, callback));
        return this;
    }

    private static TweenCore NewCallback(TweenRunner runner, Action callback)
    {
        var c = runner.Create(TweenKind.Callback, null, 0f);
        c.OnComplete = callback;
        return c;
    }

    public bool IsActive() => _tween.IsActive();

    public bool IsPlaying() => _tween.IsPlaying();

    /// <summary>Seconds of one loop: up to the end of the last part (infinite when a part loops forever).</summary>
    public float Duration() => _tween.Duration();

    public float Elapsed() => _tween.Elapsed();

    public Sequence SetDelay(float seconds)
    {
        _tween.SetDelay(seconds);
        return this;
    }

    /// <summary>Restart and Incremental both replay the parts from their start values; Yoyo plays them back.</summary>
    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        _tween.SetLoops(loops, loopType);
        return this;
    }

    public Sequence SetUpdate(bool ignoreTimeScale)
    {
        _tween.SetUpdate(ignoreTimeScale);
        return this;
    }

    public Sequence SetTarget(EngineObject? target)
    {
        _tween.SetTarget(target);
        return this;
    }

    public Sequence OnComplete(Action? callback)
    {
        _tween.OnComplete(callback);
        return this;
    }

    public Sequence OnUpdate(Action? callback)
    {
        _tween.OnUpdate(callback);
        return this;
    }

    public Sequence Pause()
    {
        _tween.Pause();
        return this;
    }

    public Sequence Play()
    {
        _tween.Play();
        return this;
    }

    public void Kill(bool complete = false) => _tween.Kill(complete);

    /// <summary>Every part jumps to its end and completes once, then the sequence completes.</summary>
    public void Complete() => _tween.Complete();

    public bool Equals(Sequence other) => _tween.Equals(other._tween);

    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);

    public override int GetHashCode() => _tween.GetHashCode();

    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);

    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
