namespace Bellows.Cameras;

/// <summary>
/// The enabled virtual cameras and brains of one world. Before drawing, every virtual camera follows
/// its targets and then every brain picks, blends and writes its camera, so the frame shows poses
/// from after every LateUpdate.
/// </summary>
internal sealed class VirtualCameraRegistry
{
    private readonly World _world;
    private readonly List<VirtualCamera> _cameras = new();
    private readonly List<CameraBrain> _brains = new();
    private long _enableCounter;

    private VirtualCameraRegistry(World world)
    {
        _world = world;
        world.AddSystem(FramePhase.EarlyUpdate, UndoShakes);
        world.AddSystem(FramePhase.PreRender, Update);
    }

    public static VirtualCameraRegistry For(World world) => world.GetService(static w => new VirtualCameraRegistry(w));

    public static VirtualCameraRegistry? ForCurrent() => World.Current is { } w ? For(w) : null;

    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    public void Add(VirtualCamera camera)
    {
        camera.EnableOrder = ++_enableCounter;
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    public void Remove(VirtualCamera camera) => _cameras.Remove(camera);

    public void Add(CameraBrain brain)
    {
        if (!_brains.Contains(brain)) _brains.Add(brain);
    }

    public void Remove(CameraBrain brain) => _brains.Remove(brain);

    /// <summary>The camera to show: highest priority, and of equals the one enabled last.</summary>
    public VirtualCamera? Best()
    {
        VirtualCamera? best = null;
        foreach (var c in _cameras)
        {
            if (!c.isActiveAndEnabled) continue;
            if (best is null || c.priority > best.priority || (c.priority == best.priority && c.EnableOrder > best.EnableOrder)) best = c;
        }
        return best;
    }

    public bool IsLive(VirtualCamera camera)
    {
        foreach (var b in _brains)
        {
            if (b.IsLive(camera)) return true;
        }
        return false;
    }

    private void UndoShakes()
    {
        for (int i = 0; i < _brains.Count; i++) _brains[i].UndoShake();
    }

    private void Update()
    {
        var time = _world.Time;
        for (int i = 0; i < _cameras.Count; i++)
        {
            try { _cameras[i].UpdateState(time.deltaTime); }
            catch (Exception e) { World.Report(e, _cameras[i], "UpdateState"); }
        }
        for (int i = 0; i < _brains.Count; i++)
        {
            var brain = _brains[i];
            try { brain.ManualUpdate(brain.ignoreTimeScale ? time.unscaledDeltaTime : time.deltaTime); }
            catch (Exception e) { World.Report(e, brain, nameof(CameraBrain.ManualUpdate)); }
        }
    }
}
