using Bellows.Input;

namespace Bellows;

/// <summary>
/// One running engine: scenes, lifecycle lists, routines, delayed calls, time and input. The desktop
/// host runs it with a real clock and a window's devices; tests run it with a manual clock and silent devices.
/// </summary>
public sealed class World : IDisposable
{
    private readonly IClock _clock;
    private double _lastClock;
    private readonly List<Action>[] _systems;
    private readonly Dictionary<Type, object> _services = new();
    /// <summary>The world's tween runner once made: every tween start needs it, so it skips the service lookup.</summary>
    internal Tweening.TweenRunner? TweenRunner;
    private bool _disposed;

    public World(IClock? clock = null, IContentProvider? content = null, WorldDevices? devices = null)
    {
        if (Current is { } previous && !previous._disposed) previous.Dispose();
        _clock = clock ?? new StopwatchClock();
        _lastClock = _clock.Now;
        Content = content;
        _devices = devices ?? WorldDevices.Silent();
        _systems = new List<Action>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < _systems.Length; i++) _systems[i] = new List<Action>();
        Time = new TimeState();
        Lifecycle = new Lifecycle();
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Destroyer = new Destroyer(this);
        Scenes = new SceneRegistry(this);
        ResourceCache = new ResourceCache(this);
        Current = this;
        CurrentTime = Time;
        PerWorldOwner = this;
        var started = WorldStarted;
        started?.Invoke(this);
    }

    // Per-world state of the statics that keep it (see PerWorld), by holder id.
    private object?[] _perWorld = new object?[32];

    /// <summary>
    /// Who owns per-world state now: the running world, or while none runs, a token of its own for the
    /// stretch since the last world ended. One field, so a per-world look-up is one compare.
    /// </summary>
    internal static object PerWorldOwner = new();

    internal object? PerWorldSlot(int id) => id < _perWorld.Length ? _perWorld[id] : null;

    internal void SetPerWorldSlot(int id, object slot)
    {
        if (id >= _perWorld.Length) Array.Resize(ref _perWorld, Math.Max(id + 1, _perWorld.Length * 2));
        _perWorld[id] = slot;
    }

    /// <summary>The running world; the static engine API (Time, Input, scenes) reads it.</summary>
    public static World? Current { get; private set; }

    /// <summary>The running world's clock, kept beside <see cref="Current"/> so that <c>Time</c>'s reads, made by every update that moves something, are one step shorter.</summary>
    internal static TimeState? CurrentTime { get; private set; }

    /// <summary>Raised when a world starts. Static state that must start fresh with each world keeps it in a <see cref="PerWorld{T}"/> instead of resetting itself here.</summary>
    public static event Action<World>? WorldStarted;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static World Require()
    {
        var world = Current;
        if (world is null) ThrowNoWorld();
        return world;
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static void ThrowNoWorld() => throw new InvalidOperationException("No engine world is running.");

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    internal static T ThrowNoWorld<T>() => throw new InvalidOperationException("No engine world is running.");

    public IContentProvider? Content { get; set; }

    /// <summary>
    /// Raised with the message, after it is logged as an error, whenever content fails to load: a scene that
    /// does not build, a resource or template that does not read. Start-up code watches it to tell a broken
    /// content folder from a game that runs.
    /// </summary>
    public event Action<string>? ContentFailed;

    internal void ReportContentError(string message)
    {
        Log.Error(message);
        var handlers = ContentFailed;
        if (handlers is null) return;
        foreach (Action<string> h in handlers.GetInvocationList())
        {
            try { h(message); }
            catch (Exception e) { Log.Error($"A ContentFailed handler threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }

    private WorldDevices _devices;

    /// <summary>
    /// The devices this world reads input from, plays sound and vibration through and measures text with;
    /// silent ones unless it was built or is given others. A new bundle takes effect at once: voices playing
    /// move over to its sound device, and text is laid out again with its metrics.
    /// </summary>
    public WorldDevices Devices
    {
        get => _devices;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _devices)) return;
            var previous = _devices;
            _devices = value;
            DevicesChanged?.Invoke(previous);
        }
    }

    /// <summary>Raised with the bundle that was replaced, for the systems that hold state on a device.</summary>
    internal event Action<WorldDevices>? DevicesChanged;

    public TimeState Time { get; }

    public InputState InputState { get; } = new();

    public DisplayState DisplayState { get; } = new();

    public ApplicationState ApplicationState { get; } = new();

    internal Lifecycle Lifecycle { get; }

    /// <summary>Where the world's added components are made, side by side by type.</summary>
    internal ComponentReserve ComponentReserve { get; } = new();
    internal RoutineScheduler Routines { get; }
    internal InvokeScheduler Invokes { get; }
    internal Destroyer Destroyer { get; }
    internal SceneRegistry Scenes { get; }
    internal ResourceCache ResourceCache { get; }

    public int RunningRoutines => Routines.RunningCount;

    // ---- services ----------------------------------------------------------------------------

    /// <summary>A per-world service (the physics world, the tween runner…), created on first use.</summary>
    public T GetService<T>(Func<World, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        _services[typeof(T)] = made;
        return made;
    }

    public T? FindService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(FramePhase phase, Action step) => _systems[(int)phase].Add(step);

    public void RemoveSystem(FramePhase phase, Action step) => _systems[(int)phase].Remove(step);

    // ---- the frame ---------------------------------------------------------------------------

    /// <summary>Runs one frame with the time the clock says has passed since the last one.</summary>
    public void Step()
    {
        double now = _clock.Now;
        float raw = (float)(now - _lastClock);
        _lastClock = now;
        RunFrame(raw, now);
    }

    private void RunFrame(float rawDelta, double realNow)
    {
        Time.BeginFrame(rawDelta, realNow);
        InputState.BeginFrame(_devices.Input);
        Scenes.ProcessPending();
        RunSystems(FramePhase.EarlyUpdate);
        Lifecycle.RunStarts();
        RunFixedSteps();
        Lifecycle.RunPass(Lifecycle.Updates, HookKind.Update);
        Routines.ResumeFrame();
        Invokes.Run();
        RunSystems(FramePhase.Tweens);
        RunSystems(FramePhase.Animation);
        Lifecycle.RunPass(Lifecycle.LateUpdates, HookKind.LateUpdate);
        RunSystems(FramePhase.PreRender);
        RunSystems(FramePhase.Render);
        Routines.ResumeEndOfFrame();
        Destroyer.Flush();
    }

    private void RunFixedSteps()
    {
        int steps = 0;
        while (Time.TryTakeFixedStep())
        {
            Time.inFixedTimeStep = true;
            Lifecycle.RunPass(Lifecycle.FixedUpdates, HookKind.FixedUpdate);
            RunSystems(FramePhase.FixedStep);
            Time.inFixedTimeStep = false;
            Routines.ResumeFixed();
            if (++steps >= Time.MaxFixedStepsPerFrame)
            {
                Time.DropFixedBacklog();
                break;
            }
        }
    }

    private void RunSystems(FramePhase phase)
    {
        var list = _systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](); }
            catch (Exception e) { Log.Error($"The {phase} system threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }

    /// <summary>Loads a scene at once, outside the frame (start-up and tests); returns null on bad content.</summary>
    public Scene? LoadSceneNow(string name, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.LoadNow(name, mode);

    // ---- application notices -----------------------------------------------------------------

    public void SetPaused(bool paused)
    {
        if (ApplicationState.IsPaused == paused) return;
        ApplicationState.IsPaused = paused;
        foreach (var b in AllBehavioursWithApplicationHooks()) b.CallApplicationPause(paused);
    }

    public void SetFocused(bool focused)
    {
        if (ApplicationState.IsFocused == focused) return;
        ApplicationState.IsFocused = focused;
        foreach (var b in AllBehavioursWithApplicationHooks()) b.CallApplicationFocus(focused);
        ApplicationState.RaiseFocus(focused);
    }

    /// <summary>Ends the run: quit notices, then every object is disabled and destroyed.</summary>
    public void Quit()
    {
        if (ApplicationState.IsQuitting) return;
        ApplicationState.IsQuitting = true;
        foreach (var b in AllBehavioursWithApplicationHooks()) b.CallApplicationQuit();
        try { ApplicationState.RaiseQuitting(); }
        catch (Exception e) { Log.Error($"A quitting handler threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        Scenes.UnloadAll();
    }

    private List<Behaviour> AllBehavioursWithApplicationHooks()
    {
        var list = new List<Behaviour>();
        foreach (var go in Scenes.Walk(false))
        {
            foreach (var c in go.ComponentList)
            {
                if (c is Behaviour { Hooks.ApplicationHooks: true, Awoken: true } b && !b.DestroyPending) list.Add(b);
            }
        }
        return list;
    }

    /// <summary>Logs a failing engine callback with the object path and type; the frame goes on.</summary>
    internal static void Report(Exception e, Component component, string hook)
    {
        string path = component.IsAttached ? component.gameObject.GetPath() : component.name;
        Log.Error($"{e.GetType().Name} in {component.GetType().Name}.{hook} on '{path}': {e.Message}\n{e.StackTrace}", component);
    }

    public void Dispose()
    {
        if (_disposed) return;
        if (!ApplicationState.IsQuitting) Quit();
        _disposed = true;
        if (Current == this)
        {
            Current = null;
            CurrentTime = null;
            PerWorldOwner = new object();
        }
    }
}
