namespace Bellows.Animation;

/// <summary>
/// The world's animators, stepped once a frame in the animation phase. Events passed in a frame are sent after
/// each animator's pose is written.
/// </summary>
internal sealed class AnimationSystem
{
    private readonly World _world;
    private readonly SlotList<Animator, AnimatorSlot> _animators = new();
    private Animator[] _snapshot = [];
    private readonly List<(Animator, AnimationEvent)> _fired = new();
    private readonly List<Behaviour> _receivers = new();

    private AnimationSystem(World world)
    {
        _world = world;
        world.AddSystem(FramePhase.Animation, Run);
    }

    public static AnimationSystem For(World world) => world.GetService(static w => new AnimationSystem(w));

    public int Count => _animators.Count;

    private struct AnimatorSlot : ISlotField<Animator>
    {
        public static ref int Of(Animator a) => ref a.SystemSlot;
    }

    public void Add(Animator animator) => _animators.Add(animator);

    // The tail moves into the hole; stepping order among animators carries no meaning.
    public void Remove(Animator animator) => _animators.Remove(animator);

    private void Run()
    {
        int n = _animators.Count;
        if (n == 0) return;
        // A snapshot: an event may enable, disable or destroy animators mid-pass.
        if (_snapshot.Length < n) _snapshot = new Animator[Math.Max(n, _snapshot.Length * 2)];
        _animators.CopyTo(_snapshot);
        var time = _world.Time;
        for (int i = 0; i < n; i++)
        {
            var a = _snapshot[i];
            _snapshot[i] = null!;
            if (a.SystemSlot < 0 || !a.isActiveAndEnabled) continue;
            float dt = a.updateMode == AnimatorUpdateMode.UnscaledTime ? time.unscaledDeltaTime : time.deltaTime;
            _fired.Clear();
            try
            {
                a.Advance(dt, _fired);
            }
            catch (Exception e)
            {
                World.Report(e, a, "animation");
            }
            for (int k = 0; k < _fired.Count; k++) Dispatch(_fired[k].Item1, _fired[k].Item2);
        }
        _fired.Clear();
    }

    // Like SendMessage, but each receiver gets the event's parameter of the type its method takes.
    private void Dispatch(Animator animator, AnimationEvent e)
    {
        if (animator.IsDestroyed || !animator.IsAttached) return;
        var go = animator.gameObject;
        _receivers.Clear();
        go.GetComponents(_receivers);
        bool received = false;
        for (int i = 0; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            if (b.IsDestroyed) continue;
            var argument = e.ArgumentFor(MethodCache.ParameterTypeOf(b.GetType(), e.functionName));
            if (MethodCache.TryCall(b, e.functionName, argument, out bool called) && called) received = true;
        }
        _receivers.Clear();
        if (!received) Log.Error($"AnimationEvent {e.functionName} has no receiver on '{go.GetPath()}'.", go);
    }
}
