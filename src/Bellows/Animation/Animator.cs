namespace Bellows.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object and the objects below it, once a frame
/// after tweens and before LateUpdate. One layer (index 0; -1 means the same). An animator on an inactive object
/// plays nothing, and <see cref="Play"/> / <see cref="CrossFade"/> on one are ignored.
/// </summary>
/// <remarks>
/// A state entered by Play or CrossFade is shown at its start time in the next animation pass, and advances from
/// the pass after. Events fire once each time playback passes their time, including when one frame jumps over
/// them, once per loop; during a cross-fade both states fire theirs. Events are dispatched after the frame's
/// pose is written, so a handler sees the new pose and its Play calls take effect in the next pass.
/// </remarks>
public sealed class Animator : Behaviour, UI.ITransitionAnimator
{
    [SerializeField] private AnimatorController? _controller;
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    /// <summary>When false (the default), turning the animator off and on again starts it over in its default state.</summary>
    public bool keepAnimatorStateOnDisable;
    public bool fireEvents = true;

    private struct Playback
    {
        public int State;      // index into the controller's states, or -1
        public double Time;    // clip seconds since the state's start, not wrapped
        public bool Fresh;     // entered since the last pass: shown at Time, not advanced
        public bool ExitDone;  // its own transition has been taken
    }

    private Playback _current = new() { State = -1 };
    private Playback _next = new() { State = -1 };
    private float _fadeElapsed;
    private float _fadeDuration;
    // Set when turned off without keeping state; a Play that comes first in the next activation (a selectable's
    // OnEnable ahead of ours, say) clears it, so the default state does not undo that Play.
    private bool _resetOnEnable;
    private AnimationBindings? _bindings;
    private AnimatorController? _boundController;
    internal int SystemSlot = -1;

