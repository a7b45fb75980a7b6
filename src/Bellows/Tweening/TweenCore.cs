using System.Numerics;

namespace Bellows.Tweening;

/// <summary>
/// The pooled state of one tween or sequence. Start and end values of every kind fit in two
/// <see cref="Vector4"/>s (a position, a quaternion, a colour or a float), so no kind needs its own type.
/// </summary>
internal sealed class TweenCore
{
    public readonly TweenRunner Runner;

    /// <summary>Bumped whenever the tween ends, so every handle to the old one goes stale.</summary>
    public int Generation = 1;

    public bool Live;
    /// <summary>Whether the runner's list holds it; a listed core goes back to the pool only when the list drops it.</summary>
    public bool Listed;
    /// <summary>
    /// On the runner's fast step: its list entry holds a copy of what the step needs, and the tween's
    /// <see cref="Position"/> lives there until <see cref="TweenRunner.Detach"/> hands it back.
    /// </summary>
    public bool Fast;
    /// <summary>Where the runner's list holds it, while <see cref="Listed"/>.</summary>
    public int Index;
    public TweenKind Kind;
    public TweenCore? Parent;
    public EngineObject? Target;
    public Delegate? Getter;
    public Delegate? Setter;
    public Vector4 From;
    public Vector4 To;

    public float Duration;
    /// <summary>1 / <see cref="Duration"/> (0 for none), so a step multiplies instead of dividing.</summary>
    public double InverseDuration;
    /// <summary>Every loop of a tween, delay left out: infinite when it loops forever.</summary>
    public double PlayLength;
    public float Delay;
    public int Loops = 1;
    public LoopType LoopType;
    public Ease Ease;
    public float Overshoot = Easing.DefaultOvershoot;
    public float Amplitude = Easing.DefaultAmplitude;
    /// <summary>The elastic eases' period; 0 is the curve's own.</summary>
    public float Period;
    /// <summary>A caller's ease: a <c>Func&lt;float, float&gt;</c> or an animation curve.</summary>
    public object? CustomEase;
    public int Vibrato;
    public float Elasticity;

    public bool Started;
    public bool Completed;
    public bool Paused;
    public bool IgnoreTimeScale;
    /// <summary>A nested tween whose target was killed: its sequence runs on without it.</summary>
    public bool Silenced;
    public int StartFrame;
    /// <summary>
    /// The runner steps the tween on frames after this one: its start frame, so that its time counts
    /// from the next frame, or never while it is paused, inside a sequence or ended. One compare
    /// stands for all of those in the runner's loop.
    /// </summary>
    public int StepsAfter;
    public int RebuildStamp;
    /// <summary>Time since the tween started, delay included.</summary>
    public double Position;
    /// <summary>The loop a sequence last played; a change means its children rewind.</summary>
    public int Cycle;

    public Action? OnComplete;
    public Action? OnUpdate;

    /// <summary>A sequence's parts; made by its first part and kept through the pool, empty for anything else.</summary>
    public List<TweenChild> Children => ChildList ?? NoChildren;
    public List<TweenChild>? ChildList;
    public double SequenceDuration;
    /// <summary>Where appended intervals have pushed the end of a sequence.</summary>
    public double MinimumLength;
    public double LastStart;

    /// <summary>Read by tweens that are not sequences; nothing ever adds to it.</summary>
    private static readonly List<TweenChild> NoChildren = new(0);

    public TweenCore(TweenRunner runner) => Runner = runner;

    public bool IsSequence => Kind == TweenKind.Sequence;

    /// <summary>Length of one loop: the tween's duration, or the end of a sequence's last child.</summary>
    public double LoopLength => Kind == TweenKind.Sequence ? SequenceDuration : Duration;

    /// <summary>Delay plus every loop; infinite when it loops forever or holds something that does.</summary>
    public double Span
    {
        get
        {
            if (Kind != TweenKind.Sequence) return Delay + PlayLength;
            double loop = SequenceDuration;
            if (double.IsPositiveInfinity(loop)) return double.PositiveInfinity;
            if (Loops < 0) return loop > 0 ? double.PositiveInfinity : Delay;
            return Delay + loop * Loops;
        }
    }

    public void SetPaused(bool paused)
    {
        Paused = paused;
        StepsAfter = paused || Parent is not null || !Live ? int.MaxValue : StartFrame;
    }

    public void SetLoops(int loops, LoopType loopType)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = loopType;
        PlayLength = Loops < 0 ? (Duration > 0f ? double.PositiveInfinity : 0) : (double)Duration * Loops;
    }

    /// <summary>
    /// Makes a fresh or pooled core a new tween. Its references are already empty (a pooled core went
    /// through <see cref="Clear"/>), so only the values are set, each once. The start value is not: every
    /// kind that has one reads it when it starts, before anything uses it. The punch settings are set by
    /// the punches, and the sequence's own numbers only matter to a sequence.
    /// </summary>
    public void Reset(TweenKind kind, int frame, float duration, Ease ease, Vector4 end)
    {
        Live = true;
        Kind = kind;
        To = end;
        float length = duration > 0f ? duration : 0f;
        Duration = length;
        InverseDuration = duration > 0f ? 1.0 / duration : 0;
        PlayLength = length;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = ease;
        Overshoot = Easing.DefaultOvershoot;
        Amplitude = Easing.DefaultAmplitude;
        Period = 0f;
        Started = false;
        Completed = false;
        Paused = false;
        IgnoreTimeScale = false;
        Silenced = false;
        StartFrame = frame;
        StepsAfter = frame;
        Position = 0;
        if (kind == TweenKind.Sequence)
        {
            Cycle = 0;
            SequenceDuration = 0;
            MinimumLength = 0;
            LastStart = 0;
        }
    }

    /// <summary>Drops every reference so a pooled core keeps nothing alive.</summary>
    public void Clear()
    {
        Live = false;
        Fast = false;
        StepsAfter = int.MaxValue;
        Generation++;
        if (Generation == 0) Generation = 1;
        Parent = null;
        Target = null;
        Getter = null;
        Setter = null;
        CustomEase = null;
        OnComplete = null;
        OnUpdate = null;
        ChildList?.Clear();
    }
}