    public AnimatorController? controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _bindings = null;
            _current = new Playback { State = -1 };
            _next = new Playback { State = -1 };
            if (isActiveAndEnabled) EnterDefault();
        }
    }

    /// <summary>Alias of <see cref="controller"/>, for code that speaks of the runtime controller.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set => controller = value;
    }

    public bool hasController => _controller is not null;

    public static int StringToHash(string name)
    {
        // FNV-1a over UTF-16 code units: stable across runs, unlike string.GetHashCode.
        uint h = 2166136261;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619;
        }
        return unchecked((int)h);
    }

    public bool HasState(int layer, string stateName) => LayerOk(layer) && _controller?.IndexOf(stateName) >= 0;

    /// <summary>By <see cref="StringToHash"/> of the state's name.</summary>
    public bool HasState(int layer, int stateNameHash) => LayerOk(layer) && NameOfHash(stateNameHash) is not null;

    public bool IsInTransition(int layer) => LayerOk(layer) && _next.State >= 0;

    /// <summary>The playing state; during a cross-fade, the one being left.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
        => LayerOk(layer) ? Info(in _current) : default;

    /// <summary>The state a cross-fade is going to; empty when not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
        => LayerOk(layer) && _next.State >= 0 ? Info(in _next) : default;

    /// <summary>
    /// Switches to the state at once. <paramref name="normalizedTime"/> picks where it starts (0 start, 0.5 halfway);
    /// left out, a state already playing carries on and any other starts from its beginning.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!CanPlay(stateName, layer, out int state)) return;
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (_current.State == state)
            {
                _next.State = -1;
                return;
            }
            if (_next.State == state)
            {
                _current = _next;
                _next.State = -1;
                return;
            }
            normalizedTime = 0f;
        }
        _current = Enter(state, normalizedTime);
        _next.State = -1;
    }

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (NameOfHash(stateNameHash) is { } name) Play(name, layer, normalizedTime);
        else Log.Warning($"Animator on '{gameObject.GetPath()}' has no state with hash {stateNameHash}.", this);
    }

    /// <summary>
    /// Blends from what plays now into the state over <paramref name="normalizedTransitionDuration"/> times that
    /// state's length (0.25 of a 2-second state is half a second). The state starts at
    /// <paramref name="normalizedTimeOffset"/>. A duration of 0 or less switches at once.
    /// </summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!CanPlay(stateName, layer, out int state)) return;
        float seconds = normalizedTransitionDuration * _controller!.states[state].Length;
        FadeTo(state, seconds, normalizedTimeOffset);
    }

    /// <summary>As <see cref="CrossFade"/>, with the blend's length in seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        if (!CanPlay(stateName, layer, out int state)) return;
        FadeTo(state, fixedTransitionDuration, normalizedTimeOffset);
    }

    // A selectable in Animation mode names a state per look; a controller need not have them all.
    void UI.ITransitionAnimator.PlayTransition(string stateName)
    {
        if (_controller?.IndexOf(stateName) >= 0) Play(stateName, 0, 0f);
    }

    /// <summary>Looks the animated objects up again, after the hierarchy below the animator changed.</summary>
    public void Rebind() => _bindings?.Rebind();

    // ---- lifecycle ---------------------------------------------------------------------------

    protected override void OnEnable()
    {
        var world = World.Current;
        if (world is null) return;
        AnimationSystem.For(world).Add(this);
        if (_resetOnEnable || _current.State < 0) EnterDefault();
        _resetOnEnable = false;
    }

    protected override void OnDisable()
    {
        World.Current?.FindService<AnimationSystem>()?.Remove(this);
        _bindings?.Rebind();
        _resetOnEnable = !keepAnimatorStateOnDisable;
    }

    // ---- playing -----------------------------------------------------------------------------

    /// <summary>One animation pass: advance, take own transitions, write the pose, collect passed events.</summary>
    internal void Advance(float deltaTime, List<(Animator, AnimationEvent)> firedEvents)
    {
        var ctrl = _controller;
        if (ctrl is null || _current.State < 0) return;
        if (_current.State >= ctrl.states.Count || _next.State >= ctrl.states.Count)
        {
            // States were removed in code under a running animator.
            _current.State = -1;
            _next.State = -1;
            EnterDefault();
            if (_current.State < 0) return;
        }
        float step = deltaTime * speed;
        bool wasFreshFade = _next.State >= 0 && _next.Fresh;
        Step(ref _current, step, firedEvents);
        if (_next.State >= 0)
        {
            Step(ref _next, step, firedEvents);
            if (!wasFreshFade) _fadeElapsed += MathF.Abs(step);
            if (_fadeElapsed >= _fadeDuration)
            {
                _current = _next;
                _next.State = -1;
            }
        }
        TakeOwnTransition(firedEvents);
        Sample();
    }

    private void Step(ref Playback p, float step, List<(Animator, AnimationEvent)> fired)
    {
        var state = _controller!.states[p.State];
        double from = p.Time;
        bool inclusive = p.Fresh;
        if (p.Fresh) p.Fresh = false;
        else p.Time += (double)step * state.speed;
        if (fireEvents && state.clip is { } clip) CollectEvents(clip, state.IsLooping, from, p.Time, inclusive, fired);
    }

    private void TakeOwnTransition(List<(Animator, AnimationEvent)> fired)
    {
        if (_next.State >= 0 || _current.ExitDone) return;
        var state = _controller!.states[_current.State];
        if (state.next.Length == 0 || NormalizedTime(in _current) < state.exitTime) return;
        int target = _controller.IndexOf(state.next);
        _current.ExitDone = true;
        if (target < 0) return;
        FadeTo(target, state.transitionDuration * _controller.states[target].Length, 0f);
        // The state it moved into is shown in this pass, at its start.
        if (_next.State >= 0) Step(ref _next, 0f, fired);
        else Step(ref _current, 0f, fired);
    }

    private void Sample()
    {
        var ctrl = _controller!;
        if (_bindings is null || !ReferenceEquals(_boundController, ctrl) || !_bindings.Fits(ctrl))
        {
            _bindings = new AnimationBindings(transform, ctrl);
            _boundController = ctrl;
        }
        float w = _next.State >= 0 && _fadeDuration > 0f ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 0f;
        if (1f - w > 0f) Accumulate(in _current, 1f - w);
        if (_next.State >= 0 && w > 0f) Accumulate(in _next, w);
        _bindings.Write();
    }

    private void Accumulate(in Playback p, float weight)
    {
        var state = _controller!.states[p.State];
        if (state.clip is not { } clip) return;
        _bindings!.Accumulate(p.State, clip, ClipTime(in p, state), weight);
    }

    private static float ClipTime(in Playback p, AnimatorState state)
    {
        float len = state.ClipLength;
        if (len <= 0f) return 0f;
        if (state.IsLooping)
        {
            double r = p.Time - Math.Floor(p.Time / len) * len;
            return r >= len || r < 0 ? 0f : (float)r;
        }
        return (float)Math.Clamp(p.Time, 0.0, len);
    }

    // Events in (from, to] (or [from, to] for a state just entered); backwards playback mirrors it. A looping
    // clip visits each event once per pass; a frame spanning many passes fires each pass, up to a bound that
    // keeps a runaway time step from flooding the frame.
    private const int MaxPassesPerFrame = 1000;

    private void CollectEvents(AnimationClip clip, bool looping, double from, double to, bool inclusive, List<(Animator, AnimationEvent)> fired)
    {
        var events = clip.SortedEvents;
        if (events.Length == 0) return;
        float len = clip.length;
        bool forward = to >= from;
        if (!looping || len <= 0f)
        {
            if (forward) { for (int i = 0; i < events.Length; i++) if (In(events[i].time, from, to, inclusive, true)) fired.Add((this, events[i])); }
            else { for (int i = events.Length - 1; i >= 0; i--) if (In(events[i].time, from, to, inclusive, false)) fired.Add((this, events[i])); }
            return;
        }
        double lo = Math.Min(from, to), hi = Math.Max(from, to);
        long first = (long)Math.Floor(lo / len), last = (long)Math.Floor(hi / len);
        if (last - first > MaxPassesPerFrame)
        {
            if (forward) first = last - MaxPassesPerFrame;
            else last = first + MaxPassesPerFrame;
        }
        if (forward)
        {
            for (long k = first; k <= last; k++)
                for (int i = 0; i < events.Length; i++)
                    if (In(k * (double)len + events[i].time, from, to, inclusive, true)) fired.Add((this, events[i]));
        }
        else
        {
            for (long k = last; k >= first; k--)
                for (int i = events.Length - 1; i >= 0; i--)
                    if (In(k * (double)len + events[i].time, from, to, inclusive, false)) fired.Add((this, events[i]));
        }
    }

    private static bool In(double t, double from, double to, bool inclusive, bool forward)
        => forward
            ? (inclusive ? t >= from : t > from) && t <= to
            : (inclusive ? t <= from : t < from) && t >= to;

    // ---- helpers -----------------------------------------------------------------------------

    private void EnterDefault()
    {
        _next.State = -1;
        int d = _controller?.DefaultIndex ?? -1;
        _current = d >= 0 ? Enter(d, 0f) : new Playback { State = -1 };
    }

    private Playback Enter(int state, float normalizedTime)
    {
        float len = _controller!.states[state].ClipLength;
        double time = float.IsFinite(normalizedTime) ? (double)normalizedTime * len : 0.0;
        return new Playback { State = state, Time = time, Fresh = true };
    }

    private void FadeTo(int state, float seconds, float normalizedTimeOffset)
    {
        if (!(seconds > 0f) || _current.State < 0)
        {
            _current = Enter(state, normalizedTimeOffset);
            _next.State = -1;
            return;
        }
        // Fading again mid-fade: whichever side shows more carries on as the one being left.
        if (_next.State >= 0 && _fadeDuration > 0f && _fadeElapsed / _fadeDuration >= 0.5f) _current = _next;
        _next = Enter(state, normalizedTimeOffset);
        _fadeElapsed = 0f;
        _fadeDuration = seconds;
    }

    private bool CanPlay(string stateName, int layer, out int state)
    {
        state = -1;
        if (!LayerOk(layer))
        {
            Log.Warning($"Animator on '{gameObject.GetPath()}' has only layer 0; layer {layer} was asked for.", this);
            return false;
        }
        if (!isActiveAndEnabled) return false;
        if (_controller is null)
        {
            Log.Warning($"Animator on '{gameObject.GetPath()}' has no controller to play \"{stateName}\" from.", this);
            return false;
        }
        state = _controller.IndexOf(stateName);
        if (state < 0)
        {
            Log.Warning($"Animator on '{gameObject.GetPath()}' has no state \"{stateName}\".", this);
            return false;
        }
        _resetOnEnable = false;
        return true;
    }

    private static bool LayerOk(int layer) => layer is -1 or 0;

    private string? NameOfHash(int hash)
    {
        if (_controller is null) return null;
        foreach (var s in _controller.states)
        {
            if (s is not null && StringToHash(s.name) == hash) return s.name;
        }
        return null;
    }

    private AnimatorStateInfo Info(in Playback p)
    {
        if (_controller is null || p.State < 0 || p.State >= _controller.states.Count) return default;
        return new AnimatorStateInfo(_controller.states[p.State], NormalizedTime(in p), speed);
    }

    private float NormalizedTime(in Playback p)
    {
        var state = _controller!.states[p.State];
        float len = state.ClipLength;
        if (len <= 0f) return p.Fresh ? 0f : 1f;
        return (float)(p.Time / len);
    }
}
